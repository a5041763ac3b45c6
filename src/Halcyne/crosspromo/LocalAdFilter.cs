using Snackwick.Outside.Device;

namespace Halcyne.CrossPromo;

/// <summary>Hides ads of apps that are already installed on the device (asks the device's package list).</summary>
public sealed class LocalAdFilter : IAdFilter
{
    public void Initialize() { }

    public void Deinitialize() { }

    public bool CanShowAd(AdFilterArgs args)
    {
        try
        {
            return InstalledApps.Current?.GetLaunchIntent(args.bundleId) == null;
        }
#pragma warning disable CA1031 // any failure of the device query means "not known to be installed"
        catch (Exception)
        {
            return true;
        }
#pragma warning restore CA1031
    }
}

/// <summary>Accepts every ad (runs outside a device).</summary>
public sealed class EditorAdFilter : IAdFilter
{
    public void Initialize() { }

    public void Deinitialize() { }

    public bool CanShowAd(AdFilterArgs args) => true;
}
