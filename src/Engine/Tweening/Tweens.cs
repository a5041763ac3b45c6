using System.Numerics;

namespace Snackwick.Engine.Tweening;

/// <summary>
/// Static entry to the tweens of the current engine (<c>engine.Tweens</c>). Making a tween with no
/// engine running is a programming error and throws; killing and querying without one do nothing.
/// </summary>
public static class Tweens
{
    /// <summary>The current engine's manager, or null when there is none.</summary>
    public static TweenManager? Manager => Engine.Current?.Tweens;

    private static TweenManager Required =>
        Manager ?? throw new InvalidOperationException("No engine is running: tweens need an engine to drive them.");

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Required.To(getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Required.To(getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Required.To(getter, setter, end, duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Required.To(getter, setter, end, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Required.To(getter, setter, end, duration);

    public static Tween To(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Required.To(target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        Required.To(target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Required.To(target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 end, float duration) =>
        Required.To(target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) =>
        Required.To(target, getter, setter, end, duration);

    public static Sequence Sequence() => Required.Sequence();

    public static Tween DelayedCall(float delay, Action callback) => Required.DelayedCall(delay, callback);

    /// <summary>Kills the tweens of <paramref name="target"/>, first jumping them to their end when
    /// <paramref name="complete"/>; returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false) => Manager?.Kill(target, complete) ?? 0;

    public static int KillAll(bool complete = false) => Manager?.KillAll(complete) ?? 0;

    public static bool IsTweening(object target) => Manager?.IsTweening(target) ?? false;
}
