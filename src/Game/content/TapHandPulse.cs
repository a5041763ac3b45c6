using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>Makes the tap hint's hand press up and down so it reads as a tap.</summary>
public sealed class TapHandPulse : Behaviour
{
    private Tween pulse;

    protected override void OnEnable() =>
        pulse = transform.TweenScale(new Vector3(0.85f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(realTime: true);

    protected override void OnDisable() => pulse.Kill();
}
