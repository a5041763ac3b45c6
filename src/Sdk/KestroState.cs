using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// The facade's process-wide state, kept per engine so that a fresh engine (a test) starts the SDK fresh:
/// the instance, the destroyed and initialisation flags, the static events' handlers, the singletons of
/// the mechanisms, the conversion reporter and which provider classes the facade creates. Main thread only.
/// </summary>
internal sealed class KestroState : IEngineSystem
{
    /// <summary>Class names of the provider components the facade creates when nothing else was chosen.</summary>
    internal const string DefaultAdsProviderTypeName = "Tolvane.HyperCasual.IronSourceProvider";
    internal const string DefaultAttributionProviderTypeName = "Tolvane.HyperCasual.AppsFlyerProvider";

    private readonly Dictionary<string, int> eventCounts = new(StringComparer.Ordinal);

    private KestroState() { }

    public static KestroState For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<KestroState>();
        if (existing is not null) return existing;
        var created = new KestroState();
        engine.AddSystem(created);
        return created;
    }

    public static KestroState? Current => Engine.Current is { } e ? For(e) : null;

    public Kestro? Instance;
    public bool WasDestroyed;
    public bool InitializationComplete;
    public bool CoreInitialized;
    public ConversionReporter? ConversionReporter;
    public OrderedDictionary<string, string>? Modules;
    public BannerMechanism? Banner;
    public TesterGUI? Tester;

    /// <summary>Runs the mediation SDK's integration check (the QA panel's button); null when the build has none.</summary>
    public Action? IntegrationValidation;
    public readonly Handlers Events = new();

    /// <summary>The mediation provider's component class (a behaviour implementing <see cref="IAdsProvider"/>).</summary>
    public Type? AdsProviderType = ResolveDefault(DefaultAdsProviderTypeName, typeof(IAdsProvider));

    /// <summary>The attribution provider's component class (a behaviour implementing <see cref="IAttributionProvider"/>).</summary>
    public Type? AttributionProviderType = ResolveDefault(DefaultAttributionProviderTypeName, typeof(IAttributionProvider));

    /// <summary>The social SDK the facade initialises; the desktop one of the engine unless a test set another.</summary>
    public Snackwick.Outside.Social.ISocialSdk? SocialSdk;

    /// <summary>The local configuration's text to read instead of the built-in resource (tests and tools); null reads the resource.</summary>
    public string? LocalConfigurationText;

    /// <summary>Where the mechanisms get cross-promotion ads; null asks the cross-promotion service.</summary>
    public Func<CrossPromoUnit, CrossPromoAd?>? CrossPromoSource;

    public void Count(string name) => eventCounts[name] = eventCounts.GetValueOrDefault(name) + 1;

    public Dictionary<string, int> Counts(IEnumerable<string> names) => names.ToDictionary(n => n, n => eventCounts.GetValueOrDefault(n), StringComparer.Ordinal);

    private static Type? ResolveDefault(string name, Type contract)
    {
        var type = typeof(KestroState).Assembly.GetType(name, throwOnError: false);
        return type is not null && contract.IsAssignableFrom(type) && typeof(Behaviour).IsAssignableFrom(type) ? type : null;
    }

    /// <summary>The subscribers of the facade's static events.</summary>
    internal sealed class Handlers
    {
        public Action? VideoSuccessEvent, VideoFailEvent, VideoCancelEvent, VideoDisplayEvent, VideoClickEvent;
        public Action? InterstitialCloseEvent, InterstitialDisplayEvent, InterstitialClickEvent, InterstitialFailEvent;
        public Action? InitializationStartEvent, BannerDisplayEvent, BackFromBackgroundEvent, FbInitComplete;
        public Action<IReadOnlyDictionary<string, object?>>? ReceivedConversionData;
    }
}
