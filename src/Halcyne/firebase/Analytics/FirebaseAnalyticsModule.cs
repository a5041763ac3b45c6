/*
 * Adds the analytics and crash-report services to the registry it is given; a null registry throws
 * before either is registered.
 */
namespace Halcyne.Firebase;

/// <summary>The framework's analytics and crash-report services.</summary>
public sealed class FirebaseAnalyticsModule : ICoreModule
{
    public string Name => "Firebase analytics and crash reports";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<FirebaseAnalyticsService>();
        registry.Register<FirebaseCrashlyticsService>();
    }
}
