using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The tap boost: while a finger rests on the play area the engine's time scale eases up to
/// <see cref="TimeScaleOnTap"/>; after release, and <see cref="tapDelay"/> seconds of game time later, it
/// eases back to <see cref="TimeScaleNoTap"/>. The easing runs on real time so that it takes the same
/// <see cref="TimeScaleDurenion"/> whatever speed the game is at; only scaled-time work (belts, spawners,
/// knives, off-screen income) speeds up.
/// </summary>
public class TapC : Behaviour
{
    public float TimeScaleOnTap = 2f;
    public AnimationCurve EaseOnTap = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float TimeScaleNoTap = 1f;
    public AnimationCurve EaseNoTap = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float TimeScaleDurenion = 1f;
    public float tapDelay = 0.5f;
    public RoutineHandle releaseDelay;
    public Wait delay;
    public string placement = "OnTap";
    public float timeScale = 1f;
    public Tween SetTimeTween;

    private InputSystem? subscribedTo;

    protected override void Start()
    {
        delay = Wait.Seconds(tapDelay);
        subscribedTo = InputSystem.Instance;
        if (subscribedTo is null) return;
        subscribedTo.OnTouch += OnTouch;
        subscribedTo.OnRelease += OnRelease;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is null) return;
        subscribedTo.OnTouch -= OnTouch;
        subscribedTo.OnRelease -= OnRelease;
        subscribedTo = null;
    }

    public float GetTimeScale() => timeScale;

    public void SetTimeScale(float value)
    {
        Time.timeScale = value;
        timeScale = value;
    }

    public void OnTouch()
    {
        var game = GameC.InstanceOrNull;
        if (game is not null && game.interTimer && KestroHelper.IsInterstitialAdReady(placement))
            KestroHelper.ShowInterstitialAd(placement, game.SetLastInterTime);
        Taptic.Light();
        releaseDelay.Stop();
        SetTimeTween.Kill();
        SetTimeTween = ChangeSpeed(TimeScaleOnTap, EaseOnTap);
    }

    public void OnRelease()
    {
        releaseDelay.Stop();
        if (isActiveAndEnabled) releaseDelay = StartRoutine(SlowDown());
    }

    private IEnumerator<Wait> SlowDown()
    {
        yield return delay;
        SetTimeTween.Kill();
        SetTimeTween = ChangeSpeed(TimeScaleNoTap, EaseNoTap);
    }

    private Tween ChangeSpeed(float target, AnimationCurve ease) =>
        Tweens.To(GetTimeScale, SetTimeScale, target, TimeScaleDurenion).SetEase(ease).SetUpdate(true).SetTarget(this);
}
