namespace Halcyne.Assets;

/// <summary>The "assets" part of the run report.</summary>
public sealed record AssetsReport(int ResourcesConfigured, int ResourcesUpToDate, int DownloadsDone, int DownloadsFailed, long BytesInCache, string? LastError)
{
    /// <summary>The figures of <paramref name="engine"/>'s run; the cache is measured under its persistent data folder.</summary>
    public static AssetsReport Of(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string persistentDataPath = engine.Paths.PersistentData;
        var stats = AssetsStats.For(engine);
        return new AssetsReport(stats.ResourcesConfigured, stats.ResourcesUpToDate, stats.DownloadsSucceeded, stats.DownloadsFailed,
            AssetsStats.BytesInCache(persistentDataPath), stats.LastError);
    }
}
