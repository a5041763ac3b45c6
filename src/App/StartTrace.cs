using System.Diagnostics;
using Snackwick.Engine;

namespace Snackwick.App;

/// <summary>
/// With SNACKWICK_START_TRACE=1 the start of a run writes its milestones to the error stream: milliseconds
/// since the process started, and how long each step since the previous mark took. The frames before the
/// first uncovered one add their slowest engine phases.
/// </summary>
internal static class StartTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("SNACKWICK_START_TRACE") == "1";
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;
    private static double previous = SinceStart();
    private static double previousJit;

    public static double SinceStart() => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Mark(string what)
    {
        if (!On) return;
        double now = SinceStart();
        // Compilation time of the main thread: how much of each step was the JIT's first compile.
        double jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Console.Error.WriteLine($"start {now,7:F0} ms  +{now - previous,5:F0} (jit {jit - previousJit,4:F0}, {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false),5} methods)  {what}");
        previous = now;
        previousJit = jit;
    }

    public static void Frame(Snackwick.Engine.Engine engine)
    {
        if (!On) return;
        var t = engine.Timings;
        var top = Enum.GetValues<EnginePhase>().OrderByDescending(t.LastMs).Take(3).Select(p => $"{p} {t.LastMs(p):F0}");
        Mark($"frame {engine.Clock.frameCount} ({string.Join(", ", top)})");
    }
}
