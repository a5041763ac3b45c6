using System.Diagnostics;
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Snackwick.Bench.Tweening;

/// <summary>
/// Frame cost of the tween manager: 10,000 running tweens, time per update and bytes allocated per
/// update in steady state, against a plain loop calling one setter delegate per tween; then the same
/// tweens on transforms through a real engine step, and a churn case where tweens end and are made
/// every frame (the pools must absorb it).
/// </summary>
public static class TweenBench
{
    private const int Count = 10_000;
    private const int WarmFrames = 200;
    private const int Frames = 2_000;

    private sealed class Box
    {
        public float Value;
        public Vector3 Position;
    }

    public static void Run()
    {
        Console.WriteLine($"tweens: {Count} running, {Frames} measured frames after at least {WarmFrames} warm-up frames and 0.5 s");
        var (plainNs, _) = PlainLoop();
        var (simpleNs, simpleBytes) = ManagerSimple();
        var (managerNs, managerBytes) = ManagerSteady();
        Console.WriteLine($"  plain loop of {Count} setter delegates: {plainNs / 1000.0:F1} µs per frame");
        Console.WriteLine($"  manager update, float tweens:        {simpleNs / 1000.0:F1} µs per frame ({simpleNs / plainNs:F2}x plain), {simpleBytes:F1} bytes per frame");
        Console.WriteLine($"  manager update, mixed tweens:        {managerNs / 1000.0:F1} µs per frame ({managerNs / plainNs:F2}x plain), {managerBytes:F1} bytes per frame");
        var (churnNs, churnBytes) = ManagerChurn();
        Console.WriteLine($"  manager update with 500 tweens ending and 500 made per frame: {churnNs / 1000.0:F1} µs per frame, {churnBytes:F1} bytes per frame");
        var (engineNs, engineBytes, tweenOnlyNs) = EngineTransforms();
        Console.WriteLine($"  engine step, {Count} transform tweens: {engineNs / 1000.0:F1} µs per frame ({tweenOnlyNs / 1000.0:F1} µs of it in tweens), {engineBytes:F1} bytes per frame");
    }

    /// <summary>
    /// Starts <paramref name="count"/> forever-looping float tweens on the engine, each writing one slot of
    /// <paramref name="sink"/>, for the whole-frame benchmark; returns their setters, so that its plain
    /// loop calls the very delegates the tweens call. The closures are made here, once; the frames that
    /// follow allocate nothing.
    /// </summary>
    public static Action<float>[] StartFrameTweens(Snackwick.Engine.Engine engine, float[] sink, int count)
    {
        var setters = new Action<float>[count];
        for (int i = 0; i < count; i++)
        {
            int k = i;
            Action<float> set = v => sink[k] = v;
            setters[i] = set;
            engine.Tweens.To(() => sink[k], set, 1f, 0.5f + (k % 10) * 0.05f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        return setters;
    }

    private static (double Ns, double Bytes) Measure(Action frame)
    {
        // Warm long enough for tiered compilation to settle on its optimised code.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WarmFrames || warm.ElapsedMilliseconds < 500; i++) frame();
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalNanoseconds / Frames, (double)bytes / Frames);
    }

    private static (double, double) PlainLoop()
    {
        var boxes = MakeBoxes();
        Action<object, float> set = static (o, v) => ((Box)o).Value = v;
        float t = 0f;
        return Measure(() =>
        {
            t += 1f / 60f;
            for (int i = 0; i < boxes.Length; i++) set(boxes[i], t);
        });
    }

    private static (double, double) ManagerSimple()
    {
        var m = new TweenManager(seed: 7);
        foreach (var b in MakeBoxes())
            m.To(b, static o => ((Box)o).Value, static (o, v) => ((Box)o).Value = v, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        return Measure(() => m.Update(1f / 60f, 1f / 60f));
    }

    private static (double, double) ManagerSteady()
    {
        var m = new TweenManager(seed: 7);
        var boxes = MakeBoxes();
        for (int i = 0; i < Count; i++)
        {
            var b = boxes[i];
            switch (i % 4)
            {
                case 0:
                    m.To(b, static o => ((Box)o).Value, static (o, v) => ((Box)o).Value = v, 10f, 1f + i % 7 * 0.1f)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    m.To(b, static o => ((Box)o).Position, static (o, v) => ((Box)o).Position = v, Vector3.One, 2f)
                        .SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
                    break;
                case 2:
                    m.Punch(b, static o => ((Box)o).Position, static (o, v) => ((Box)o).Position = v, new Vector3(0.3f), 0.5f, 3)
                        .SetLoops(-1);
                    break;
                default:
                    m.Sequence()
                        .Append(m.To(b, static o => ((Box)o).Value, static (o, v) => ((Box)o).Value = v, 5f, 0.5f))
                        .AppendCallback(static () => { })
                        .Append(m.Shake(b, static o => ((Box)o).Position, static (o, v) => ((Box)o).Position = v, new Vector3(0.2f), 0.5f))
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        return Measure(() => m.Update(1f / 60f, 1f / 60f));
    }

    private static (double, double) ManagerChurn()
    {
        var m = new TweenManager(seed: 7);
        var boxes = MakeBoxes();
        int next = 0;
        // 500 tweens of 1 s at 60 frames per second: about 30,000 alive, 500 ending and 500 made each frame.
        return Measure(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                var b = boxes[next++ % boxes.Length];
                m.To(b, static o => ((Box)o).Value, static (o, v) => ((Box)o).Value = v, 1f, 1f).SetEase(Ease.InOutSine);
            }
            m.Update(1f / 60f, 1f / 60f);
        });
    }

    private static (double, double, double) EngineTransforms()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var transforms = new Transform[Count];
        engine.Run(() =>
        {
            for (int i = 0; i < Count; i++)
            {
                var t = new GameObject("t" + i).transform;
                transforms[i] = t;
                if ((i & 1) == 0) t.TweenLocalMove(new Vector3(1f, 2f, 3f), 1f).SetLoops(-1, LoopType.Yoyo);
                else t.TweenLocalRotate(new Vector3(0f, 360f, 0f), 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            }
        });
        var (ns, bytes) = Measure(() => engine.Step(1f / 60f));
        var (tweenNs, _) = Measure(() => engine.Tweens.Update(1f / 60f, 1f / 60f));
        return (ns, bytes, tweenNs);
    }

    private static Box[] MakeBoxes()
    {
        var boxes = new Box[Count];
        for (int i = 0; i < Count; i++) boxes[i] = new Box();
        return boxes;
    }
}
