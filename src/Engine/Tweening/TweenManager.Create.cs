using System.Numerics;

namespace Snackwick.Engine.Tweening;

// Making tweens. The target-bound overloads take getters and setters that receive the target, so a
// caller passing static lambdas makes a tween without allocating; the target also keys Kill(target).
public sealed partial class TweenManager
{
    /// <summary>Tweens a float from its current value to <paramref name="end"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Plain(_floatPool, getter, setter, end, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Plain(_vector2Pool, getter, setter, end, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Plain(_vector3Pool, getter, setter, end, duration);

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Plain(_vector4Pool, getter, setter, end, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Plain(_colorPool, getter, setter, end, duration);

    /// <summary>Tweens a float of <paramref name="target"/> from its current value to <paramref name="end"/>.</summary>
    public Tween To(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Bound(_floatPool, target, getter, setter, end, duration);

    public Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        Bound(_vector2Pool, target, getter, setter, end, duration);

    public Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Bound(_vector3Pool, target, getter, setter, end, duration);

    public Tween To(object target, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 end, float duration) =>
        Bound(_vector4Pool, target, getter, setter, end, duration);

    public Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) =>
        Bound(_colorPool, target, getter, setter, end, duration);

    /// <summary>Tweens Euler angles (degrees); <see cref="RotateMode.Euler"/> keeps turns beyond 360°.</summary>
    public Tween ToEuler(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 end, float duration, RotateMode mode = RotateMode.Euler)
    {
        var node = Rent(_vector3Pool, duration, target);
        node.targetGetter = getter;
        node.targetSetter = setter;
        node.endInput = end;
        if (mode == RotateMode.Shortest) node.adjustEnd = static (from, to) => from + WrapDegrees(to - from);
        return new Tween(node);
    }

    /// <summary>
    /// Kicks a value away by <paramref name="strength"/> and lets it swing back to where it was, in
    /// <paramref name="vibrato"/> oscillations; <paramref name="elasticity"/> (0 to 1) sizes the swings past the start.
    /// </summary>
    public Tween Punch(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var node = Effect(EffectKind.Punch, target, getter, setter, strength, duration, vibrato);
        node.elasticity = Math.Clamp(elasticity, 0f, 1f);
        return new Tween(node);
    }

    /// <summary>
    /// Shakes a value around where it was through <paramref name="vibrato"/> random offsets of up to
    /// <paramref name="strength"/> per axis; each offset turns from the opposite of the previous one by up to
    /// <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> the offsets shrink to nothing.
    /// </summary>
    public Tween Shake(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var node = Effect(EffectKind.Shake, target, getter, setter, strength, duration, vibrato);
        node.elasticity = randomness;
        node.fadeOut = fadeOut;
        return new Tween(node);
    }

    /// <summary>Moves a position to <paramref name="end"/> in <paramref name="count"/> hops that rise
    /// <paramref name="power"/> above the straight path (on the Y axis).</summary>
    public Tween Jump(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 end, float power, int count, float duration)
    {
        var node = Effect(EffectKind.Jump, target, getter, setter, end, duration, count);
        node.elasticity = power;
        return new Tween(node);
    }

    /// <summary>An empty sequence; add to it in the frame it is made.</summary>
    public Sequence Sequence()
    {
        var node = Rent(_sequencePool, 0f, null);
        node.ease = Ease.Linear;
        return new Sequence(node);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        var s = Sequence();
        s.AppendInterval(delay).AppendCallback(callback);
        return s;
    }

    private Tween Plain<T, TM>(Stack<ValueTween<T, TM>> pool, Func<T> getter, Action<T> setter, T end, float duration)
        where TM : struct, ITweenMath<T>
    {
        var node = Rent(pool, duration, null);
        node.getter = getter;
        node.setter = setter;
        node.endInput = end;
        return new Tween(node);
    }

    private Tween Bound<T, TM>(Stack<ValueTween<T, TM>> pool, object target, Func<object, T> getter,
        Action<object, T> setter, T end, float duration) where TM : struct, ITweenMath<T>
    {
        var node = Rent(pool, duration, target);
        node.targetGetter = getter;
        node.targetSetter = setter;
        node.endInput = end;
        return new Tween(node);
    }

    private EffectTween Effect(EffectKind kind, object target, Func<object, Vector3> getter,
        Action<object, Vector3> setter, Vector3 strength, float duration, int vibrato)
    {
        var node = Rent(_effectPool, duration, target);
        node.kind = kind;
        node.targetGetter = getter;
        node.targetSetter = setter;
        node.strength = strength;
        node.vibrato = vibrato;
        // Punches and shakes are shaped by their own wave; an ease would only bend its timing.
        node.ease = Ease.Linear;
        return node;
    }

    private static Vector3 WrapDegrees(Vector3 d) => new(Wrap(d.X), Wrap(d.Y), Wrap(d.Z));

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }
}
