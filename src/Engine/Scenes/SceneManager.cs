/*
 * Forwards each call to the SceneSystem of whichever engine Engine.Require() returns at that
 * moment and keeps no state of its own, so a change of current engine redirects the next call.
 */
namespace Snackwick.Engine;

/// <summary>Static access to the current engine's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem S => Engine.Require().Scenes;

    public static int sceneCount => S.sceneCount;
    public static int sceneCountInBuildSettings => S.sceneCountInBuildSettings;
    public static Scene GetActiveScene() => S.GetActiveScene();
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static Scene GetSceneAt(int index) => S.GetSceneAt(index);
    public static Scene? GetSceneByBuildIndex(int buildIndex) => S.GetSceneByBuildIndex(buildIndex);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) => S.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => S.UnloadSceneAsync(scene);
    public static AsyncOperation UnloadSceneAsync(int buildIndex) => S.UnloadSceneAsync(buildIndex);

    /// <summary>
    /// Handlers are stored on the SceneSystem resolved when += runs, so -= finds them only while
    /// that same engine is the current one.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => S.sceneUnloaded += value;
        remove => S.sceneUnloaded -= value;
    }
}
