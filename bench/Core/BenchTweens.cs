using Snackwick.Engine;

namespace Snackwick.Bench.Core;

using Engine = Snackwick.Engine.Engine;

/// <summary>Starts the frame benchmark's tweens; returns how many run.</summary>
internal static class BenchTweens
{
    public static int Start(Engine engine, float[] sink, int count) =>
        Tweening.TweenBench.StartFrameTweens(engine, sink, count);
}
