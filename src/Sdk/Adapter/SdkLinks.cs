using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>The analytics calls the adapter, the tracker and attribution make (the framework's analytics service).</summary>
internal interface IAnalyticsLink
{
    void LogEvent(string name, IReadOnlyDictionary<string, object> parameters);
    void LogEventOnce(string name);
    void SetUserPropertyString(string name, string value);
    string AppInstanceId { get; }
}

/// <summary>The app-event calls the tracker makes on the social SDK.</summary>
internal interface IAppEventsLink
{
    bool IsInitialized { get; }
    void LogAppEvent(string name);
    void LogPurchase(double amount, string currency);
}

/// <summary>
/// What the adapter, the impression tracker and the attribution provider need from the rest of the SDK
/// and the framework: parameters, the advertising-identifier consent, analytics, app events and the
/// remote configuration. One object per provider, so a test can hand each piece its own fakes; the
/// default reads the facade and the service core of the running engine.
/// </summary>
internal sealed class SdkLinks
{
    public Func<string, string> GetParameter { get; init; } = Kestro.GetParameter;
    public Func<string, string> GetLocalParameter { get; init; } = Kestro.GetLocalParameter;

    /// <summary>The advertising-identifier consent: true granted, false denied or unknown, null when there is no consent service.</summary>
    public Func<bool?> AdvertisingIdGranted { get; init; } = () =>
        Halcyne.Core.GetService<Halcyne.Privacy.IConsentService>() is { } consent
            ? consent.GetConsentStatus(Halcyne.Privacy.ConsentType.AdvertisingIdentifier) == Halcyne.Privacy.ConsentStatus.Granted
            : null;

    /// <summary>Null when the analytics service is not registered.</summary>
    public Func<IAnalyticsLink?> Analytics { get; init; } = () =>
        Halcyne.Core.GetService<Halcyne.Firebase.IFirebaseAnalyticsService>() is { } service ? new FirebaseAnalyticsLink(service) : null;

    public Func<IAppEventsLink?> AppEvents { get; init; } = DefaultAppEvents();

    public Func<bool> RemoteConfigLoaded { get; init; } = () => RemoteService()?.IsRemoteConfigLoaded ?? false;

    public Func<IReadOnlyDictionary<string, string>?> RemoteConfig { get; init; } = () => RemoteService()?.RemoteConfig;

    /// <summary>The conversion reporter that receives lifetime revenue, when one exists.</summary>
    public Func<ConversionReporter?> ConversionReporter { get; init; } = () => Tolvane.HyperCasual.ConversionReporter.Instance;

    /// <summary>Device memory in megabytes, for the mediation segment.</summary>
    public Func<long> DeviceMemoryMegabytes { get; init; } = () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public static SdkLinks Default() => new();

    private static Halcyne.Firebase.IFirebaseRemoteConfigService? RemoteService() =>
        Halcyne.Core.GetService<Halcyne.Firebase.IFirebaseRemoteConfigService>();

    // The social SDK of the run is looked up now, while the engine may still add systems, not in a callback.
    private static Func<IAppEventsLink?> DefaultAppEvents()
    {
        if (Engine.Current is not { } engine) return () => null;
        var link = new SocialAppEventsLink(Snackwick.Outside.Social.DesktopSocialSdk.For(engine));
        return () => link;
    }

    private sealed class SocialAppEventsLink(Snackwick.Outside.Social.ISocialSdk social) : IAppEventsLink
    {
        public bool IsInitialized => social.IsInitialized;
        public void LogAppEvent(string name) => social.LogAppEvent(name);
        public void LogPurchase(double amount, string currency) => social.LogPurchase(amount, currency);
    }

    private sealed class FirebaseAnalyticsLink(Halcyne.Firebase.IFirebaseAnalyticsService service) : IAnalyticsLink
    {
        public string AppInstanceId => service.AppInstanceId;
        public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => service.LogEvent(name, parameters);
        public void LogEventOnce(string name) => service.LogEventOnce(name);
        public void SetUserPropertyString(string name, string value) => service.SetUserPropertyString(name, value);
    }
}
