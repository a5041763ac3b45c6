namespace Halcyne.Metadata;

/// <summary>Application metadata: store identifier and policy addresses.</summary>
public sealed class MetadataModule : ICoreModule
{
    public string Name => "metadata";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<ApplicationMetadataService>();
    }
}
