using Halcyne;
using Halcyne.Firebase;
using Halcyne.Privacy;
using Snackwick.Engine;
using Log = Halcyne.Log;

namespace Tolvane.HyperCasual;

/// <summary>
/// The SDK's single entry point for advertising and analytics: a process-wide singleton on the persistent
/// object "Kestro" with its mechanisms as children. Its operations are static and resolve through the
/// running engine; once the facade's object was destroyed every operation is a no-op for the rest of the
/// run and <see cref="Instance"/> stays null. Start-up: configuration, mechanisms and tracker at once; the
/// consent subscription, remote fetch and crash keys once the service core is initialised; attribution
/// after the analytics decision; the mediation provider after the configured waits. Main thread only.
/// </summary>
public sealed partial class Kestro : Behaviour
{
    /// <summary>The name of the built-in resource holding the local configuration.</summary>
    public const string LocalConfigurationResource = "Android/AndroidConfiguration";

    /// <summary>The preference that is 1 until the first session has started.</summary>
    public const string FirstSessionKey = "KESTRO_FIRST_SESSION";

    private bool isPaused;
    private Dictionary<string, object?>? configuration;
    private IAdsProvider? adsProvider;
    private IAttributionProvider? appsFlyer;
    private AnalyticsTracker? analyticsTracker;
    private DeviceRegionMechanism? deviceRegionMechanism;
    private bool isFirstSession;
    private bool adsInitialized;
    private InterstitialMechanism? interstitialMechanism;
    private RewardedMechanism? rewardedMechanism;
    private bool isFbCcpaSet;
    private bool reviewPopupShowed;
    private bool isFbInitStarted;

    private static KestroState? State => KestroState.Current;

    private static Kestro? Live => State is { WasDestroyed: false, Instance: { IsDestroyed: false } k } ? k : null;

    /// <summary>The facade, started on first access; null once it was destroyed.</summary>
    public static Kestro? Instance
    {
        get
        {
            var state = State;
            if (state is null || state.WasDestroyed) return null;
            if (state.Instance is null) StartKestro();
            return state.Instance;
        }
    }

    /// <summary>Ad initialisation has started.</summary>
    public static bool InitializationComplete => State?.InitializationComplete ?? false;

    /// <summary>The remote value when not empty, else the local value, else "".</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return !string.IsNullOrEmpty(remote) ? remote : GetLocalParameter(key);
    }

    /// <summary>The local configuration's value as text; "" when destroyed, unconfigured or missing.</summary>
    public static string GetLocalParameter(string key)
    {
        if (Live?.configuration is not { } config || key is null) return "";
        return config.TryGetValue(key, out var value) ? PropertyListText.Of(value) : "";
    }

    /// <summary>The loaded remote value; "" without the remote configuration service, before it loaded, or when missing.</summary>
    public static string GetRemoteParameter(string key)
    {
        if (key is null || Engine.Current is null) return "";
        var remote = Core.GetService<IFirebaseRemoteConfigService>();
        if (remote is null || !remote.IsRemoteConfigLoaded) return "";
        return remote.RemoteConfig.TryGetValue(key, out var value) ? value ?? "" : "";
    }

    /// <summary>The local "appId", or "".</summary>
    public static string GetAppId() => GetLocalParameter("appId");

    /// <summary>Whether the local configuration holds <paramref name="key"/> at all.</summary>
    private bool HasLocal(string key) => configuration?.ContainsKey(key) ?? false;

    private static IConsentService? Consent => Core.GetService<IConsentService>();

    private static IFirebaseRemoteConfigService? RemoteConfig => Core.GetService<IFirebaseRemoteConfigService>();

    private static ConsentStatus StatusOf(ConsentType type) => Consent?.GetConsentStatus(type) ?? ConsentStatus.Unknown;

    /// <summary>What the run report shows of the facade.</summary>
    public static KestroReport GetReport()
    {
        var state = State;
        var k = Live;
        return new KestroReport
        {
            Started = state?.Instance is not null,
            Destroyed = state?.WasDestroyed ?? false,
            CoreInitialized = state?.CoreInitialized ?? false,
            AttributionStarted = k?.appsFlyer is not null,
            AdsInitialized = state?.InitializationComplete ?? false,
            ProviderCreated = k?.adsProvider is not null,
            FirstSession = k?.isFirstSession ?? false,
            Interstitial = state?.Counts(KestroReport.InterstitialEvents) ?? new(),
            Rewarded = state?.Counts(KestroReport.RewardedEvents) ?? new(),
            Banner = state?.Counts(KestroReport.BannerEvents) ?? new(),
        };
    }
}
