using System.Numerics;

namespace Snackwick.Engine.Tweening;

/// <summary>
/// Tweens of a <see cref="Transform"/>, made on the current engine's manager with the transform as
/// target (so <c>Tweens.Kill(transform)</c> finds them, and they die with the object). Start values
/// are read when each tween begins. Punches and shakes act on local values and return to them.
/// </summary>
public static class TransformTweens
{
    private static TweenManager Manager =>
        Tweens.Manager ?? throw new InvalidOperationException("No engine is running: tweens need an engine to drive them.");

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Manager.To(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, to, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Manager.To(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, to, duration);

    /// <summary>Moves the world position to <paramref name="to"/> in <paramref name="count"/> hops of height <paramref name="power"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int count, float duration) =>
        Manager.Jump(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, to, power, count, duration);

    public static Tween TweenLocalJump(this Transform t, Vector3 to, float power, int count, float duration) =>
        Manager.Jump(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, to, power, count, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="to"/> (degrees); by default
    /// the angles themselves are interpolated, so targets beyond 360° make whole turns.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Euler) =>
        Manager.ToEuler(t, static o => ((Transform)o).eulerAngles, static (o, v) => ((Transform)o).eulerAngles = v, to, duration, mode);

    public static Tween TweenLocalRotate(this Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Euler) =>
        Manager.ToEuler(t, static o => ((Transform)o).localEulerAngles, static (o, v) => ((Transform)o).localEulerAngles = v, to, duration, mode);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Manager.To(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, to, duration);

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Kicks the local position by <paramref name="strength"/> and springs back to it.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Manager.Punch(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v,
            strength, duration, vibrato, elasticity);

    public static Tween TweenPunchScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Manager.Punch(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v,
            strength, duration, vibrato, elasticity);

    /// <summary>Kicks the local Euler angles by <paramref name="strength"/> degrees and springs back.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Manager.Punch(t, static o => ((Transform)o).localEulerAngles, static (o, v) => ((Transform)o).localEulerAngles = v,
            strength, duration, vibrato, elasticity);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis and comes back to it.</summary>
    public static Tween TweenShakePosition(this Transform t, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Manager.Shake(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v,
            strength, duration, vibrato, randomness, fadeOut);

    public static Tween TweenShakeRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Manager.Shake(t, static o => ((Transform)o).localEulerAngles, static (o, v) => ((Transform)o).localEulerAngles = v,
            strength, duration, vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Manager.Shake(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v,
            strength, duration, vibrato, randomness, fadeOut);

    /// <summary>The same strength on every axis.</summary>
    public static Tween TweenShakePosition(this Transform t, float strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(new Vector3(strength), duration, vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeScale(new Vector3(strength), duration, vibrato, randomness, fadeOut);

    /// <summary>Kills this transform's tweens, first jumping them to their end when <paramref name="complete"/>.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
