namespace Halcyne.Assets;

/// <summary>Registers the assets service with the run's service core.</summary>
public sealed class AssetsModule : ICoreModule
{
    public string Name => "assets";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<AssetsService>();
    }
}
