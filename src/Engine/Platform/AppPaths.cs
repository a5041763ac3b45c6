/*
 * Holds three folder paths that stay as given at construction, and works out per-user defaults for
 * two of them from the environment. The static defaults only build strings; they neither create a
 * folder nor check that it exists.
 */
namespace Snackwick.Engine;

/// <summary>The application's folders, fixed when the engine starts.</summary>
public sealed class AppPaths
{
    internal AppPaths(string persistentData, string temporaryCache, string streamingAssets)
    {
        PersistentData = persistentData;
        TemporaryCache = temporaryCache;
        StreamingAssets = streamingAssets;
    }

    public string PersistentData { get; }
    public string TemporaryCache { get; }
    public string StreamingAssets { get; }

    /// <summary>The default saved-data folder: $XDG_DATA_HOME/Snackwick, else ~/.local/share/Snackwick.</summary>
    public static string DefaultPersistentData(string product = "Snackwick")
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is ignored like an unset one, as it would shift with the working
        // directory; "/srv/d" gives "/srv/d/Snackwick".
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        // Keep product relative: Path.Combine drops baseDir when the second part is rooted.
        return Path.Combine(baseDir, product);
    }

    /// <summary>The default cache folder: $XDG_CACHE_HOME/Snackwick, else ~/.cache/Snackwick.</summary>
    public static string DefaultTemporaryCache(string product = "Snackwick")
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // Same rule as for saved data: "cache" is not rooted, so ~/.cache is used.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, product);
    }
}
