using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Halcyne;
using Halcyne.FilteredLogger.Config;
using Halcyne.FilteredLogger.Output;
using CoreConfig = Halcyne.Config.Config;

namespace Snackwick.Bench.Framework;

/// <summary>
/// The framework's hot paths: a log call every output filters out, a log call whose category rules need
/// the caller, loading the shipped configuration, and merging a 100-key patch. Runs without an engine,
/// on the framework's detached platform, with the shipped logger configuration (warnings and errors).
/// </summary>
[MemoryDiagnoser]
public class HalcyneBench
{
    private CoreConfig config = null!;
    private PropertyTree patchA = null!;
    private PropertyTree patchB = null!;
    private bool flip;

    public static void Run()
    {
        // In process: the bench project's assembly name differs from its project file name, which out-of-process runs require.
        var job = Job.ShortRun.WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance).WithId("short");
        var config = DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkRunner.Run(typeof(HalcyneBench), config);
        BenchmarkRunner.Run(typeof(HalcyneCategoryBench), config);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Info("warm-up"); // builds the logger with the shipped configurator
        config = ConfigTools.LoadConfig();
        var a = new StringBuilder("{\"bench\":{");
        var b = new StringBuilder("{\"bench\":{");
        for (int i = 0; i < 100; i++)
        {
            a.Append(i == 0 ? "" : ",").Append("\"key").Append(i).Append("\":\"a").Append(i).Append('"');
            b.Append(i == 0 ? "" : ",").Append("\"key").Append(i).Append("\":\"b").Append(i).Append('"');
        }
        patchA = PropertyTreeJson.Parse(a.Append("}}").ToString());
        patchB = PropertyTreeJson.Parse(b.Append("}}").ToString());
        config.Update(patchA);
    }

    [Benchmark(Description = "Log.Info filtered out by every output")]
    public void FilteredOut() => Log.Info("a line nobody wants");

    [Benchmark(Description = "load and parse the shipped configuration")]
    public CoreConfig LoadShipped() => ConfigTools.LoadConfig(forceReload: true);

    [Benchmark(Description = "apply a 100-key patch")]
    public void ApplyPatch()
    {
        flip = !flip;
        config.Update(flip ? patchB : patchA);
    }
}
/// <summary>A log call that passes the severity mask, so the rules need the caller's categories.</summary>
[MemoryDiagnoser]
public class HalcyneCategoryBench
{
    private readonly CategoryRules rules = new();

    private sealed class SilentOutput : ILoggerOutput
    {
        public void Log(object message, uint priority, Severity severity, object? context) { }
        public void Log(object message, uint priority, Severity severity) { }
    }

    /// <summary>Accepts info lines by mask, then rejects them by a rule on this type.</summary>
    private sealed class CategoryRules : ILoggerOutputConfig
    {
        public IList<CategoryConfig>? Categories { get; } =
        [
            new("Snackwick.Bench.Framework.HalcyneCategoryBench", Severity.None),
            new("Snackwick.Bench", Severity.Error),
            new("Halcyne.Privacy.ConsentService", Severity.All),
        ];
        public Severity TypeFilter => SeverityMask.Everything;
        public Type OutputProviderType => typeof(SilentOutput);
        public bool DisableBuiltInOutput => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Info("warm-up");
        Log.AddConfig(rules);
    }

    [GlobalCleanup]
    public void Cleanup() => Log.RemoveConfig(rules);

    [Benchmark(Description = "Log.Info through category rules (caller lookup)")]
    public void WithCategoryRules() => Log.Info("a line the rules look at");
}
