using System.Diagnostics;
using Snackwick.Engine;

namespace Snackwick.Bench.Core;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// One frame step with 10,000 active components, 10,000 running routines and 10,000 running tweens,
/// against a plain loop that calls 30,000 delegates doing the same per-object work: the component's
/// handler body (delta time read through the facade), the routine's body, and the tween's own setter.
/// Engine frames and plain loops alternate in one run after a warm-up of at least 0.5 s (so tiered
/// compilation has settled), and the medians are compared, so the ratio holds on a noisy machine; the whole
/// comparison runs in three blocks and the median block is the figure.
/// The same comparison is then made for each kind alone.
/// </summary>
internal static class CoreFrameBench
{
    // SNACKWICK_CORE_OBJECTS=n runs n of each kind instead (a thousand fit the processor's caches: what is
    // left is the engine's own work per object, without the waits on memory).
    private static readonly int N = int.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_CORE_OBJECTS"), out var n) && n > 0 ? n : 10_000;
    private const int WarmRounds = 200;
    private const int WarmMilliseconds = 500;
    private const int AllBlocks = 3;

    private sealed class Spinner : Behaviour
    {
        public float Acc;
        protected override void Update() => Acc += Time.deltaTime;
    }

    private static IEnumerator<Wait> Ticker(float[] sink, int i)
    {
        while (true)
        {
            sink[i] += 1f;
            yield return Wait.NextFrame;
        }
    }

    [Flags]
    private enum Kinds { None = 0, Components = 1, Routines = 2, Tweens = 4, All = 7 }

    public static void Run(int frames = 600)
    {
        // Three blocks, each with a fresh engine and its own alternation of frames and plain loops; the block
        // with the median ratio is shown, so that one block caught by a burst of load on a shared machine
        // does not decide the figure. Every block's ratio is printed beside it.
        var blocks = new Result[AllBlocks];
        for (int b = 0; b < AllBlocks; b++) blocks[b] = Measure(Kinds.All, frames);
        var byRatio = blocks.OrderBy(r => r.EngineUs / r.PlainUs).ToArray();
        var all = byRatio[AllBlocks / 2];
        Console.WriteLine($"core frame: {all.Components} components, {all.Routines} routines, {all.Tweens} tweens; " +
            $"{frames} measured frames after at least {WarmRounds} and {WarmMilliseconds} ms of warm-up, in {AllBlocks} blocks");
        Console.WriteLine($"  engine step median   {all.EngineUs,9:F1} µs");
        Console.WriteLine($"  plain {3 * N / 1000}k delegates  {all.PlainUs,9:F1} µs");
        Console.WriteLine($"  ratio                {all.EngineUs / all.PlainUs,9:F2}x (goal <= 1.8x), the median block of " +
            string.Join(" / ", blocks.Select(r => $"{r.EngineUs / r.PlainUs:F2}x")));
        Console.WriteLine($"  allocated per frame  {all.Bytes,9:F1} bytes (goal 0)");
        Console.WriteLine($"  per phase (average of the engine's own timings): {all.Phases}");
        var idle = Measure(Kinds.None, frames);
        Console.WriteLine($"  step of an empty engine {all.EmptyUs:F1} µs; with {N} objects and nothing running {idle.EngineUs:F1} µs");
        foreach (var kind in new[] { Kinds.Components, Kinds.Routines, Kinds.Tweens })
        {
            var m = Measure(kind, frames);
            double perObject = (m.EngineUs - idle.EngineUs) * 1000 / N;
            Console.WriteLine($"  {kind,-10} alone: engine {m.EngineUs,7:F1} µs ({perObject,5:F1} ns each over the idle step), " +
                $"plain {m.PlainUs,7:F1} µs ({m.PlainUs * 1000 / N:F1} ns each), {m.Bytes:F1} bytes per frame");
        }
    }

    private readonly record struct Result(int Components, int Routines, int Tweens,
        double EngineUs, double PlainUs, double EmptyUs, double Bytes, string Phases);

    private static Result Measure(Kinds kinds, int frames)
    {
        double emptyUs;
        using (var empty = new Engine(new EngineOptions { PersistPreferences = false }))
        {
            Action noop = static () => { };
            emptyUs = Alternate(() => empty.Step(1 / 60f), noop, frames).EngineUs;
        }

        using var engine = new Engine(new EngineOptions { PersistPreferences = false });
        var sink = new float[N];
        var tweenSink = new float[N];
        var hosts = new Spinner[N];
        var calls = new List<Action>(3 * N);
        for (int i = 0; i < N; i++)
        {
            var go = new GameObject("o" + i);
            hosts[i] = go.AddComponent<Spinner>();
            if ((kinds & Kinds.Components) == 0) hosts[i].enabled = false;
        }
        engine.Step(1 / 60f);
        if ((kinds & Kinds.Components) != 0)
        {
            foreach (var h in hosts) calls.Add(() => h.Acc += Time.deltaTime);
        }
        if ((kinds & Kinds.Routines) != 0)
        {
            for (int i = 0; i < N; i++)
            {
                hosts[i].StartRoutine(Ticker(sink, i));
                int k = i;
                calls.Add(() => sink[k] += 1f);
            }
        }
        int tweens = 0;
        if ((kinds & Kinds.Tweens) != 0)
        {
            var setters = BenchTweens.Start(engine, tweenSink, N);
            tweens = engine.Tweens.ActiveCount;
            for (int i = 0; i < N; i++)
            {
                var set = setters[i];
                int k = i;
                calls.Add(() => set(tweenSink[k] * 0.5f + 0.25f));
            }
        }
        for (int i = 0; i < 120; i++) engine.Step(1 / 60f);

        var plainCalls = calls.ToArray();
        // The handler bodies read the clock through the facade, so the plain loop runs as engine code too.
        Action plainLoop = () => { foreach (var call in plainCalls) call(); };
        Action plain = () => engine.Run(plainLoop);
        var (engineUs, plainUs, bytes) = Alternate(() => engine.Step(1 / 60f), plain, frames);
        float acc = 0;
        foreach (var h in hosts) acc += h.Acc;
        if (acc < 0) Console.WriteLine(acc);
        return new Result((kinds & Kinds.Components) != 0 ? engine.Loop.UpdateCount : 0, engine.Routines.Count, tweens,
            engineUs, plainUs, emptyUs, bytes, Phases(engine.Timings));
    }

    /// <summary>Medians of engine frames and plain loops run in turn, after the warm-up; bytes are the engine's.</summary>
    private static (double EngineUs, double PlainUs, double Bytes) Alternate(Action step, Action plain, int frames)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WarmRounds || warm.ElapsedMilliseconds < WarmMilliseconds; i++)
        {
            step();
            plain();
        }
        GC.Collect();
        var engineTimes = new double[frames];
        var plainTimes = new double[frames];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < frames; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            step();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            engineTimes[round] = sw.Elapsed.TotalMicroseconds;

            sw.Restart();
            plain();
            sw.Stop();
            plainTimes[round] = sw.Elapsed.TotalMicroseconds;
        }
        Array.Sort(engineTimes);
        Array.Sort(plainTimes);
        return (engineTimes[frames / 2], plainTimes[frames / 2], allocated / (double)frames);
    }

    /// <summary>The phases that took any time, with their average microseconds.</summary>
    internal static string Phases(EngineTimings timings) =>
        string.Join(", ", Enum.GetValues<EnginePhase>()
            .Where(p => timings.AverageMs(p) >= 0.0005)
            .Select(p => $"{p} {timings.AverageMs(p) * 1000:F0} µs"));
}
