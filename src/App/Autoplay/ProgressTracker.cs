using Snackwick.Engine;

namespace Snackwick.App.Autoplay;

/// <summary>
/// Watches the saved game for how play progresses: when each location opened, every purchase by kind,
/// the coins, the income, the prices of the four cards measured in seconds of that income, and for how
/// much of the time every card on the panel could be afforded at once. Times are seconds of play (real,
/// unscaled time since the first level showed: the tap boost makes the factory run faster, not the
/// player's clock). One row per minute of play for the balance report.
/// </summary>
public sealed class ProgressTracker : Behaviour
{
    /// <summary>One minute of play.</summary>
    public sealed class MinuteRow
    {
        public int Minute { get; set; }
        public int Coins { get; set; }
        public double IncomePerSecond { get; set; }
        public int Purchases { get; set; }
        /// <summary>Cheapest and dearest card on offer at the minute's end, in seconds of the minute's income (null without income).</summary>
        public double? CheapestSeconds { get; set; }
        public double? DearestSeconds { get; set; }
        public int LocationsOpen { get; set; }
        public double AllAffordableShare { get; set; }
        /// <summary>What the rewarded offers (the cards the coins do not cover) were worth at the minute's end, in seconds of income: the median.</summary>
        public double? RewardedSeconds { get; set; }
    }

    /// <summary>One purchase: its kind ("cutter", "merge", "income", "speed", "location"), the location it was for and when.</summary>
    public readonly record struct Purchase(string Kind, int Location, double Second);

    /// <summary>The scripted player's strategy, when one plays (for the report).</summary>
    public string? strategy;

    private readonly List<Purchase> purchases = new();
    private readonly List<MinuteRow> minutes = new();
    private readonly double?[] opened = new double?[GameData.LocationCount];
    private readonly List<(StoredValue<int> Value, Action<int> Handler)> subscriptions = new();
    private double started = -1;
    private double allAffordable, measured, minuteAllAffordable, minuteMeasured;
    private long earnedThisMinute;
    private int lastCoins;
    private int purchasesThisMinute;

    public IReadOnlyList<Purchase> Purchases => purchases;
    public IReadOnlyList<MinuteRow> Minutes => minutes;

    /// <summary>Seconds of play so far (0 before the first level showed).</summary>
    public double Second => started < 0 ? 0 : Snackwick.Engine.Engine.Current!.Clock.unscaledTimeAsDouble - started;

    /// <summary>The second each location opened (the first at 0), null while locked.</summary>
    public IReadOnlyList<double?> Opened => opened;

    /// <summary>The share of play time during which every card on offer was affordable.</summary>
    public double AllAffordableShare => measured > 0 ? allAffordable / measured : 0;

    /// <summary>Starts counting: from now on is second 0.</summary>
    public void Begin()
    {
        if (started >= 0) return;
        started = Snackwick.Engine.Engine.Current!.Clock.unscaledTimeAsDouble;
        var g = SLS.Data.Game;
        lastCoins = g.Coins.Value;
        for (int i = 0; i <= Math.Min(g.LocationLevel.Value, opened.Length - 1); i++) opened[i] = 0;
        for (int i = 0; i < GameData.LocationCount; i++)
        {
            int at = i;
            Watch(g.CutterCounts[i], "cutter", () => at);
            Watch(g.MergeCounts[i], "merge", () => at);
        }
        Watch(g.IncomeLevel, "income", Shown);
        Watch(g.SpeedCount, "speed", Shown);
        Watch(g.LocationLevel, "location", () => SLS.Data.Game.LocationLevel.Value);
    }

    private static int Shown() => LevelController.InstanceOrNull?.currentLevel ?? 0;

    private void Watch(StoredValue<int> value, string kind, Func<int> location)
    {
        int last = value.Value;
        void Changed(int now)
        {
            for (int k = last; k < now; k++)
            {
                purchases.Add(new Purchase(kind, location(), Math.Round(Second, 2)));
                purchasesThisMinute++;
                if (kind == "location" && (uint)now < (uint)opened.Length) opened[now] ??= Math.Round(Second, 2);
            }
            last = now;
        }
        value.OnValueChanged += Changed;
        subscriptions.Add((value, Changed));
    }

    protected override void LateUpdate()
    {
        if (started < 0) return;
        int coins = SLS.Data.Game.Coins.Value;
        if (coins > lastCoins) earnedThisMinute += coins - lastCoins;
        lastCoins = coins;
        float dt = Time.unscaledDeltaTime;
        var offer = Offer();
        if (offer.Count > 0)
        {
            bool all = offer.TrueForAll(p => p <= coins);
            measured += dt;
            minuteMeasured += dt;
            if (all) { allAffordable += dt; minuteAllAffordable += dt; }
        }
        if (Second >= (minutes.Count + 1) * 60.0) CloseMinute(coins, offer);
    }

    /// <summary>The prices of the cards the panel offers now: speed, income, a cutter while a slot is free, a merge while one is possible.</summary>
    public static List<int> Offer()
    {
        var list = new List<int>(4);
        var e = EconomicController.InstanceOrNull;
        if (e is null) return list;
        list.Add(e.SpeedCost);
        list.Add(e.IncomeCost);
        if (e.havePlace) list.Add(e.CutterCost);
        if (e.CanMerge) list.Add(e.MergeCost);
        return list;
    }

    private void CloseMinute(int coins, List<int> offer)
    {
        double income = earnedThisMinute / 60.0;
        minutes.Add(new MinuteRow
        {
            Minute = minutes.Count + 1,
            Coins = coins,
            IncomePerSecond = Math.Round(income, 2),
            Purchases = purchasesThisMinute,
            CheapestSeconds = income > 0 && offer.Count > 0 ? Math.Round(offer.Min() / income, 1) : null,
            DearestSeconds = income > 0 && offer.Count > 0 ? Math.Round(offer.Max() / income, 1) : null,
            LocationsOpen = SLS.Data.Game.LocationLevel.Value + 1,
            AllAffordableShare = minuteMeasured > 0 ? Math.Round(minuteAllAffordable / minuteMeasured, 3) : 0,
            RewardedSeconds = income > 0 && offer.Any(p => p > coins) ? Math.Round(Median(offer.Where(p => p > coins).Select(p => p / income)), 1) : null,
        });
        earnedThisMinute = 0;
        purchasesThisMinute = 0;
        minuteAllAffordable = minuteMeasured = 0;
    }

    internal static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    protected override void OnDestroy()
    {
        foreach (var (value, handler) in subscriptions) value.OnValueChanged -= handler;
        subscriptions.Clear();
    }

    /// <summary>The report's "progress" part.</summary>
    public ProgressReport Snapshot() => new()
    {
        Strategy = strategy,
        Seconds = Math.Round(Second, 1),
        Coins = SLS.Data.Game.Coins.Value,
        LocationsOpened = opened.Select((s, i) => new LocationOpened(i + 1, s)).ToList(),
        Purchases = purchases.GroupBy(p => p.Kind).ToDictionary(g => g.Key, g => new PurchaseKind(g.Count(), g.Select(p => p.Second).ToList())),
        AllAffordableShare = Math.Round(AllAffordableShare, 4),
        Minutes = minutes.ToList(),
    };
}

/// <summary>The "progress" part of a run report.</summary>
public sealed class ProgressReport
{
    public string? Strategy { get; set; }
    public double Seconds { get; set; }
    public int Coins { get; set; }
    public List<LocationOpened> LocationsOpened { get; set; } = new();
    public Dictionary<string, PurchaseKind> Purchases { get; set; } = new();
    public double AllAffordableShare { get; set; }
    public List<ProgressTracker.MinuteRow> Minutes { get; set; } = new();

    /// <summary>The scripted player's presses by what it pressed; null when nobody scripted played.</summary>
    public SortedDictionary<string, int>? Taps { get; set; }
}

public sealed record LocationOpened(int Location, double? Second);

public sealed record PurchaseKind(int Count, List<double> Seconds);
