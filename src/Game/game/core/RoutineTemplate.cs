using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Ready-made timed routines hosted on a scene component: delayed and repeated actions, and simple
/// interpolations. Each returns the routine's handle; the routine stops with its host like any other.
/// </summary>
public static class RoutineTemplate
{
    /// <summary>Runs <paramref name="action"/> in the frame after this one.</summary>
    public static RoutineHandle DelayFrame(Behaviour host, Action action) => DelayFrames(host, 1, action);

    public static RoutineHandle DelayFrames(Behaviour host, int frames, Action action) => host.StartRoutine(AfterFrames(frames, action));

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game (or real) time.</summary>
    public static RoutineHandle Delay(Behaviour host, float seconds, Action action, bool realTime = false) =>
        host.StartRoutine(AfterSeconds(seconds, action, realTime));

    /// <summary>Runs <paramref name="action"/> every <paramref name="interval"/> seconds, <paramref name="count"/> times (negative: forever).</summary>
    public static RoutineHandle Repeat(Behaviour host, float interval, Action action, int count = -1, bool realTime = false) =>
        host.StartRoutine(Repeating(interval, action, count, realTime));

    public static RoutineHandle MoveTo(Behaviour host, Transform target, Vector3 to, float duration, bool realTime = false)
    {
        var from = target.position;
        return Interpolate(host, duration, realTime, t => target.position = Vector3.Lerp(from, to, t));
    }

    public static RoutineHandle RotateTo(Behaviour host, Transform target, Quaternion to, float duration, bool realTime = false)
    {
        var from = target.rotation;
        return Interpolate(host, duration, realTime, t => target.rotation = Quaternion.Slerp(from, to, t));
    }

    public static RoutineHandle ScaleTo(Behaviour host, Transform target, Vector3 to, float duration, bool realTime = false)
    {
        var from = target.localScale;
        return Interpolate(host, duration, realTime, t => target.localScale = Vector3.Lerp(from, to, t));
    }

    public static RoutineHandle ColorTo(Behaviour host, Func<Color> get, Action<Color> set, Color to, float duration, bool realTime = false)
    {
        var from = get();
        return Interpolate(host, duration, realTime, t => set(Color.LerpUnclamped(from, to, t)));
    }

    public static RoutineHandle AlphaTo(Behaviour host, Func<float> get, Action<float> set, float to, float duration, bool realTime = false)
    {
        var from = get();
        return Interpolate(host, duration, realTime, t => set(Mathx.LerpUnclamped(from, to, t)));
    }

    /// <summary>Calls <paramref name="apply"/> every frame with the linear progress 0..1, ending with exactly 1.</summary>
    public static RoutineHandle Interpolate(Behaviour host, float duration, bool realTime, Action<float> apply) =>
        host.StartRoutine(Interpolation(duration, realTime, apply));

    private static IEnumerator<Wait> AfterFrames(int frames, Action action)
    {
        yield return Wait.Frames(frames);
        action();
    }

    private static IEnumerator<Wait> AfterSeconds(float seconds, Action action, bool realTime)
    {
        yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        action();
    }

    private static IEnumerator<Wait> Repeating(float interval, Action action, int count, bool realTime)
    {
        for (int i = 0; count < 0 || i < count; i++)
        {
            yield return realTime ? Wait.RealSeconds(interval) : Wait.Seconds(interval);
            action();
        }
    }

    private static IEnumerator<Wait> Interpolation(float duration, bool realTime, Action<float> apply)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            apply(elapsed / duration);
            yield return Wait.NextFrame;
            elapsed += realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        }
        apply(1f);
    }
}
