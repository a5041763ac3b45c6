using Kestro.Tests.Support;
using Snackwick.Engine;
using Snackwick.Outside.Attribution;
using Snackwick.Outside.Mediation;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Adapter;

/// <summary>
/// The provider on a fresh engine over the simulated network with one instance per ad unit that always
/// answers in a fixed time: every provider event is written down with the real time it was raised at.
/// </summary>
internal sealed class AdapterRig : IDisposable
{
    /// <summary>
    /// Length of one simulated step in seconds. Polled conditions and recorded times are no finer
    /// than this, which is why the tests compare times with a tolerance.
    /// </summary>
    public const float Dt = 0.01f;

    /// <summary>
    /// Pass initialize as false when preferences, parameters or consent must be in place first,
    /// then call Initialize or the provider directly.
    /// </summary>
    public AdapterRig(Action<MediationSettings>? configure = null, bool initialize = true)
    {
        Host = new TestEngine();
        // Routes log messages of every severity to the engine log, where tests that look for
        // provider messages read them from the host.
        Halcyne.Log.AddConfig(new EverythingToEngineLog());
        Settings = new MediationSettings
        {
            InitSeconds = 0.5f, Seed = 7, InterstitialCloseDelay = 2f, RewardedSeconds = 3f, RewardedRetrySeconds = 2f,
            Networks =
            {
                new NetworkSettings
                {
                    // The only network has a fill rate of 1 and no price spread, so results are
                    // predictable: an eCPM of 10 is 10 / 1000 = 0.01 of revenue per impression.
                    Name = "Brightbid",
                    Instances =
                    {
                        new InstanceSettings { Name = "Brightbid All", Id = "11", AdUnits = { "interstitial", "rewarded_video", "banner" }, FillRate = 1, LatencySeconds = 0.3f, Ecpm = { ["US"] = 10 }, EcpmSpread = 0 },
                    },
                },
            },
            Placements = { new PlacementSettings { Name = "Capped", SessionCap = 1 }, new PlacementSettings { Name = "Speed", RewardName = "Speed", RewardAmount = 1 } },
        };
        // Runs after the defaults and before the install, so a test can override a value that
        // matters during start-up, such as InitSeconds or FailInit.
        configure?.Invoke(Settings);
        Engine.Run(() =>
        {
            Sdk = MediationSdk.Install(Engine, Settings);
            // Records the clicked address and reports success, so a test can check a click by
            // looking at Opened.
            Sdk.ClickOpener = url => { Opened.Add(url); return true; };
            Attribution = AttributionSdk.Install(Engine, new AttributionSettings { Conversion = "none" });
            Attribution.StartAdRevenue();
            Provider = new GameObject("IronSourceProvider").AddComponent<IronSourceProvider>();
            Provider.Links = Links.Build();
            // Subscribes before Initialize runs, so events raised during initialisation are
            // recorded too.
            Wire(Provider);
        });
        if (initialize) Initialize();
    }

    public TestEngine Host { get; }
    public Engine Engine => Host.Engine;
    public MediationSettings Settings { get; }
    public MediationSdk Sdk { get; private set; } = null!;
    public AttributionSdk Attribution { get; private set; } = null!;
    public IronSourceProvider Provider { get; private set; } = null!;
    public LinkSet Links { get; } = new();
    public List<string> Opened { get; } = new();

    /// <summary>Provider events as "name" or "name(argument)", with the real time they were raised at.</summary>
    public List<(string Event, double At)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Event);

    public double Now => Engine.Clock.realtimeSinceStartupAsDouble;

    /// <summary>
    /// Gives consent first, then initialises, within one engine call. A test that needs consent
    /// refused has to call the provider itself.
    /// </summary>
    public void Initialize(bool autoCaching = true) => Engine.Run(() =>
    {
        Provider.SetConsent(true);
        Provider.Initialize(autoCaching);
    });

    public void Run(Action action) => Engine.Run(action);

    /// <summary>
    /// Carries a value out of the engine call through a captured local, because Engine.Run is given
    /// a plain action here.
    /// </summary>
    public T Run<T>(Func<T> f)
    {
        T result = default!;
        Engine.Run(() => result = f());
        return result;
    }

    public void Seconds(float seconds) => Engine.RunFor(seconds, Dt);

    /// <summary>
    /// Advances in Dt steps until the condition holds or the time runs out, and returns whether it
    /// held. Assert the result, or a timeout goes unnoticed.
    /// </summary>
    public bool Until(Func<bool> condition, float maxSeconds = 30f) => Engine.RunUntil(condition, maxSeconds, Dt);

    /// <summary>
    /// Matches the whole recorded text, argument included: "VideoFail(Speed)" is counted, while
    /// "VideoFail" alone would give 0.
    /// </summary>
    public int Count(string name) => Events.Count(e => e.Event == name);

    /// <summary>
    /// Gives the time of the first match and throws if there is none, so wait for the event before
    /// asking.
    /// </summary>
    public double TimeOf(string name) => Events.First(e => e.Event == name).At;

    public int Pref(string key) => Run(() => PlayerPrefs.GetInt(key));

    private void Wire(IAdsProvider p)
    {
        void Add(string name) => Events.Add((name, Now));
        p.AdFailEvent += () => Add("AdFail");
        p.EndOfAdEvent += () => Add("EndOfAd");
        p.InterstitialCachedSuccessfulEvent += () => Add("InterstitialCached");
        p.InterstitialCachedFailEvent += () => Add("InterstitialCacheFail");
        p.InterstitialDisplayEvent += s => Add("InterstitialDisplay(" + s + ")");
        p.InterstitialClickedEvent += () => Add("InterstitialClicked");
        p.VideoCachedSuccessfulEvent += () => Add("VideoCached");
        p.VideoCachedFailEvent += () => Add("VideoCacheFail");
        p.VideoDisplayEvent += s => Add("VideoDisplay(" + s + ")");
        p.VideoSuccessEvent += () => Add("VideoSuccess");
        p.VideoFailEvent += s => Add("VideoFail(" + s + ")");
        p.VideoCanceledEvent += () => Add("VideoCanceled");
        p.GetVideoRequestEvent += () => Add("GetVideoRequest");
        p.BannerShowEvent += () => Add("BannerShow");
        p.BannerHideEvent += () => Add("BannerHide");
        p.BannerIsNotShownEvent += () => Add("BannerIsNotShown");
    }

    public void Dispose() => Host.Dispose();

    private sealed class EverythingToEngineLog : Halcyne.FilteredLogger.Config.ILoggerOutputConfig
    {
        public IList<Halcyne.FilteredLogger.Config.CategoryConfig>? Categories => null;
        public Halcyne.Severity TypeFilter => Halcyne.SeverityMask.Everything;
        public Type OutputProviderType => typeof(Halcyne.FilteredLogger.Output.EngineLogOutput);
        public bool DisableBuiltInOutput => true;
    }
}
