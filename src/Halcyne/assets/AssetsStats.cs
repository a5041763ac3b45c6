using Snackwick.Engine;

namespace Halcyne.Assets;

/// <summary>What the assets service did in one run, kept per engine so the run report can read it after the core has stopped.</summary>
public sealed class AssetsStats : IEngineSystem
{
    private int downloadsSucceeded, downloadsFailed;

    public int DownloadsSucceeded => Volatile.Read(ref downloadsSucceeded);
    public int DownloadsFailed => Volatile.Read(ref downloadsFailed);

    /// <summary>Configured variants found up to date at the last check.</summary>
    public int ResourcesUpToDate { get; internal set; }

    /// <summary>Configured variants in the catalogue at the last check.</summary>
    public int ResourcesConfigured { get; internal set; }

    /// <summary>The last failure's text, if any.</summary>
    public string? LastError { get; internal set; }

    internal void CountDownload(bool success)
    {
        if (success) Interlocked.Increment(ref downloadsSucceeded);
        else Interlocked.Increment(ref downloadsFailed);
    }

    /// <summary>The stats of the current engine (a detached set when none runs).</summary>
    public static AssetsStats Current => Engine.Current is { } engine ? For(engine) : new AssetsStats();

    public static AssetsStats For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<AssetsStats>();
        if (existing != null) return existing;
        var created = new AssetsStats();
        engine.AddSystem(created);
        return created;
    }

    /// <summary>Bytes of every file under the cache folders of <paramref name="persistentDataPath"/>.</summary>
    public static long BytesInCache(string persistentDataPath)
    {
        long total = 0;
        foreach (var folder in new[] { AssetsPaths.BundlesDirectory, AssetsPaths.TemporaryDirectory })
        {
            var directory = new DirectoryInfo(Path.Combine(persistentDataPath, folder));
            if (!directory.Exists) continue;
            foreach (var file in directory.EnumerateFiles("*", SearchOption.AllDirectories)) total += file.Length;
        }
        return total;
    }
}
