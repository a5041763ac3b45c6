using Snackwick.Engine;

/// <summary>
/// The game controller of the main scene: starts the game, owns the level cycle (fade, load, play, end,
/// reload) through its events, the interstitial pacing timer and which location is on screen.
/// Start-up: first frame (subscribe to level loading, 60 fps, multi-touch off, timer start) → one frame
/// later <see cref="OnInitCompleted"/>, save, <see cref="OnShowFadeUI"/> → the fader covers and calls
/// <see cref="InvokeOnStartLevelLoading"/> → the level loads → <see cref="OnLevelLoaded"/>.
/// </summary>
public class GameC : SceneSingleton<GameC>
{
    public CameraController? cameraController;

    /// <summary>The coin-flight pool the customers pay through (a HUD component).</summary>
    public PoolMoney? poolMoney;
    public levelTypeEnum currentLevelType = levelTypeEnum.Potato;
    public GameSetting gameSetting = new();
    public int interDelay = 5;
    public DateTime lastInterTime;
    public bool X2IncomeBonus;

    public event Action? OnInitCompleted;
    public event Action? OnShowFadeUI;
    public event Action<int>? OnLevelStartLoading;
    public event Action<int>? OnLevelLoaded;
    public event Action<bool>? OnLevelEnd;
    public event Action? OnLevelStarted;

    private LevelsController? levelsController;

    /// <summary>True once <see cref="interDelay"/> seconds have passed since the last full-screen advert.</summary>
    public bool interTimer => lastInterTime.AddSeconds(interDelay) < Time.Now;

    /// <summary>The production speed factor of the saved speed level.</summary>
    public float GlobalSpeedEffect => gameSetting.speedEffectAddition * SLS.Data.Game.SpeedCount.Value + 1f;

    protected override void Start()
    {
        levelsController = LevelsController.Instance;
        if (levelsController is not null) levelsController.OnLevelLoaded += InvokeOnLevelLoaded;
        Application.targetFrameRate = 60;
        KestroHelper.InitSDK(this);
        KestroHelper.ShowBanner();
        AnalyticsHelper.Init();
        RoutineTemplate.DelayFrame(this, LateStart);
        Input.multiTouchEnabled = false;
        lastInterTime = Time.Now;
    }

    private void LateStart()
    {
        OnInitCompleted?.Invoke();
        SLS.Save();
        OnShowFadeUI?.Invoke();
        interDelay = KestroHelper.TryGetInterstitialDelay();
    }

    protected override void OnDestroy()
    {
        if (levelsController is not null) levelsController.OnLevelLoaded -= InvokeOnLevelLoaded;
        base.OnDestroy();
    }

    public void LevelStart() => OnLevelStarted?.Invoke();

    public void LevelEnd(bool playerWin)
    {
        if (playerWin)
        {
            Taptic.Success();
            AnalyticsHelper.CompleteLevel();
        }
        else
        {
            Taptic.Failure();
            AnalyticsHelper.FailLevel();
        }
        OnLevelEnd?.Invoke(playerWin);
    }

    public void NextLevel()
    {
        SLS.Data.Game.Level.AddSaturated(1);
        SLS.Save();
        OnShowFadeUI?.Invoke();
    }

    public void RestartLevel()
    {
        SLS.Save();
        OnShowFadeUI?.Invoke();
    }

    public void LoadLevel() => RestartLevel();

    /// <summary>Called by the scene fader once the screen is covered.</summary>
    public void InvokeOnStartLevelLoading()
    {
        AnalyticsHelper.StartLevel();
        OnLevelStartLoading?.Invoke(SLS.Data.Game.Level.Value);
    }

    public void InvokeOnLevelLoaded(int sceneId)
    {
        OnLevelLoaded?.Invoke(sceneId);
        Taptic.Light();
    }

    public void SetLastInterTime() => lastInterTime = Time.Now;
}
