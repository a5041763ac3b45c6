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

    /// <summary>Runs <paramref name="body"/> at once and then every <paramref name="period"/> seconds.</summary>
    internal static IEnumerator<Wait> Repeat(float period, Action body)
    {
        while (true)
        {
            body();
            if (period > 0f) yield return Wait.Seconds(period);
            else yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// <see cref="Interpolate"/> (after an optional delay, like <see cref="After"/>) as a routine a hint keeps
    /// and starts again every cycle, so a repeating hint makes no garbage. <see cref="Start"/> hands out this
    /// one when its last run is over, else a new one (which the caller keeps from then on).
    /// </summary>
    internal sealed class Interpolation : IEnumerator<Wait>
    {
        private readonly Action<float> apply;
        private float delay, duration;
        private AnimationCurve? curve;
        private bool pingPong, forward;
        private int phase;
        private float t;
        private RoutineHandle run;

        public Interpolation(Action<float> apply) => this.apply = apply;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        /// <summary>Starts a run on <paramref name="host"/>; returns the instance that runs (keep it for the next cycle).</summary>
        public Interpolation Start(Behaviour host, float delaySeconds, float seconds, AnimationCurve? shape, bool andBack)
        {
            var it = run.IsRunning ? new Interpolation(apply) : this;
            it.delay = delaySeconds;
            it.duration = seconds;
            it.curve = shape;
            it.pingPong = andBack;
            it.phase = 0;
            it.run = host.StartRoutine(it);
            return it;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    phase = 1;
                    if (delay > 0f)
                    {
                        Current = Wait.Seconds(delay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    forward = true;
                    t = 0f;
                    goto case 2;
                case 2:
                    if (t < duration)
                    {
                        float p = t / duration;
                        apply(Shape(curve, forward ? p : 1f - p));
                        phase = 3;
                        Current = Wait.NextFrame;
                        return true;
                    }
                    apply(Shape(curve, forward ? 1f : 0f));
                    if (forward && pingPong)
                    {
                        forward = false;
                        t = 0f;
                        goto case 2;
                    }
                    phase = 4;
                    return false;
                case 3:
                    t += Time.deltaTime;
                    phase = 2;
                    goto case 2;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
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
