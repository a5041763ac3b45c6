using Snackwick.Engine;

/// <summary>
/// Loads level scenes by build index beside the main scene: unloads the loaded level scenes, loads the
/// requested one additively, optionally makes it active, waits one frame so its objects have started,
/// then raises <see cref="OnLevelLoaded"/>. A request made while a load runs is carried out after it;
/// only the last load of such a burst is announced, since it replaces the ones before.
/// </summary>
public class SceneLevelsProvider : Behaviour, ILevelProvider
{
    public bool activateNewScene;
    public int currentScene = -1;

    private int? requested;
    private RoutineHandle loading;

    public int LevelsCount => SceneManager.sceneCountInBuildSettings - 1;

    public event Action<int>? OnLevelLoaded;

    public void LoadLevel(int number)
    {
        requested = number;
        if (!loading.IsRunning) loading = StartRoutine(LoadRoutine());
    }

    private IEnumerator<Wait> LoadRoutine()
    {
        while (requested is { } next)
        {
            requested = null;
            // Everything after the main scene is a level scene; unloading position 1 until only the main
            // scene is left also clears scenes left over by an interrupted run.
            while (SceneManager.sceneCount > 1)
            {
                var unload = SceneManager.UnloadSceneAsync(SceneManager.GetSceneAt(1));
                yield return Wait.For(unload);
                if (!unload.succeeded) break;
            }
            currentScene = next;
            var load = SceneManager.LoadSceneAsync(next, LoadSceneMode.Additive);
            yield return Wait.For(load);
            if (activateNewScene && SceneManager.sceneCount > 1) SceneManager.SetActiveScene(SceneManager.GetSceneAt(1));
            yield return Wait.NextFrame;
            if (requested is null) OnLevelLoaded?.Invoke(currentScene);
        }
    }
}
