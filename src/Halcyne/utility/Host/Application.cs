using Halcyne.Runtime;

namespace Halcyne.Host;

/// <summary>Cached application values, one set per run.</summary>
internal sealed record ApplicationValues(string DataPath, string PersistentDataPath, string TemporaryCachePath, string StreamingAssetsPath, bool IsBatchMode);

/// <summary>
/// Copies of the engine's application paths and flags, cached on the main thread so that code on any
/// thread can read them without calling the engine.
/// </summary>
public static class Application
{
    private static ApplicationValues Values
    {
        get
        {
            var runtime = HalcyneRuntime.Current;
            return runtime.Get<Cached>().Values ?? Cache(runtime);
        }
    }

    private sealed class Cached
    {
        public ApplicationValues? Values;
    }

    public static bool IsBatchMode => Values.IsBatchMode;
    public static string DataPath => Values.DataPath;
    public static string PersistentDataPath => Values.PersistentDataPath;
    public static string TemporaryCachePath => Values.TemporaryCachePath;
    public static string StreamingAssetsPath => Values.StreamingAssetsPath;

    /// <summary>Always true at run time: there are no editing tools in the product.</summary>
    public static bool ApplicationIsPlaying => true;

#if DEBUG
    public static bool IsDevelopmentBuild => true;
#else
    public static bool IsDevelopmentBuild => false;
#endif

    /// <summary>Copies the engine's values; run once at start-up on the main thread.</summary>
    public static void CacheRuntimeValues() => Cache(HalcyneRuntime.Current);

    private static ApplicationValues Cache(HalcyneRuntime runtime)
    {
        var p = runtime.Platform;
        var values = new ApplicationValues(p.DataPath, p.PersistentDataPath, p.TemporaryCachePath, p.StreamingAssetsPath, p.IsBatchMode);
        runtime.Get<Cached>().Values = values;
        return values;
    }
}
