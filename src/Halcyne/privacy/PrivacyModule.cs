using Halcyne.AdvertisingId;
using Halcyne.Data;
using Halcyne.Localization;

namespace Halcyne.Privacy;

/// <summary>
/// Consent and the advertising identifier, with the data and localisation services consent relies on:
/// the local data container and the built-in string table.
/// </summary>
public sealed class PrivacyModule : ICoreModule
{
    public string Name => "privacy";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<LocalDataService>();
        registry.Register<BuiltinLocalizationService>();
        registry.Register<DesktopAdvertisingIdService>();
        registry.Register<ConsentService>();
    }
}
