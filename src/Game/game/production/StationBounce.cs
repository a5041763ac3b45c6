using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The stations' bounce: a scale punch up, then an ease back to rest, on real time.</summary>
internal static class StationBounce
{
    public static Tween Play(Tween running, Transform? target, Vector3 rest)
    {
        running.Kill();
        if (target is null || target.IsDestroyed) return default;
        target.localScale = rest;
        var seq = Tweens.Sequence()
            .Append(target.TweenPunchScale(new Vector3(0.1f), 0.25f, 1, 1f))
            .Append(target.TweenScale(rest, 0.25f))
            .SetUpdate(true);
        return seq;
    }
}
