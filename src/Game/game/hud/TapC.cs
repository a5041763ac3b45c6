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
    private bool touching;
    private bool adPaused;
    private float volumeBeforeAd = -1f;

    /// <summary>Whether a full-screen advert holds the boost (and, for a web advert, the sound) right now.</summary>
    public bool PausedForAd => adPaused;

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
        touching = true;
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
        touching = false;
        releaseDelay.Stop();
        if (isActiveAndEnabled) releaseDelay = StartRoutine(SlowDown());
    }

    private IEnumerator<Wait> SlowDown()
    {
        yield return delay;
        SetTimeTween.Kill();
        SetTimeTween = ChangeSpeed(TimeScaleNoTap, EaseNoTap);
    }

    // A full-screen advert stops the boost at once (the game runs at its normal speed behind it) and a
    // web advert mutes the game as the mediated ones do; after it, a finger still down boosts again.
    protected override void LateUpdate()
    {
        bool showing = AdOverlays.FullScreenShowing(out bool web);
        if (showing == adPaused) return;
        adPaused = showing;
        var audio = Snackwick.Engine.Engine.Current?.Audio;
        if (showing)
        {
            releaseDelay.Stop();
            SetTimeTween.Kill();
            SetTimeScale(TimeScaleNoTap);
            if (web && audio is not null) { volumeBeforeAd = audio.volume; audio.volume = 0f; }
            return;
        }
        if (volumeBeforeAd >= 0f && audio is not null) audio.volume = volumeBeforeAd;
        volumeBeforeAd = -1f;
        if (touching) SetTimeTween = ChangeSpeed(TimeScaleOnTap, EaseOnTap);
    }

    private Tween ChangeSpeed(float target, AnimationCurve ease) =>
        Tweens.To(GetTimeScale, SetTimeScale, target, TimeScaleDurenion).SetEase(ease).SetUpdate(true).SetTarget(this);
}
