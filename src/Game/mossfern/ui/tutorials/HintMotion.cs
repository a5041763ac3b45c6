using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI;

/// <summary>The timed steps the hints are built from; all run on scaled time in the routines of the hint's own object.</summary>
internal static class HintMotion
{
    /// <summary>The in-out curve of the hints.</summary>
    internal static readonly AnimationCurve InOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Runs <paramref name="body"/> at once and then every <paramref name="period"/> seconds, each run as its own routine.</summary>
    internal static IEnumerator<Wait> Repeat(Behaviour host, float period, Func<IEnumerator<Wait>> body)
    {
        while (true)
        {
            host.StartRoutine(body());
            // A zero period would spin in one frame; one cycle per frame is the fastest sensible pace.
            if (period > 0f) yield return Wait.Seconds(period);
            else yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Feeds <paramref name="apply"/> the progress 0..1 over <paramref name="duration"/> seconds through
    /// <paramref name="curve"/> (linear when null), once now and once per frame; the last call gets 1.
    /// With <paramref name="pingPong"/> it then runs back to 0 over the same time.
    /// </summary>
    internal static IEnumerator<Wait> Interpolate(float duration, AnimationCurve? curve, Action<float> apply, bool pingPong = false)
    {
        foreach (var w in OneWay(duration, curve, apply, forward: true)) yield return w;
        if (!pingPong) yield break;
        foreach (var w in OneWay(duration, curve, apply, forward: false)) yield return w;
    }

    private static IEnumerable<Wait> OneWay(float duration, AnimationCurve? curve, Action<float> apply, bool forward)
    {
        float t = 0f;
        while (t < duration)
        {
            float p = t / duration;
            apply(Shape(curve, forward ? p : 1f - p));
            yield return Wait.NextFrame;
            t += Time.deltaTime;
        }
        apply(Shape(curve, forward ? 1f : 0f));
    }

    private static float Shape(AnimationCurve? curve, float p) => curve?.Evaluate(p) ?? p;

    /// <summary>Waits <paramref name="seconds"/> of scaled time, then runs <paramref name="next"/>.</summary>
    internal static IEnumerator<Wait> After(float seconds, IEnumerator<Wait> next)
    {
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        yield return Wait.For(next);
    }
}
