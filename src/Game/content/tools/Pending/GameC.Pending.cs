using Snackwick.Engine;

// Stand-in until the game controller lands from the spine branch; only what the tools touch.
public class GameC : Behaviour
{
    public static GameC? Instance => FindObjectOfType<GameC>();

    public event Action<int>? OnLevelStartLoading;
    public event Action<int>? OnLevelLoaded;
    public event Action<bool>? OnLevelEnd;

    public int LoadLevelCalls;

    public void LoadLevel() => LoadLevelCalls++;
    public void LevelEnd(bool playerWin) => OnLevelEnd?.Invoke(playerWin);
    public void InvokeOnStartLevelLoading(int level) => OnLevelStartLoading?.Invoke(level);
    public void InvokeOnLevelLoaded(int sceneId) => OnLevelLoaded?.Invoke(sceneId);
}
