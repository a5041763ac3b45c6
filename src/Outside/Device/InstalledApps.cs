using System.Collections.Concurrent;
using Snackwick.Engine;

namespace Snackwick.Outside.Device;

/// <summary>
/// The device's package manager as far as the ad filter needs it: which other apps are installed. The
/// desktop has none of the publisher's apps, so the list starts empty; a run or a test adds package
/// identifiers to it. One per engine; safe from any thread.
/// </summary>
public sealed class InstalledApps : IEngineSystem
{
    private readonly ConcurrentDictionary<string, byte> packages = new(StringComparer.Ordinal);

    private InstalledApps() { }

    public static InstalledApps For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<InstalledApps>();
        if (existing is not null) return existing;
        var created = new InstalledApps();
        engine.AddSystem(created);
        return created;
    }

    public static InstalledApps? Current => Snackwick.Engine.Engine.Current is { } e ? For(e) : null;

    public void Install(string packageId) => packages[packageId] = 0;

    public void Uninstall(string packageId) => packages.TryRemove(packageId, out _);

    /// <summary>The launch address of an installed package, or null when it is not installed.</summary>
    public string? GetLaunchIntent(string? packageId) =>
        !string.IsNullOrEmpty(packageId) && packages.ContainsKey(packageId) ? "launch:" + packageId : null;
}
