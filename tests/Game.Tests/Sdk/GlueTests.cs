/*
 * Checks that game actions turn into the right analytics events and that the ads manager answers
 * its callbacks and keeps its cool-down. The constructor puts a recording analytics object into
 * the engine before booting the game, so start-up events land in the same list as later ones.
 * Tests usually clear that list, act through Do, advance the stepped clock where time matters, and
 * compare the recorded strings, preferences or log lines. Fixture and recorder are instance
 * fields, and xUnit creates a new instance per test case, so nothing recorded carries over.
 */
using Snackwick.Engine;
using Snackwick.Outside;
using Snackwick.Outside.GameAnalytics;

namespace Snackwick.Game.Tests.Sdk;

/// <summary>The game-side analytics and ads glue on the stepped clock, with a recording game analytics SDK.</summary>
public sealed class GlueTests : IDisposable
{
    /// <summary>
    /// Flattens calls into strings in the order they arrive, for example "Start Level_1", so one
    /// comparison checks event kind, name and order together.
    /// </summary>
    private sealed class Recorder : IGameAnalytics
    {
        public readonly List<string> Events = new();
        public bool IsInitialized { get; private set; }
        public void Initialize() { IsInitialized = true; Events.Add("init"); }
        public void NewProgressionEvent(ProgressionStatus status, string progression) => Events.Add($"{status} {progression}");
        public void NewDesignEvent(string eventName) => Events.Add(eventName);
    }

    private readonly GameFixture f;
    private readonly Recorder ga = new();

    public GlueTests()
    {
        // The two managers are added to the main root through the fixture's hook, before Boot is
        // called.
        f = new GameFixture(extendMain: root =>
        {
            root.AddComponent<AddsManager>();
            root.AddComponent<EconomicController>();
        });
        // Must come before Boot: the game initialises analytics while starting, and a recorder set
        // later would miss the "init" entry that one test expects first.
        StandIns.Set<IGameAnalytics>(f.Engine, ga);
        f.Boot();
    }

    public void Dispose() => f.Dispose();

    private void Do(Action a) => f.Engine.Run(a);

    [Fact]
    public void Level_numbers_count_completions_and_a_failure_keeps_the_number()
    {
        // Booting has already recorded events; clearing them lets the whole list be compared
        // below.
        ga.Events.Clear();
        Do(() =>
        {
            AnalyticsHelper.StartLevel();
            // Completing level 1 moves the number to 2 and closes the started level, which is why
            // the second call sends nothing. The failure closes level 2 without moving the number,
            // so the next start is Level_2 again and the stored value ends at 2.
            AnalyticsHelper.CompleteLevel();
            AnalyticsHelper.CompleteLevel();   // no start since: nothing
            AnalyticsHelper.StartLevel();
            AnalyticsHelper.FailLevel();
            AnalyticsHelper.StartLevel();
        });
        Assert.Equal(new[] { "Start Level_1", "Complete Level_1", "Start Level_2", "Fail Level_2", "Start Level_2" }, ga.Events);
        Assert.Equal(2, f.Engine.Prefs.GetInt(AnalyticsHelper.LevelKey));
        Assert.True(f.Engine.Log.Capture.Contains("Analytics - CompleteLevel:1", LogType.Info));
    }

    [Theory]
    [InlineData("cutter", "Progress:Type:Pizza:Cutter:3")]
    [InlineData("merge", "Progress:Type:Smoothie:Merge:2")]
    [InlineData("income", "Progress:Income:7")]
    [InlineData("speed", "Progress:Speed:4")]
    [InlineData("location", "Progress:LocationOpen:1")]
    public void Design_events_carry_their_names(string kind, string expected)
    {
        ga.Events.Clear();
        Do(() =>
        {
            switch (kind)
            {
                case "cutter": AnalyticsHelper.CutterLevel(levelTypeEnum.Pizza, 3); break;
                case "merge": AnalyticsHelper.CutterMergeLevel(levelTypeEnum.Smoothie, 2); break;
                case "income": AnalyticsHelper.IncomeLevel(7); break;
                case "speed": AnalyticsHelper.SpeedLevel(4); break;
                // The "location" case lands here, so a misspelt kind in the data would also send a
                // location event and fail on the expected name.
                default: AnalyticsHelper.LocationLevel(1); break;
            }
        });
        // Comparing the whole list also proves that a call sends exactly one event.
        Assert.Equal(new[] { expected }, ga.Events);
        Assert.True(f.Engine.Log.Capture.Contains("Analytics - " + expected, LogType.Info));
    }

    [Fact]
    public void A_purchase_and_a_level_start_send_their_events()
    {
        // The game controller initialised analytics at its start and the level load started a level.
        Assert.Equal("init", ga.Events[0]);
        Do(() => f.Game.InvokeOnStartLevelLoading()); // as the fader does once it covers
        Assert.Contains("Start Level_1", ga.Events);
        ga.Events.Clear();
        // The coins are there before the purchase is made, and this first speed purchase reports
        // level 1.
        Do(() => SLS.Data.Game.Coins.Value = 1000);
        var hub = f.HubEvents;
        Do(() => hub.BuySpeed());
        Assert.Contains("Progress:Speed:1", ga.Events);
    }

    [Fact]
    public void Play_time_from_550_seconds_sends_the_tenth_minute_and_stops()
    {
        Do(() =>
        {
            // The counter the game started at its first frame goes; this one starts from 550.
            foreach (var c in Snackwick.Engine.Object.FindObjectsOfType<Mossfern.Analytics.PlaytimeAnalytics>()) Snackwick.Engine.Object.DestroyImmediate(c.gameObject);
            // The stored seconds are written before Initialize so that the new counter continues
            // from them. The old counter is destroyed immediately, so two never count together.
            f.Engine.Prefs.SetInt(Mossfern.Analytics.PlaytimeAnalytics.PlaytimeKey, 550);
            Mossfern.Analytics.PlaytimeAnalytics.Initialize();
        });
        ga.Events.Clear();
        // 550 + 49.5 = 599.5 seconds, just short of the tenth minute; one more second crosses 600
        // and sends the event.
        f.Seconds(49.5f);
        Assert.DoesNotContain("Playtime:10", ga.Events);
        f.Seconds(1f);
        Assert.Contains("Playtime:10", ga.Events);
        f.Seconds(5f);
        // About 605 seconds have passed by now, yet the stored value stands at 601: the counter
        // stops once the tenth minute is sent. The check below confirms that no second play-time
        // event followed.
        Assert.Equal(601, f.Engine.Prefs.GetInt(Mossfern.Analytics.PlaytimeAnalytics.PlaytimeKey));
        Assert.Single(ga.Events, e => e.StartsWith("Playtime:", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_time_past_ten_minutes_makes_no_counter()
    {
        // Counts are compared instead of expecting zero, because the booted game may already have
        // a counter of its own. The 601 set next is the value at which a finished counter stops.
        int before = Snackwick.Engine.Object.FindObjectsOfType<Mossfern.Analytics.PlaytimeAnalytics>().Count;
        Do(() => f.Engine.Prefs.SetInt(Mossfern.Analytics.PlaytimeAnalytics.PlaytimeKey, 601));
        Do(Mossfern.Analytics.PlaytimeAnalytics.Initialize);
        Assert.Equal(before, Snackwick.Engine.Object.FindObjectsOfType<Mossfern.Analytics.PlaytimeAnalytics>().Count);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_interstitial_gate_and_cool_down(int level, bool coolsDown)
    {
        AddsManager ads = null!;
        Do(() => ads = AddsManager.InstanceOrNull!);
        // Level 4 is the first to start the cool-down and level 3 does not. The close callback
        // runs once in both cases, so the caller can carry on whether or not an ad appeared.
        Do(() => SLS.Data.Game.Level.Value = level);
        int closes = 0;
        Do(() => ads.TryShowInterstitial(() => closes++, () => { }));
        Assert.Equal(1, closes);                          // nothing was ready: the close comes at once
        Assert.Equal(coolsDown, ads.isWaitToShowInterstitial);
        // Half a second beyond the delay, so the wait flag must have cleared by itself. At level 3
        // it was never set.
        f.Seconds(AddsSettings.InterstitialDelay + 0.5f);
        Assert.False(ads.isWaitToShowInterstitial);
    }

    [Fact]
    public void Rewarded_switched_off_grants_at_once_and_the_switches_log()
    {
        AddsManager ads = null!;
        Do(() => ads = AddsManager.InstanceOrNull!);
        int granted = 0, failed = 0;
        Do(() =>
        {
            // With rewarded ads switched off the reward is granted without a video, and the
            // failure callback stays silent.
            ads.SetRewardedInactiveStatus(true);
            ads.TryGetRewarded(() => granted++, () => failed++);
        });
        Assert.Equal((1, 0), (granted, failed));
        Assert.True(f.Engine.Log.Capture.Contains("RewardedInactiveStatus=> True", LogType.Info));
        Do(() =>
        {
            ads.ActiveAllAds();
            ads.TryGetRewarded(() => granted++, () => failed++);
        });
        // The counters carry on from the first request, so the unchanged 1 shows that the second
        // request granted nothing.
        Assert.Equal((1, 1), (granted, failed));          // on again, and no video ready: the failure
    }
}
