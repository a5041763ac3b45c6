using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Mossfern.UI;

/// <summary>The timed steps the hints are built from; all run on scaled time in the routines of the hint's own object.</summary>
internal static class HintMotion
{
    /// <summary>The in-out curve of the hints.</summary>
    internal static readonly AnimationCurve InOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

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
    /// Timed legs played one after another (after an optional delay), as a routine a hint keeps and starts
    /// again every cycle, so a repeating hint makes no garbage. Each leg feeds its handler the progress 0..1
    /// over its length through its curve (linear when null), once at its start and once per frame, the last
    /// call getting 1 — or the same backward, from 1 to 0 (a ping-pong is a forward and a backward leg). The
    /// next leg starts in the frame the last one ends. While a run still goes on, <see cref="Start"/> runs a
    /// twin kept beside it.
    /// </summary>
    internal sealed class Legs : IEnumerator<Wait>
    {
        private struct Leg
        {
            public Action<float> Apply;
            public bool Backward;
            public float Duration;
            public AnimationCurve? Curve;
        }

        private readonly Leg[] legs;
        private Legs? twin;
        private float delay, t;
        private int leg, phase;
        private RoutineHandle run;

        /// <summary>The legs' handlers, in order, each forward or backward.</summary>
        public Legs(params (Action<float> Apply, bool Backward)[] handlers)
        {
            legs = new Leg[handlers.Length];
            for (int i = 0; i < legs.Length; i++) legs[i] = new Leg { Apply = handlers[i].Apply, Backward = handlers[i].Backward };
        }

        private Legs(Leg[] like) => legs = (Leg[])like.Clone();

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        /// <summary>Sets leg <paramref name="i"/>'s length and curve (null: linear) for the next runs.</summary>
        public Legs Set(int i, float seconds, AnimationCurve? curve)
        {
            legs[i].Duration = seconds;
            legs[i].Curve = curve;
            return this;
        }

        /// <summary>Runs the legs on <paramref name="host"/>, after <paramref name="delaySeconds"/> of scaled time.</summary>
        public void Start(Behaviour host, float delaySeconds = 0f)
        {
            var it = this;
            if (run.IsRunning)
            {
                it = twin ??= new Legs(legs);
                if (it.run.IsRunning) it = new Legs(legs);
                else legs.CopyTo(it.legs, 0);
            }
            it.delay = delaySeconds;
            it.phase = 0;
            it.run = host.StartRoutine(it);
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    leg = 0;
                    t = 0f;
                    phase = 1;
                    if (delay > 0f)
                    {
                        phase = 3;
                        Current = Wait.Seconds(delay);
                        return true;
                    }
                    return Step();
                case 1:
                    t += Time.deltaTime;
                    return Step();
                case 3: // the delay is over: the first leg starts now
                    phase = 1;
                    return Step();
                default:
                    return false;
            }
        }

        // At time t into the current leg: feed it and wait a frame, or end it and go on with the next.
        private bool Step()
        {
            while (leg < legs.Length)
            {
                ref var l = ref legs[leg];
                if (t < l.Duration)
                {
                    float p = t / l.Duration;
                    l.Apply(Shape(l.Curve, l.Backward ? 1f - p : p));
                    Current = Wait.NextFrame;
                    return true;
                }
                l.Apply(Shape(l.Curve, l.Backward ? 0f : 1f));
                leg++;
                t = 0f;
            }
            phase = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
    }

    private static float Shape(AnimationCurve? curve, float p) => curve?.Evaluate(p) ?? p;
}
