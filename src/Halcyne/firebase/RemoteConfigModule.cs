namespace Halcyne.Firebase;

/// <summary>Remote configuration: the service, and the desktop implementation the service and the core's handler share.</summary>
public sealed class RemoteConfigModule : ICoreModule
{
    public string Name => "remoteConfig";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        FirebaseRemoteConfigImplementation.Use(typeof(DesktopFirebaseRemoteConfig));
        registry.Register<FirebaseRemoteConfigService>();
    }
}
