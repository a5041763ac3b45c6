using Snackwick.Engine;

/// <summary>
/// Maps the ever-growing level number onto the level scenes and asks its provider (a component on the
/// same object) to load them.
/// </summary>
public class LevelsController : SceneSingleton<LevelsController>
{
    public int levelOffset;
    public ILevelProvider? levelProvider;

    public event Action? OnLevelLoadingStart;
    public event Action<int>? OnLevelLoaded;

    private GameC? game;

    public int LevelsCount => levelProvider?.LevelsCount ?? 0;

    protected override void Awake()
    {
        base.Awake();
        levelProvider = GetComponent<ILevelProvider>();
        if (levelProvider is null)
        {
            Debug.LogWarning("Провайдер не выбран! Так это не работает");
            return;
        }
        levelProvider.OnLevelLoaded += TriggerEvent;
    }

    protected override void Start()
    {
        game = GameC.Instance;
        if (game is not null) game.OnLevelStartLoading += LoadLevel;
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.OnLevelStartLoading -= LoadLevel;
        if (levelProvider is not null) levelProvider.OnLevelLoaded -= TriggerEvent;
        base.OnDestroy();
    }

    private void TriggerEvent(int sceneIndex) => OnLevelLoaded?.Invoke(sceneIndex);

    public void LoadLevel(int levelNumber)
    {
        OnLevelLoadingStart?.Invoke();
        levelProvider?.LoadLevel(AdjustLevelNumber(levelNumber));
    }

    /// <summary>
    /// The level scene for a 1-based level number: levels beyond the last scene cycle through scenes
    /// <see cref="levelOffset"/> + 1 … count, never returning to the first <see cref="levelOffset"/> ones.
    /// A modulus by zero leaves its dividend unchanged; numbers below 1 count as level 1.
    /// </summary>
    public int AdjustLevelNumber(int n) => AdjustLevelNumber(n, LevelsCount, levelOffset);

    internal static int AdjustLevelNumber(int n, int count, int offset)
    {
        // A saved level below 1 (hand-edited) would otherwise map onto the main scene.
        if (n < 1) n = 1;
        if (n > count && offset > 0) return offset + Mod(n - 1 - offset, count - offset) + 1;
        return Mod(n - 1, count) + 1;
    }

    private static int Mod(int a, int b) => b == 0 ? a : a % b;
}
