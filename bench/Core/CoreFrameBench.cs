using System.Diagnostics;
using Snackwick.Engine;

namespace Snackwick.Bench.Core;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// One frame step with 10,000 active components, 10,000 running routines and 10,000 running tweens,
/// against a plain loop that calls the same 30,000 delegates. Both are measured in one run, so the
/// ratio holds on a noisy machine.
/// </summary>
internal static class CoreFrameBench
{
    private const int N = 10_000;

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

    public static void Run(int frames = 600)
    {
        using var engine = new Engine(new EngineOptions { PersistPreferences = false });
        var sink = new float[N];
        var tweenSink = new float[N];
        var hosts = new Spinner[N];
        for (int i = 0; i < N; i++)
        {
            var go = new GameObject("o" + i);
            hosts[i] = go.AddComponent<Spinner>();
        }
        engine.Step(1 / 60f);
        for (int i = 0; i < N; i++) hosts[i].StartRoutine(Ticker(sink, i));
        int tweens = BenchTweens.Start(engine, tweenSink, N);
        for (int i = 0; i < 120; i++) engine.Step(1 / 60f);

        // Baseline: the same amount of per-object work through plain delegates.
        var calls = new Action[3 * N];
        float acc = 0;
        for (int i = 0; i < N; i++)
        {
            var h = hosts[i];
            int k = i;
            calls[i] = () => h.Acc += 1 / 60f;
            calls[N + i] = () => sink[k] += 1f;
            calls[2 * N + i] = () => tweenSink[k] = tweenSink[k] * 0.5f + 0.5f;
        }

        var engineTimes = new List<double>();
        var plainTimes = new List<double>();
        long allocated = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < frames; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(1 / 60f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            engineTimes.Add(sw.Elapsed.TotalMicroseconds);

            sw.Restart();
            for (int i = 0; i < calls.Length; i++) calls[i]();
            sw.Stop();
            plainTimes.Add(sw.Elapsed.TotalMicroseconds);
        }
        acc += hosts[0].Acc;
        engineTimes.Sort();
        plainTimes.Sort();
        double e = engineTimes[engineTimes.Count / 2], p = plainTimes[plainTimes.Count / 2];
        Console.WriteLine($"core frame: {N} components, {engine.Routines.Count} routines, {tweens} tweens");
        Console.WriteLine($"  engine step median   {e,9:F1} µs");
        Console.WriteLine($"  plain 30k delegates  {p,9:F1} µs");
        Console.WriteLine($"  ratio                {e / p,9:F2}x (goal <= 2x)");
        Console.WriteLine($"  allocated per frame  {allocated / (double)frames,9:F1} bytes (goal 0)");
        if (acc < 0) Console.WriteLine(acc);
    }
}
