using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// The facade's process-wide state, kept per engine so that a fresh engine (a test) starts the SDK fresh:
/// the instance, the destroyed and initialisation flags, the static events' handlers, the conversion
/// reporter and which provider classes the facade creates. Main thread only.
/// </summary>
internal sealed class KestroState : IEngineSystem
{
    /// <summary>Class names of the provider components the facade creates when nothing else was chosen.</summary>
    internal const string DefaultAdsProviderTypeName = "Tolvane.HyperCasual.IronSourceProvider";
    internal const string DefaultAttributionProviderTypeName = "Tolvane.HyperCasual.AppsFlyerProvider";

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
    public ConversionReporter? ConversionReporter;
    public OrderedDictionary<string, string>? Modules;

    /// <summary>The mediation provider's component class (a behaviour implementing <see cref="IAdsProvider"/>).</summary>
    public Type? AdsProviderType = ResolveDefault(DefaultAdsProviderTypeName, typeof(IAdsProvider));

    /// <summary>The attribution provider's component class (a behaviour implementing <see cref="IAttributionProvider"/>).</summary>
    public Type? AttributionProviderType = ResolveDefault(DefaultAttributionProviderTypeName, typeof(IAttributionProvider));

    private static Type? ResolveDefault(string name, Type contract)
    {
        var type = typeof(KestroState).Assembly.GetType(name, throwOnError: false);
        return type is not null && contract.IsAssignableFrom(type) && typeof(Behaviour).IsAssignableFrom(type) ? type : null;
    }
}
