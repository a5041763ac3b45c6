namespace Halcyne.CrossPromo;

/// <summary>Registers the cross-promotion service with the run's service core.</summary>
public sealed class CrossPromoModule : ICoreModule
{
    public string Name => "crossPromo";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<CrossPromoService>();
    }
}
