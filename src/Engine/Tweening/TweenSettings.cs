namespace Snackwick.Engine.Tweening;

/// <summary>
/// Fluent settings shared by <see cref="Tween"/> and <see cref="Sequence"/>; each returns the handle it
/// was called on. Set them in the frame the tween is made: they apply from its first update on. On an
/// inert handle they do nothing.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T handle, Ease ease) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n)
        {
            n.ease = ease;
            n.curve = null;
        }
        return handle;
    }

    /// <summary>Eases by a keyed curve evaluated over times 0 to 1.</summary>
    public static T SetEase<T>(this T handle, AnimationCurve curve) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.curve = curve;
        return handle;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T handle, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n)
        {
            n.loops = loops < 0 ? (n.parent is null ? -1 : 1) : Math.Max(loops, 1);
            n.loopType = loopType;
        }
        return handle;
    }

    public static T SetDelay<T>(this T handle, float seconds) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n && !n.started) n.delay = Math.Max(0f, seconds);
        return handle;
    }

    /// <summary>With <paramref name="realTime"/> the tween runs on unscaled time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T handle, bool realTime) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.realTime = realTime;
        return handle;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T handle, bool relative = true) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.relative = relative;
        return handle;
    }

    /// <summary>Plays backwards: from the end value to the value the target has when the tween begins.</summary>
    public static T From<T>(this T handle) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.from = true;
        return handle;
    }

    /// <summary>Sets the object that <c>Kill(target)</c> finds this tween by; ignored by tweens made for a
    /// target, whose setter writes into that target.</summary>
    public static T SetTarget<T>(this T handle, object? target) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { IsBound: false } n) n.target = target;
        return handle;
    }

    public static T OnStart<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.onStart += callback;
        return handle;
    }

    /// <summary>Runs after every rendered frame of the tween.</summary>
    public static T OnUpdate<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.onUpdate += callback;
        return handle;
    }

    /// <summary>Runs once when every loop has played; not when killed without completing.</summary>
    public static T OnComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.onComplete += callback;
        return handle;
    }

    /// <summary>Runs once when the tween dies, after completion or when killed.</summary>
    public static T OnKill<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.onKill += callback;
        return handle;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.AsTween().Node is { } n) n.onStepComplete += callback;
        return handle;
    }
}
