/*
 * Assembles an engine, the service core and the SDK's fakes into one environment that a test steps
 * frame by frame. The constructor creates the engine, adds the modules and fills in the SDK state,
 * and initialises the core last, so that start-up finds everything in place. A test then sets
 * consents, starts the facade, steps time and reads the captured log or the fakes. Services and
 * providers are looked up anew on each property read, because some appear only after stepping.
 */
using System.Security;
using System.Text;
using Halcyne;
using Halcyne.Firebase;
using Snackwick.Engine;
using Snackwick.Outside.Publisher;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Support;

/// <summary>
/// The SDK in a fresh engine: the service core with fake consent and remote configuration (and the real
/// analytics and crash services), fake mediation and attribution providers, and a local configuration
/// given as key/value pairs. Steps the engine's clock; no wall-clock waits.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Extra modules are added ahead of the fakes. A given root is kept after disposal, so a second
    /// world can start on the same folder. With startCore false, the caller has to initialise the
    /// core.
    /// </summary>
    public SdkWorld(IEnumerable<(string Key, string Value)>? local = null, bool firstSession = true, bool consentService = true,
        bool remoteService = true, Func<CrossPromoUnit, CrossPromoAd?>? crossPromo = null, bool startCore = true, string? root = null,
        string? publisherUrl = null, IEnumerable<ICoreModule>? modules = null)
    {
        Host = new TestEngine(root);
        PublisherAddress.For(Engine).BaseUrl = publisherUrl;
        foreach (var module in modules ?? []) Core.AddModule(module);
        // False stores 0 under the key; true writes nothing at all.
        if (!firstSession) PlayerPrefs.SetInt(Tolvane.HyperCasual.Kestro.FirstSessionKey, 0);
        Core.AddModule(new FakesModule(consentService, remoteService));
        var state = KestroState.For(Engine);
        state.AdsProviderType = typeof(FakeAdsProvider);
        state.AttributionProviderType = typeof(FakeAttribution);
        state.LocalConfigurationText = Plist(local ?? []);
        state.CrossPromoSource = crossPromo;
        if (startCore) Core.Initialize();
    }

    public TestEngine Host { get; }
    public Engine Engine => Host.Engine;

    /// <summary>
    /// Needs the consentService flag left on, and so do GrantAll and StartWithAds, which go through
    /// it.
    /// </summary>
    public FakeConsentService Consent => Core.GetService<FakeConsentService>()!;
    public FakeRemoteConfigService Remote => Core.GetService<FakeRemoteConfigService>()!;
    public FirebaseAnalyticsService Analytics => Core.GetService<FirebaseAnalyticsService>()!;
    public FirebaseCrashlyticsService Crash => Core.GetService<FirebaseCrashlyticsService>()!;
    /// <summary>
    /// Found by object name, so it is null until the SDK has created the object.
    /// </summary>
    public FakeAdsProvider? Provider => GameObject.Find(nameof(FakeAdsProvider))?.GetComponent<FakeAdsProvider>();
    public FakeAttribution? Attribution => GameObject.Find("AppsFlyerProvider")?.GetComponent<FakeAttribution>();
    public double Now => Engine.Clock.realtimeSinceStartupAsDouble;

    public void GrantAll()
    {
        // Goes through the silent setter, so no change event is raised; listeners already attached
        // are not told.
        foreach (var t in new[] { Halcyne.Privacy.ConsentType.PrivacyPolicy, Halcyne.Privacy.ConsentType.Analytics, Halcyne.Privacy.ConsentType.AdvertisingIdentifier })
            Consent.SetConsentStatus(t, Halcyne.Privacy.ConsentStatus.Granted);
    }

    /// <summary>Starts the facade with every consent granted and steps until the fake provider exists.</summary>
    public FakeAdsProvider StartWithAds(bool deliverData = false)
    {
        GrantAll();
        Tolvane.HyperCasual.Kestro.StartKestro();
        // No frame has been stepped yet, so the attribution object must exist as soon as
        // StartKestro returns.
        if (deliverData) Attribution!.Deliver(("af_status", "Organic"));
        // The limit turns a missing provider into a clear failure instead of an endless run.
        Assert.True(Engine.RunUntil(() => Provider is not null, 5f), "the mediation provider was never created");
        return Provider!;
    }

    public void Step(float seconds) => Engine.RunFor(seconds, Frame);

    public void Frames(int n = 1) => Engine.StepFrames(n, Frame);

    public IEnumerable<string> Warnings => Host.Lines(LogType.Warning);
    public IEnumerable<string> Errors => Host.Lines(LogType.Error);
    public IEnumerable<string> Infos => Host.Lines(LogType.Info);

    /// <summary>An XML property list whose root dictionary holds the pairs as strings.</summary>
    public static string Plist(IEnumerable<(string Key, string Value)> pairs)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\">\n<dict>\n");
        // Escaping keeps the XML well formed when a key or value holds characters such as an
        // ampersand or a quote.
        foreach (var (k, v) in pairs) sb.Append("  <key>").Append(SecurityElement.Escape(k)).Append("</key><string>").Append(SecurityElement.Escape(v)).Append("</string>\n");
        return sb.Append("</dict>\n</plist>\n").ToString();
    }

    public void Dispose() => Host.Dispose();

    private sealed class FakesModule(bool consent, bool remote) : ICoreModule
    {
        public string Name => "SDK test fakes";

        public void Register(ServiceRegistry registry)
        {
            // The flags let a test run without either fake; the analytics and crash services are
            // registered regardless.
            if (consent) registry.Register<FakeConsentService>();
            if (remote) registry.Register<FakeRemoteConfigService>();
            registry.Register<FirebaseAnalyticsService>();
            registry.Register<FirebaseCrashlyticsService>();
        }
    }
}
