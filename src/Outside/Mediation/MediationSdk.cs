using Snackwick.Engine;
using Snackwick.Outside.Publisher;

namespace Snackwick.Outside.Mediation;

/// <summary>
/// The desktop stand-in for the advertising mediation SDK: one per engine. It answers the operations a
/// mediation SDK offers (init with the app key, consent, metadata, segment, interstitial, rewarded video,
/// bottom banner, pause) from the <see cref="DemandModel"/>, draws its ads in our window through
/// <see cref="MediationAdView"/>, and raises its callbacks in the order a real network does.
///
/// Timing runs on the engine's real-time clock (so a stepped test sees exact latencies), and every callback
/// is raised on the main thread from the frame's main-thread queue, never inside the call that caused it.
/// While a full-screen ad shows, the global audio volume is 0; the volume found before is restored after.
/// </summary>
public sealed partial class MediationSdk : IEngineSystem
{
    private readonly Snackwick.Engine.Engine engine;
    private readonly List<(double Due, long Order, Action Work)> scheduled = new();
    private readonly Dictionary<string, int> metaWrites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> metaValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Shows, double LastShow)> placementShows = new(StringComparer.Ordinal);
    private readonly DemandModel demand;
    private long order;
    private bool initRequested;
    private float? volumeBeforeAd;
    private MediationAdView? view;

    private MediationSdk(Snackwick.Engine.Engine engine, MediationSettings settings)
    {
        this.engine = engine;
        Settings = settings;
        demand = new DemandModel(settings, settings.Seed != 0 ? new Random(settings.Seed) : new Random());
        LifetimeRevenue = double.TryParse(engine.Prefs.GetString(LifetimeRevenueKey, "0"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var lifetime) ? lifetime : 0;
    }

    internal const string LifetimeRevenueKey = "mediation_sdk_lifetime_revenue";

    /// <summary>The version of the SDK's game-engine plugin, as publishers report it.</summary>
    public const string PluginVersion = "8.4.0";

    /// <summary>The SDK of <paramref name="engine"/>, created with the install's settings on first use.</summary>
    public static MediationSdk For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<MediationSdk>() ?? Install(engine, MediationSettings.Load(engine.Paths.PersistentData, engine.Log.Warning));
    }

    /// <summary>Installs an SDK with the given settings (tests and tools); the engine must not have one yet.</summary>
    public static MediationSdk Install(Snackwick.Engine.Engine engine, MediationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<MediationSdk>() is not null) throw new InvalidOperationException("This engine already has a mediation SDK");
        var sdk = new MediationSdk(engine, settings);
        // Systems our callbacks reach are made now: the engine's system list must not grow while it runs them.
        PublisherAddress.For(engine);
        Analytics.EventJournals.For(engine);
        var opener = Opening.AddressOpener.For(engine);
        sdk.ClickOpener = opener.Open;
        engine.AddSystem(sdk);
        return sdk;
    }

    public MediationSettings Settings { get; }

    /// <summary>Draws the ads; false in headless runs that only check the callbacks (the view is still built).</summary>
    public bool DrawAds { get; set; } = true;

    /// <summary>How a click opens the advertiser's store page (the run's safe address opener); null only logs the address.</summary>
    public Func<string, bool>? ClickOpener { get; set; }

    // ---- what the publisher has set -------------------------------------------------------------

    public bool ClientSideCallbacks { get; private set; }
    public string? UserId { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public string? AppKey { get; private set; }
    public bool? Consent { get; private set; }
    public MediationSegment? Segment { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Revenue of every impression this install has shown, in US dollars.</summary>
    public double LifetimeRevenue { get; private set; }

    /// <summary>Impressions reported in this run.</summary>
    public int ImpressionCount { get; private set; }

    public string? GetMetaData(string key) => metaValues.GetValueOrDefault(key);

    /// <summary>How often a metadata key was set (tests check a value was not re-sent without need).</summary>
    public int MetaDataWrites(string key) => metaWrites.GetValueOrDefault(key);

    // ---- events, raised on the main thread --------------------------------------------------------

    public event Action? SdkInitializationCompleted;
    public event Action<ImpressionData>? ImpressionDataReady;
    public event Action<string>? SegmentReceived;

    // ---- setup operations ---------------------------------------------------------------------------

    public void SetClientSideCallbacks(bool on) => ClientSideCallbacks = on;

    public void SetUserId(string userId) => UserId = userId;

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void SetConsent(bool consent) => Consent = consent;

    public void SetMetaData(string key, string value)
    {
        metaValues[key] = value;
        metaWrites[key] = metaWrites.GetValueOrDefault(key) + 1;
    }

    public void SetSegment(MediationSegment segment)
    {
        ArgumentNullException.ThrowIfNull(segment);
        Segment = segment;
        string name = SegmentNameOf(segment);
        Later(0.05f, () => SegmentReceived?.Invoke(name));
    }

    /// <summary>Starts the SDK. Completion is reported once, after the configured time, unless init is set to fail.</summary>
    public void Init(string appKey)
    {
        if (initRequested) return;
        initRequested = true;
        AppKey = appKey ?? "";
        bool keyOk = Settings.AppKey.Length == 0 || string.Equals(Settings.AppKey, AppKey, StringComparison.Ordinal);
        if (Settings.FailInit || !keyOk || AppKey.Length == 0)
        {
            Later(Settings.InitSeconds, () => engine.Log.Warning($"Mediation: init failed for app key '{AppKey}' (the network did not answer)"));
            return;
        }
        Later(Settings.InitSeconds, () =>
        {
            IsInitialized = true;
            SdkInitializationCompleted?.Invoke();
            LoadRewardedVideo();
        });
    }

    /// <summary>The application went to the background or came back; a running video waits meanwhile.</summary>
    public void OnApplicationPause(bool paused) => IsPaused = paused;

    // ---- the frame ------------------------------------------------------------------------------------

    // The frame's callbacks go through the main-thread queue, as a plugin hands its callbacks to the main
    // thread: the publisher's handlers may then create objects and systems, which they may not do while the
    // engine is walking its systems.
    void IEngineSystem.AfterInput() => engine.MainThread.Post(tick ??= Tick);

    private Action? tick;

    private void Tick()
    {
        AdvanceShowing();
        RunDue();
    }

    private double Now => engine.Clock.realtimeSinceStartupAsDouble;

    /// <summary>Queues work for a later frame, <paramref name="seconds"/> of real time from now.</summary>
    private void Later(float seconds, Action work) => scheduled.Add((Now + Math.Max(0f, seconds), order++, work));

    private void RunDue()
    {
        double now = Now;
        // Work scheduled while running waits for the next frame, so callbacks never nest in one another.
        List<(double Due, long Order, Action Work)>? due = null;
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].Due > now) continue;
            (due ??= new()).Add(scheduled[i]);
            scheduled.RemoveAt(i--);
        }
        if (due is null) return;
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var d in due)
        {
            try { d.Work(); }
            catch (Exception e) { engine.Log.Error("Mediation: a callback threw: " + e); }
        }
        if (view is not null) view.Sync();
    }

    // ---- shared pieces ------------------------------------------------------------------------------

    private static string SegmentNameOf(MediationSegment s) =>
        !string.IsNullOrEmpty(s.SegmentName) ? s.SegmentName! : s.IsPaying == 1 ? "payers" : "non_payers";

    private bool IsCapped(string? placement)
    {
        var p = Settings.Placement(placement);
        if (p is null) return false;
        var (shows, last) = placementShows.GetValueOrDefault(p.Name, (0, double.NegativeInfinity));
        if (p.SessionCap > 0 && shows >= p.SessionCap) return true;
        return p.PacingSeconds > 0 && Now - last < p.PacingSeconds;
    }

    private void NoteShow(string placement) =>
        placementShows[placement] = (placementShows.GetValueOrDefault(placement).Shows + 1, Now);

    private MediationPlacement RewardOf(string placement)
    {
        var p = Settings.Placement(placement);
        return new MediationPlacement(placement, p?.RewardName ?? "Reward", p?.RewardAmount ?? 1);
    }

    private void ReportImpression(AuctionResult auction, string placement)
    {
        LifetimeRevenue += auction.Revenue;
        engine.Prefs.SetString(LifetimeRevenueKey, LifetimeRevenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        ImpressionCount++;
        int conversionValue = Math.Clamp((int)(LifetimeRevenue * 100), 0, 63);
        var data = new ImpressionData(auction, placement, Settings.Country, Segment is null ? "" : SegmentNameOf(Segment), LifetimeRevenue, conversionValue);
        ImpressionDataReady?.Invoke(data);
    }

    private void FullScreenStarted()
    {
        volumeBeforeAd ??= engine.Audio.volume;
        engine.Audio.volume = 0f;
    }

    private void FullScreenEnded()
    {
        if (volumeBeforeAd is { } v) engine.Audio.volume = v;
        volumeBeforeAd = null;
    }

    private MediationAdView View()
    {
        if (view is null || view.IsDestroyed) view = MediationAdView.Create(this);
        return view;
    }

    /// <summary>The window drawing of the ads (null until an ad is shown).</summary>
    public MediationAdView? AdView => view;

    internal void OpenClickUrl()
    {
        string url = PublisherAddress.For(engine).Resolve(Settings.ClickUrl);
        if (ClickOpener is { } open)
        {
            try
            {
                if (!open(url)) engine.Log.Warning("Mediation: the store page could not be opened: " + url);
            }
            catch (Exception e) { engine.Log.Warning("Mediation: opening the store page failed: " + e.Message); }
        }
        else engine.Log.Info("Mediation: click → " + url);
    }

    internal double RealTime => Now;

    /// <summary>What the network did in this run, for the run report.</summary>
    public MediationSnapshot Snapshot() => new(IsInitialized, ImpressionCount, Math.Round(LifetimeRevenue, 6), InterstitialLoadRequests,
        IsInterstitialReady(), IsRewardedVideoAvailable(), BannerVisible, ShowingInterstitial is not null || ShowingRewarded is not null);
}

/// <summary>The run report's view of the simulated mediation network.</summary>
public sealed record MediationSnapshot(bool Initialized, int Impressions, double LifetimeRevenue, int InterstitialLoads,
    bool InterstitialReady, bool RewardedAvailable, bool BannerVisible, bool FullScreenShowing);
