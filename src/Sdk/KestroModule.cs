using Halcyne;

namespace Tolvane.HyperCasual;

/// <summary>
/// The SDK's entry into the service core: a small service starts the
/// facade as soon as the core initialises its services, for runs where no game code starts it earlier.
/// Starting twice is harmless: the facade starts once per run.
/// </summary>
public sealed class KestroModule : ICoreModule
{
    public string Name => "Kestro";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<KestroStartService>();
    }
}

/// <summary>Starts the facade while the core initialises; the facade's own core step then runs when the core has succeeded.</summary>
[InitializeAfterServices("Halcyne.Privacy.IConsentService", "Halcyne.Firebase.IFirebaseRemoteConfigService", "Halcyne.CrossPromo.CrossPromoService", "Halcyne.Firebase.IFirebaseAnalyticsService", "Halcyne.Firebase.IFirebaseCrashlyticsService")]
public sealed class KestroStartService : CoreService, ICoreService
{
    protected override void Initialize() => Kestro.StartKestro();

    protected override void Deinitialize() { }
}
