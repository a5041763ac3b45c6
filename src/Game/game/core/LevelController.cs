using Snackwick.Engine;

/// <summary>
/// The locations of a level scene, left to right: moves the camera between them with the arrow buttons,
/// keeps <see cref="GameC.currentLevelType"/> on the shown open location, reports whether the shown
/// location can be bought, and pays the income of the other open locations every <see cref="IncomeDelay"/>
/// seconds of game time.
/// </summary>
public class LevelController : SceneSingleton<LevelController>
{
    public LevelType[] levelTypes = [];
    public GameObject? MoveLeft;
    public GameObject? MoveRight;
    public levelTypeEnum currentLevelType = levelTypeEnum.Potato;
    public int currentLevel;
    public int IncomeDelay = 10;
    public string placement = "TapArrow";

    private GameData? subscribed;

    protected override void Awake()
    {
        base.Awake();
        var data = SLS.Data;
        if (data is null) return;
        subscribed = data.Game;
        subscribed.CutterCount.OnValueChanged += CanBuyNewLocation;
        subscribed.LocationLevel.OnValueChanged += LocationLevel;
        ShowFirstLocation();
        CanBuyNewLocation(subscribed.CutterCount.Value);
        StartRoutine(OfflineIncome());
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.CutterCount.OnValueChanged -= CanBuyNewLocation;
            subscribed.LocationLevel.OnValueChanged -= LocationLevel;
        }
        base.OnDestroy();
    }

    // A reloaded level starts on its first location: the camera and the game's food kind are brought
    // there too, since they may still point at a location of the level shown before.
    private void ShowFirstLocation()
    {
        currentLevel = 0;
        if (levelTypes.Length > 0) currentLevelType = levelTypes[0].type;
        if (GameC.InstanceOrNull is { } game)
        {
            game.currentLevelType = currentLevelType;
            if (game.cameraController is { } cam) cam.JumpToLevel(0);
        }
        MoveLeft?.SetActive(false);
        MoveRight?.SetActive(levelTypes.Length > 1);
    }

    private int LastIndex => levelTypes.Length - 1;

    private static int UnlockedLevel => SLS.Data.Game.LocationLevel.Value;

    public void NextLevel()
    {
        if (currentLevel >= LastIndex) return;
        MoveLeft?.SetActive(true);
        currentLevel++;
        ShowLocation();
        if (currentLevel >= LastIndex) MoveRight?.SetActive(false);
        TryShowInter();
    }

    public void PreviousLevel()
    {
        if (currentLevel <= 0) return;
        MoveRight?.SetActive(true);
        currentLevel--;
        ShowLocation();
        if (currentLevel <= 0) MoveLeft?.SetActive(false);
        TryShowInter();
    }

    private void ShowLocation()
    {
        var game = GameC.Instance;
        game?.cameraController?.MoveToLevel(currentLevel);
        bool locked = currentLevel > UnlockedLevel;
        if (!locked) SetShownType(game);
        var events = Events.Instance;
        events?.CanNewLocation(locked, currentLevel);
        events?.NextLocation();
    }

    private void SetShownType(GameC? game)
    {
        if (currentLevel < 0 || currentLevel >= levelTypes.Length) return;
        currentLevelType = levelTypes[currentLevel].type;
        if (game is not null) game.currentLevelType = currentLevelType;
    }

    /// <summary>Offers the shown location for sale when it is locked and enough cutters were bought in total.</summary>
    public void CanBuyNewLocation(int cutterCount)
    {
        Events.Instance?.CanNewLocation(CanBuy(cutterCount), currentLevel);
    }

    private bool CanBuy(int cutterCount)
    {
        int unlocked = UnlockedLevel;
        if (unlocked >= currentLevel) return false;
        var thresholds = GameC.InstanceOrNull?.gameSetting.cutterToNextLocation ?? new GameSetting().cutterToNextLocation;
        if (unlocked < 0 || unlocked >= thresholds.Length) return false;
        return cutterCount >= thresholds[unlocked];
    }

    /// <summary>Reaction to a change of the saved unlocked location.</summary>
    public void LocationLevel(int value)
    {
        if (value >= currentLevel)
        {
            SetShownType(GameC.InstanceOrNull);
            Events.Instance?.NextLocation();
        }
        CanBuyNewLocation(SLS.Data.Game.CutterCount.Value);
    }

    /// <summary>The arrow-tap interstitial for <see cref="placement"/>, when the pacing timer allows one.</summary>
    public void TryShowInter()
    {
        var game = GameC.Instance;
        if (game is null || !game.interTimer || !KestroHelper.IsInterstitialAdReady(placement)) return;
        KestroHelper.ShowInterstitialAd(placement, OnInterstitialAdShown);
    }

    public void OnInterstitialAdShown() => GameC.Instance?.SetLastInterTime();

    private IEnumerator<Wait> OfflineIncome()
    {
        while (true)
        {
            yield return Wait.Seconds(IncomeDelay);
            var game = SLS.Data.Game;
            int last = Math.Min(game.LocationLevel.Value, game.CutterCounts.Length - 1);
            for (int i = 0; i <= last; i++)
            {
                if (i == currentLevel) continue;
                int perItem = (int)MathF.Truncate(game.Income.Value);
                long amount = (long)game.CutterCounts[i].Value * perItem;
                game.Coins.AddSaturated((int)Math.Clamp(amount, int.MinValue, int.MaxValue));
            }
        }
    }
}
