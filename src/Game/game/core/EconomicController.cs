using System.Globalization;
using Snackwick.Engine;

/// <summary>
/// The single authority over prices and purchases of the location on screen. The panel raises try
/// events; this controller checks coins and conditions, raises the commit events, takes the coins, raises
/// the saved levels and keeps the panel's labels, overlays and rewarded buttons current. Prices are
/// recomputed from the curves on every use, so they always follow the saved levels.
/// </summary>
public partial class EconomicController : SceneSingleton<EconomicController>
{
    // Design-time price preview: CalculatorResult is the merge price for Level and TypeIndex.
    public int Level;
    public int TypeIndex;
    public int CalculatorResult;

    public string Format = "{0} <sprite=0>";
    public string FormatLevel = "{0} Level";
    public BalansSetting balans = BalansSetting.Shipped();

    public TextLabel? locationPriceText;
    public GameObject? LocationActive;
    public int currentIndex;
    public int[] locationCost = [0, 200, 1000];

    public TextLabel? cutterPriceText;
    public TextLabel? cutterPriceTextFreeB;
    public TextLabel? cutterLevelText;
    public GameObject? PipeActive;
    public RewardedButton? BuyCutterRV;
    public bool havePlace = true;
    public string placementBuyCutter = "BuyCutter";

    public TextLabel? mergePipeText;
    public TextLabel? mergePipeTextFreeB;
    public GameObject? mergeActive;
    public RewardedButton? MergeRV;
    public bool CanMerge;
    public string placementMergeRV = "Merge";

    public TextLabel? IncomePriceText;
    public TextLabel? IncomePriceTextFreeB;
    public TextLabel? IncomeLevelText;
    public GameObject? IncomeActive;
    public RewardedButton? IncomeRV;
    public string placementIncomeRV = "Income";

    public float SpeedStep = 0.01f;
    public TextLabel? SpeedText;
    public TextLabel? SpeedTextFreeB;
    public TextLabel? SpeedLevelText;
    public GameObject? SpeedActive;
    public RewardedButton? SpeedRV;
    public string placementSpeedRV = "Speed";

    private bool subscribed;

    private static GameData Game => SLS.Data.Game;

    /// <summary>Index of the shown location into the per-location saved arrays (food kind − 1).</summary>
    private static int T
    {
        get
        {
            var kind = GameC.InstanceOrNull is { } g ? g.currentLevelType : levelTypeEnum.Potato;
            // The saved arrays hold the three food kinds; anything else prices as the nearest of them.
            return Math.Clamp((int)kind - 1, 0, Game.CutterCounts.Length - 1);
        }
    }

    public int CutterCost => CutterCostCalculator(Game.CutterCounts[T].Value, T);
    public int MergeCost => MergeCostCalculator(Game.MergeCounts[T].Value, T);
    public int IncomeCost => IncomeCostCalculator(Game.IncomeLevel.Value);
    public int SpeedCost => SpeedCostCalculator(Game.SpeedCount.Value);
    public int LocationCost => balans.LocationCost(currentIndex);

    public int CutterCostCalculator(int level, int typeIndex) => balans.CutterCost(level, typeIndex);
    public int MergeCostCalculator(int level, int typeIndex) => balans.MergeCost(level, typeIndex);
    public int IncomeCostCalculator(int level) => balans.IncomeCost(level);
    public int SpeedCostCalculator(int level) => balans.SpeedCost(level);
    public int IncomeCalculator(int level) => balans.IncomePerItem(level);

    /// <summary>Refreshes the design-time preview after <see cref="Level"/> or <see cref="TypeIndex"/> changed.</summary>
    public void RecalculatePreview() => CalculatorResult = MergeCostCalculator(Level, TypeIndex);

    protected override void Start() => Subscribe();

    /// <summary>Hooks the controller onto the event hub, the game controller and the coin balance; once only.</summary>
    public void Subscribe()
    {
        if (subscribed) return;
        var ev = Events.InstanceOrNull;
        if (ev is null) return;
        subscribed = true;
        ev.OnTryBuyCutter += OnTryBuyCutter;
        ev.OnBuyCutter += OnBuyCutter;
        ev.OnHavePlace += OnHavePlace;
        ev.OnTryMergeCutter += OnTryMergeCutter;
        ev.OnMergeCutter += OnMergeCutter;
        ev.OnCanMerge += OnCanMerge;
        ev.OnTryBuyIncome += OnTryBuyIncome;
        ev.OnBuyIncome += OnBuyIncome;
        ev.OnTryBuySpeed += OnTryBuySpeed;
        ev.OnBuySpeed += OnBuySpeed;
        ev.OnTryBuyNextLocation += OnTryBuyNextLocation;
        ev.OnBuyNextLocation += OnBuyNextLocation;
        ev.OnCanNewLocation += CanBuyNextLocation;
        ev.OnNextLocation += UpdateCosts;
        ev.OnNextLocation += UpdateLevels;
        if (GameC.InstanceOrNull is { } game) game.OnLevelLoaded += OnLevelLoaded;
        Game.Coins.OnValueChanged += OnValueChanged;
        SubscribeRewardedButtons();
    }

    // ---- coin change ----------------------------------------------------------------------------

    /// <summary>Re-evaluates every overlay and rewarded button against the balance <paramref name="b"/>.</summary>
    public void OnValueChanged(int b)
    {
        int income = IncomeCost;
        if (IncomeActive is not null) IncomeActive.SetActive(b < income);
        ShowOrHide(IncomeRV, b < income);

        Events.InstanceOrNull?.CheckHavePlace(GameC.InstanceOrNull is { } g ? g.currentLevelType : levelTypeEnum.Potato);

        int speed = SpeedCost;
        if (SpeedActive is not null) SpeedActive.SetActive(b < speed);
        ShowOrHide(SpeedRV, b < speed);

        int merge = MergeCost;
        if (mergeActive is not null) mergeActive.SetActive(b < merge);
        ShowOrHide(MergeRV, b < merge && CanMerge);
    }

    public void OnHavePlace(bool free)
    {
        if (PipeActive is null) return;
        havePlace = free;
        if (free)
        {
            bool poor = Game.Coins.Value < CutterCost;
            PipeActive.SetActive(poor);
            ShowOrHide(BuyCutterRV, poor);
        }
        else
        {
            PipeActive.SetActive(true);
            ShowOrHide(BuyCutterRV, false);
        }
    }

    public void OnCanMerge(bool can)
    {
        CanMerge = can;
        ShowOrHide(MergeRV, Game.Coins.Value < MergeCost && CanMerge);
    }

    private static void ShowOrHide(RewardedButton? button, bool show)
    {
        if (button is null) return;
        if (show) button.Show();
        else button.ScaleContent(0f);
    }

    // ---- purchases with coins -------------------------------------------------------------------

    public void OnTryBuyCutter()
    {
        if (!havePlace) { MenuUI.InstanceOrNull?.noSpaceUI?.Exeption(); return; }
        if (Game.Coins.Value < CutterCost) { MenuUI.InstanceOrNull?.noMoneyUI?.Exeption(); return; }
        Events.InstanceOrNull?.BuyCutter();
    }

    public void OnBuyCutter()
    {
        int t = T;
        int price = CutterCost;
        // A rewarded cutter arrives here too: it is free unless the balance has reached the price meanwhile.
        if (Game.Coins.Value >= price) Game.Coins.Value -= price;
        Game.CutterCount.AddSaturated(1);
        Game.CutterCounts[t].AddSaturated(1);
        SetText(cutterLevelText, FormatLevel, Game.CutterCount.Value);
        int next = CutterCost;
        SetText(cutterPriceText, Format, next);
        SetText(cutterPriceTextFreeB, Format, next);
        OnValueChanged(Game.Coins.Value);
        AnalyticsHelper.CutterLevel(TypeOf(t), Game.CutterCounts[t].Value);
    }

    public void OnTryMergeCutter()
    {
        if (Game.Coins.Value < MergeCost) { MenuUI.InstanceOrNull?.noMoneyUI?.Exeption(); return; }
        Events.InstanceOrNull?.MergeCutter();
    }

    public void OnMergeCutter()
    {
        int t = T;
        int price = MergeCost;
        if (Game.Coins.Value >= price) Game.Coins.Value -= price;
        Game.MergeCounts[t].AddSaturated(1);
        int next = MergeCost;
        SetText(mergePipeText, Format, next);
        SetText(mergePipeTextFreeB, Format, next);
        OnValueChanged(Game.Coins.Value);
        AnalyticsHelper.CutterMergeLevel(TypeOf(t), Game.MergeCounts[t].Value);
    }

    public void OnTryBuyIncome()
    {
        if (Game.Coins.Value < IncomeCost) { MenuUI.InstanceOrNull?.noMoneyUI?.Exeption(); return; }
        Events.InstanceOrNull?.BuyIncome();
    }

    public void OnBuyIncome()
    {
        // The commit follows the price check; a raise from elsewhere without the coins must not leave a
        // negative balance behind, so it is refused.
        int price = IncomeCost;
        if (Game.Coins.Value < price) return;
        Game.Coins.Value -= price;
        RaiseIncomeLevel();
    }

    public void OnTryBuySpeed()
    {
        if (Game.Coins.Value < SpeedCost) { MenuUI.InstanceOrNull?.noMoneyUI?.Exeption(); return; }
        Events.InstanceOrNull?.BuySpeed();
    }

    public void OnBuySpeed()
    {
        int price = SpeedCost;
        if (Game.Coins.Value < price) return;
        Game.Coins.Value -= price;
        RaiseSpeedLevel();
    }

    public void CanBuyNextLocation(bool value, int index)
    {
        currentIndex = index;
        if (Game.LocationLevel.Value < index) SetText(locationPriceText, Format, LocationCost);
    }

    public void OnTryBuyNextLocation()
    {
        // Only the location right after the highest open one is for sale; other taps are ignored.
        if (currentIndex != Game.LocationLevel.Value + 1) return;
        if (Game.Coins.Value < LocationCost) { MenuUI.InstanceOrNull?.noMoneyUI?.Exeption(); return; }
        Events.InstanceOrNull?.BuyNextLocation();
    }

    public void OnBuyNextLocation()
    {
        int price = LocationCost;
        if (Game.Coins.Value < price) return;
        Game.Coins.Value -= price;
        Game.LocationLevel.Value += 1;
        SetText(locationPriceText, Format, LocationCost);
        Events.InstanceOrNull?.NextLevel();
        OnValueChanged(Game.Coins.Value);
        AnalyticsHelper.LocationLevel(Game.LocationLevel.Value);
    }

    // ---- rewarded outcomes ----------------------------------------------------------------------
    // What a paid-out rewarded advert grants; the advert flow that decides to call these lives with the SDK glue.

    /// <summary>A cutter paid by an advert: the commit event, which takes the price only if the balance covers it.</summary>
    public void RewardCutter() => Events.InstanceOrNull?.BuyCutter();

    /// <summary>A merge paid by an advert, as <see cref="RewardCutter"/>.</summary>
    public void RewardMerge() => Events.InstanceOrNull?.MergeCutter();

    /// <summary>An income level paid by an advert: no coins are taken.</summary>
    public void RewardIncome() => RaiseIncomeLevel();

    /// <summary>A speed level paid by an advert: no coins are taken.</summary>
    public void RewardSpeed() => RaiseSpeedLevel();

    private void RaiseIncomeLevel()
    {
        Game.IncomeLevel.AddSaturated(1);
        Game.Income.Value = IncomeCalculator(Game.IncomeLevel.Value);
        SetText(IncomeLevelText, FormatLevel, Game.IncomeLevel.Value);
        int next = IncomeCost;
        SetText(IncomePriceText, Format, next);
        SetText(IncomePriceTextFreeB, Format, next);
        OnValueChanged(Game.Coins.Value);
        AnalyticsHelper.IncomeLevel(Game.IncomeLevel.Value);
    }

    private void RaiseSpeedLevel()
    {
        Game.SpeedCount.AddSaturated(1);
        SetText(SpeedLevelText, FormatLevel, Game.SpeedCount.Value);
        int next = SpeedCost;
        SetText(SpeedText, Format, next);
        SetText(SpeedTextFreeB, Format, next);
        OnValueChanged(Game.Coins.Value);
        AnalyticsHelper.SpeedLevel(Game.SpeedCount.Value);
    }

    // ---- label refresh --------------------------------------------------------------------------

    public void UpdateCosts()
    {
        int merge = MergeCost, income = IncomeCost, cutter = CutterCost, speed = SpeedCost;
        SetText(mergePipeText, Format, merge);
        SetText(IncomePriceText, Format, income);
        SetText(cutterPriceText, Format, cutter);
        SetText(SpeedText, Format, speed);
        SetText(mergePipeTextFreeB, Format, merge);
        SetText(IncomePriceTextFreeB, Format, income);
        SetText(cutterPriceTextFreeB, Format, cutter);
        SetText(SpeedTextFreeB, Format, speed);
        if (Game.LocationLevel.Value < currentIndex) SetText(locationPriceText, Format, LocationCost);
    }

    public void UpdateLevels()
    {
        SetText(IncomeLevelText, FormatLevel, Game.IncomeLevel.Value);
        SetText(cutterLevelText, FormatLevel, Game.CutterCounts[T].Value);
        SetText(SpeedLevelText, FormatLevel, Game.SpeedCount.Value);
    }

    public void OnLevelLoaded(int sceneId)
    {
        if (gameObject.activeInHierarchy) StartRoutine(RefreshAfterLoad());
    }

    // Three frames give the level's stations time to start and answer the status events first.
    private IEnumerator<Wait> RefreshAfterLoad()
    {
        yield return Wait.Frames(3);
        OnValueChanged(Game.Coins.Value);
        UpdateCosts();
        UpdateLevels();
    }

    private static void SetText(TextLabel? label, string format, int value)
    {
        if (label is null) return;
        label.text = string.Format(CultureInfo.CurrentCulture, format, value);
    }
}
