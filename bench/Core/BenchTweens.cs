using Snackwick.Engine;

namespace Snackwick.Bench.Core;

using Engine = Snackwick.Engine.Engine;

/// <summary>Starts the frame benchmark's tweens; returns their setters for the plain loop to call.</summary>
internal static class BenchTweens
{
    public static Action<float>[] Start(Engine engine, float[] sink, int count) =>
        Tweening.TweenBench.StartFrameTweens(engine, sink, count);
}
