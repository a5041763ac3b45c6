using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// The framework modules this build carries, by short name, with their versions ("a.b.c.d/beta"),
/// followed by the build's identity ("Bundle Version", "Product Name", "Application Identifier"). Sent to
/// crash reporting as custom keys; attribution reads a few versions from it. Nothing decides on it.
/// The in-app purchase and advertisements modules are not part of this build, so their names are absent.
/// </summary>
public static class HCCoreModules
{
    public const string CrossPromo = "CrossPromo";
    public const string CrossPromoZelvo = "CrossPromo.Zelvo";
    public const string Store = "Store";
    public const string StoreGooglePlay = "Store.GooglePlay";
    public const string Advertisements = "Advertisements";

    private static readonly (string Name, string Version)[] FrameworkModules =
    [
        ("Core", "4.12.0.3/beta"),
        ("Core.Config", "4.12.0.3/beta"),
        ("Logger", "2.6.1.0/beta"),
        ("Utility", "3.4.2.1/beta"),
        ("Utility.Threading", "3.4.2.1/beta"),
        ("Utility.Web", "3.4.0.7/beta"),
        ("Privacy", "2.9.3.0/beta"),
        ("Privacy.PolicyPopup", "2.9.1.2/beta"),
        ("AdvertisingId", "1.3.0.4/beta"),
        ("Metadata", "1.7.2.0/beta"),
        ("Firebase", "5.1.0.2/beta"),
        ("Firebase.Analytics", "5.1.0.2/beta"),
        ("Firebase.Crashlytics", "5.1.0.1/beta"),
        ("Firebase.RemoteConfig", "5.2.1.0/beta"),
        (CrossPromo, "6.3.4.0/beta"),
        (CrossPromoZelvo, "6.3.2.5/beta"),
        ("Assets", "3.8.0.1/beta"),
        ("Assets.Cache", "3.8.0.1/beta"),
        ("Data", "2.2.5.0/beta"),
        ("Localization", "2.0.9.3/beta"),
        ("Audio", "1.9.1.0/beta"),
        ("UI", "4.0.3.2/beta"),
        ("UI.Windows", "4.0.3.2/beta"),
        ("States", "1.5.0.0/beta"),
        ("Activity", "1.2.4.1/beta"),
        ("WorkerTasks", "1.1.0.6/beta"),
        ("Plugins", "2.3.3.0/beta"),
        ("Plugins.Android", "2.3.3.0/beta"),
        ("DateTime", "1.0.8.2/beta"),
        ("Diagnostics", "1.4.1.0/beta"),
    ];

    /// <summary>The table in its fixed order, built on first use in a run (the identity entries come from the running application).</summary>
    public static IReadOnlyDictionary<string, string> Modules
    {
        get
        {
            var state = KestroState.Current;
            if (state?.Modules is { } built) return built;
            var table = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, version) in FrameworkModules) table.Add(name, version);
            bool running = Engine.Current is not null;
            table.Add("Bundle Version", running ? Application.version : "");
            table.Add("Product Name", running ? Application.productName : "");
            table.Add("Application Identifier", running ? Application.identifier : "");
            if (state is not null) state.Modules = table;
            return table;
        }
    }

    /// <summary>The version of module <paramref name="name"/> (the part before the first "/"), or "" when the table has no such module.</summary>
    public static string VersionOf(string name)
    {
        if (!Modules.TryGetValue(name, out var value)) return "";
        int slash = value.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? value : value[..slash];
    }
}
