/*
 * Decides whether an advert may be shown and passes permitted requests to the static Kestro
 * facade. Start brings the facade up and begins the banner path, which is tried at once and again
 * after level loads until a display event sets isBannerShowed. If the facade has not started its
 * ads yet, the banner steps wait in handlers that remove themselves when InitializationStartEvent
 * fires. Interstitials and rewarded videos share one cool-down, though only interstitials are held
 * back by it.
 */
using Snackwick.Engine;
using Tolvane.HyperCasual;

/// <summary>
/// A scene component that can stand in for <see cref="KestroHelper"/>: level gates for banners and
/// interstitials (remote numbers with defaults), an interstitial cool-down on game time, and switches
/// that turn each kind of advert off. The callbacks given to <see cref="TryShowInterstitial"/> and
/// <see cref="TryGetRewarded"/> stay subscribed to the facade's events: removing them is the caller's task.
/// </summary>
public class AddsManager : SceneSingleton<AddsManager>
{
    public const string Placement = "Test_Placement";

    public bool isBannerShowed;
    public bool isWaitToShowInterstitial;
    public bool isAddsInactive;
    public bool isInterstitialInactive;
    public bool isRewardedInactive;
    public bool isBannerInactive;
    private RoutineHandle cooldown;
    private Action? bannerShown, subscribeBannerShown, showBannerLater;

    /// <summary>
    /// Without loaded save data the level counts as 0, which fails any level gate above 0.
    /// </summary>
    public int CurrentLevel => SLS.Data?.Game.Level.Value ?? 0;
    public bool IsAddsInactive => isAddsInactive;
    /// <summary>
    /// The general switch overrides the three specific ones: with isAddsInactive set, every kind
    /// reads as inactive whatever its own flag says.
    /// </summary>
    public bool IsInterstitialInactive => isInterstitialInactive || isAddsInactive;
    public bool IsRewardedInactive => isRewardedInactive || isAddsInactive;
    public bool IsBannerInactive => isBannerInactive || isAddsInactive;

    // The facade marks initialisation complete as it starts the ads, right before InitializationStartEvent.
    private static bool AdsStarted => Kestro.InitializationComplete;

    protected override void Start()
    {
        // Clears the switches before ShowBanner reads them, so values set on the component earlier
        // are lost; turn a kind off after Start has run.
        isAddsInactive = isInterstitialInactive = isRewardedInactive = isBannerInactive = false;
        Kestro.StartKestro();
        ShowBanner();
    }

    public void ShowBanner()
    {
        if (IsBannerInactive) return;
        if (GameC.InstanceOrNull is { } game)
        {
            // Removing before adding keeps a single subscription however often ShowBanner is
            // called.
            game.OnLevelLoaded -= OnLevelLoadedTryBanner;
            game.OnLevelLoaded += OnLevelLoadedTryBanner;
        }
        bannerShown ??= OnBannerShown;
        if (AdsStarted) Kestro.BannerDisplayEvent += bannerShown;
        else
        {
            // The delegate lives in a field so that its body can name itself and unsubscribe when
            // it first runs.
            subscribeBannerShown ??= () =>
            {
                Kestro.InitializationStartEvent -= subscribeBannerShown;
                Kestro.BannerDisplayEvent += bannerShown;
            };
            Kestro.InitializationStartEvent += subscribeBannerShown;
        }
        TryShowBanner();
    }

    private void OnLevelLoadedTryBanner(int _) => TryShowBanner();

    public void TryShowBanner()
    {
        // The level is checked on every attempt, so a player below the minimum gets the banner on
        // a later level load, once the saved level reaches it.
        if (CurrentLevel < AddsSettings.Read(AddsSettingsNames.MinLevelToShowBanner, AddsSettings.MinLevelToShowBanner) || isBannerShowed) return;
        if (AdsStarted) StartRoutine(ShowBannerAfterASecond());
        else
        {
            showBannerLater ??= () =>
            {
                Kestro.InitializationStartEvent -= showBannerLater;
                // The facade's event is static and can fire after this component is destroyed,
                // when no routine may be started on it.
                if (!IsDestroyed) StartRoutine(ShowBannerAfterASecond());
            };
            Kestro.InitializationStartEvent += showBannerLater;
        }
    }

    private static IEnumerator<Wait> ShowBannerAfterASecond()
    {
        yield return Wait.Seconds(1f);
        Kestro.ShowBanner();
    }

    private void OnBannerShown()
    {
        Kestro.BannerDisplayEvent -= bannerShown;
        // Set on the display event rather than on the request, so level loads keep retrying until
        // a banner has really appeared.
        isBannerShowed = true;
    }

    /// <summary>
    /// When a switch, the level gate or the cool-down blocks the advert, or none is ready,
    /// onCloseEvent runs immediately, so the caller's flow continues as if an advert had been
    /// closed.
    /// </summary>
    public void TryShowInterstitial(Action onCloseEvent, Action onFailEvent)
    {
        ArgumentNullException.ThrowIfNull(onCloseEvent);
        if (!IsInterstitialInactive
            && CurrentLevel >= AddsSettings.Read(AddsSettingsNames.MinLevelToStartShowInterstitial, AddsSettings.MinLevelToStartShowInterstitial)
            && !isWaitToShowInterstitial)
        {
            StartInterstitialTimer();
            Kestro.InterstitialCloseEvent += onCloseEvent;
            Kestro.InterstitialFailEvent += onFailEvent;
            if (Kestro.IsInterstitialReady(Placement))
            {
                Kestro.ShowInterstitial(Placement);
                return;
            }
        }
        onCloseEvent();
    }

    public void StartInterstitialTimer()
    {
        isWaitToShowInterstitial = true;
        // Ends the earlier countdown, which would otherwise clear the flag too soon; the full
        // delay counts from the latest call.
        cooldown.Stop();
        cooldown = StartRoutine(Cooldown());
    }

    private IEnumerator<Wait> Cooldown()
    {
        // The delay is read anew for each cool-down, so a changed remote value applies from the
        // next one.
        yield return Wait.Seconds(AddsSettings.Read(AddsSettingsNames.InterstitialDelay, AddsSettings.InterstitialDelay));
        isWaitToShowInterstitial = false;
        cooldown = default;
    }

    /// <summary>
    /// With rewarded adverts switched off the reward is granted without a video. Otherwise failure
    /// and cancellation both lead to onRewardedFail, as does having no video ready.
    /// </summary>
    public void TryGetRewarded(Action onRewardedSuccess, Action onRewardedFail)
    {
        ArgumentNullException.ThrowIfNull(onRewardedSuccess);
        ArgumentNullException.ThrowIfNull(onRewardedFail);
        if (IsRewardedInactive)
        {
            onRewardedSuccess();
            return;
        }
        Kestro.VideoSuccessEvent += onRewardedSuccess;
        Kestro.VideoFailEvent += onRewardedFail;
        Kestro.VideoCancelEvent += onRewardedFail;
        if (Kestro.IsRewardedReady(Placement, false))
        {
            InputSystem.InstanceOrNull?.PointerUp();
            // A rewarded video also starts the interstitial cool-down, so an interstitial does not
            // follow straight after it.
            StartInterstitialTimer();
            Kestro.ShowRewarded(Placement);
        }
        else onRewardedFail();
    }

    public void ActiveAllAds() => isAddsInactive = isInterstitialInactive = isRewardedInactive = isBannerInactive = false;

    public void SetAddsInactiveStatus(bool value) { isAddsInactive = value; Debug.Log($"AddsInactiveStatus=> {value}"); }
    public void SetInterstitialInactiveStatus(bool value) { isInterstitialInactive = value; Debug.Log($"InterstitialInactiveStatus=> {value}"); }
    public void SetRewardedInactiveStatus(bool value) { isRewardedInactive = value; Debug.Log($"RewardedInactiveStatus=> {value}"); }
    public void SetBannerInactiveStatus(bool value) { isBannerInactive = value; Debug.Log($"BannerInactiveStatus=> {value}"); }

    protected override void OnDestroy()
    {
        // Uses InstanceOrNull because the game object may already be gone during teardown.
        if (GameC.InstanceOrNull is { } game) game.OnLevelLoaded -= OnLevelLoadedTryBanner;
        base.OnDestroy();
    }
}
