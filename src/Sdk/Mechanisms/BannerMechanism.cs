/*
 * Runs the banner as a series of turns: ShowBanner starts one and picks its source, Update
 * replaces it after the refresh period, and HideBanner ends it. The game's wish for a banner is
 * kept apart from whether a turn is active, so a full-screen ad can end a turn and AfterFullscreen
 * can start a new one. A cross-promotion ad stays held across turns until its summed display time
 * exceeds the refresh period. ShowBanner reads the configuration again for each turn.
 */
using System.Globalization;
using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// Keeps the banner strip: the mediated banner, or on every n-th turn ("ZelvoBannerInterval") a
/// cross-promotion banner; a new turn after each refresh period ("BannerRefreshTime", 20 s by default)
/// when cross promotion takes part; hidden while a full-screen ad is on screen and brought back after it
/// while the game still wants a banner. Lives on the facade's child "BannerMechanism"; main thread only.
/// </summary>
public sealed class BannerMechanism : Behaviour
{
    /// <summary>Refresh period when the parameter is absent or 0.</summary>
    public const float DefaultRefreshSeconds = 20f;

    private bool bannerOnScreen;
    /// <summary>
    /// The game's wish for a banner; HideBanner(false), used for refreshes and full-screen ads,
    /// leaves it set.
    /// </summary>
    private bool bannerShouldBeShowed;
    private int count;
    private int interval;
    private float timer;
    private float refreshTimer = DefaultRefreshSeconds;
    private bool timerRunning;
    private float zelvoBannerTime;
    private bool zelvoOnScreen;
    private bool interstitialOnScreen;
    private bool bannerQueued;
    private IAdsProvider? adsProvider;
    private CrossPromoAd? currentlyDisplayedCrossPromoBanner;

    /// <summary>A cross-promotion banner was shown.</summary>
    public event Action? BannerShown;

    /// <summary>Another name for <see cref="BannerShown"/>.</summary>
    public event Action? BannerShowedEvent
    {
        add => BannerShown += value;
        remove => BannerShown -= value;
    }

    /// <summary>The live banner control, or null.</summary>
    public static BannerMechanism? Instance => KestroState.Current?.Banner is { IsDestroyed: false } b ? b : null;

    /// <summary>A banner turn is active (also a cross-promotion turn that found no banner).</summary>
    public static bool BannerOnScreen => Instance?.bannerOnScreen ?? false;

    public bool ShouldBeShowed => bannerShouldBeShowed;
    public int Turns => count;
    public int Interval => interval;
    public float RefreshSeconds => refreshTimer;
    public bool CrossPromoTurn => zelvoOnScreen;
    public bool FullscreenAdOnScreen => interstitialOnScreen;
    public bool Queued => bannerQueued;
    public bool HoldsCrossPromoBanner => currentlyDisplayedCrossPromoBanner is not null;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            // The handler moves with the provider, so a replaced one no longer triggers
            // OnLateBanner, and assigning null only detaches.
            if (adsProvider is not null) adsProvider.BannerShowEvent -= OnLateBanner;
            adsProvider = value;
            if (value is not null) value.BannerShowEvent += OnLateBanner;
        }
    }

    protected override void Awake()
    {
        if (KestroState.Current is { } state) state.Banner = this;
        Kestro.InterstitialCloseEvent += AfterFullscreen;
        Kestro.InterstitialFailEvent += AfterFullscreen;
        Kestro.VideoCancelEvent += AfterFullscreen;
        Kestro.VideoFailEvent += AfterFullscreen;
        Kestro.VideoSuccessEvent += AfterFullscreen;
    }

    protected override void OnDestroy()
    {
        if (KestroState.Current is not { } state) return;
        if (state.Banner == this) state.Banner = null;
        Kestro.InterstitialCloseEvent -= AfterFullscreen;
        Kestro.InterstitialFailEvent -= AfterFullscreen;
        Kestro.VideoCancelEvent -= AfterFullscreen;
        Kestro.VideoFailEvent -= AfterFullscreen;
        Kestro.VideoSuccessEvent -= AfterFullscreen;
    }

    public void ShowBanner()
    {
        if (!Kestro.InitializationComplete || bannerOnScreen || interstitialOnScreen) return;
        // Clears what is left of the previous turn and with it the wish, which is why the wish is
        // set only afterwards.
        HideBanner(true);
        bannerShouldBeShowed = true;

        var refresh = Kestro.GetParameter("BannerRefreshTime");
        if (refresh.Length == 0) refreshTimer = DefaultRefreshSeconds;
        else
        {
            // Text that is not a number keeps the period already in use, while 0 selects the
            // default.
            try
            {
                float parsed = float.Parse(refresh, CultureInfo.InvariantCulture);
                refreshTimer = parsed == 0f ? DefaultRefreshSeconds : parsed;
            }
            catch (FormatException e)
            {
                Debug.LogWarning("zelvo banner time refresh parse error: " + e.Message);
            }
        }
        timerRunning = true;
        timer = Time.realtimeSinceStartup;

        var intervalText = Kestro.GetParameter("ZelvoBannerInterval");
        if (intervalText.Length == 0) interval = 0;
        else
        {
            try
            {
                interval = int.Parse(intervalText, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Debug.LogWarning("vok banner config parse error: " + e.Message);
                interval = 0;
            }
        }

        // The turn counter starts at 0, so the first turn goes to cross promotion: with interval
        // 3, turns 0, 3 and 6 do, while 1, 2, 4 and 5 are mediated. Testing interval > 0 first
        // also keeps the remainder from dividing by zero.
        if (interval > 0 && count % interval == 0)
        {
            zelvoOnScreen = true;
            // An ad that HideBanner merely hid is shown again before a new one is requested.
            currentlyDisplayedCrossPromoBanner ??= CrossPromoAds.GetAd(CrossPromoUnit.Banner);
            if (currentlyDisplayedCrossPromoBanner is { } ad)
            {
                ad.Shown += OnCrossPromoShown;
                ad.Show();
            }
            adsProvider?.HideBanner();
            bannerOnScreen = true;
            // The turn counts even when no ad was found; otherwise the remainder would pick cross
            // promotion again next time.
            count++;
            return;
        }

        if (adsProvider is not null)
        {
            adsProvider.ShowBanner();
            bannerOnScreen = true;
            count++;
        }
        else if (!bannerQueued)
        {
            bannerQueued = true;
            StartRoutine(ShowWhenProviderExists());
        }
    }

    private IEnumerator<Wait> ShowWhenProviderExists()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (adsProvider is null) continue;
            adsProvider.ShowBanner();
            bannerQueued = false;
            yield break;
        }
    }

    protected override void Update()
    {
        if (!timerRunning || Time.realtimeSinceStartup - timer <= refreshTimer) return;
        if (interval == 0) return;
        // The hide must come first, because ShowBanner returns at once while a turn is active.
        HideBanner(false);
        ShowBanner();
    }

    public void HideBanner(bool userAction)
    {
        // Adds this turn's seconds to the running total; it must precede the reset of
        // zelvoOnScreen, which tells whether the turn was a cross-promotion one.
        if (zelvoOnScreen) zelvoBannerTime += Time.realtimeSinceStartup - timer;
        if (userAction) bannerShouldBeShowed = false;
        bannerOnScreen = false;
        zelvoOnScreen = false;
        timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } ad)
        {
            ad.Shown -= OnCrossPromoShown;
            // With a 20 s period, an ad interrupted after 12 s is only hidden and returns on the
            // next cross-promotion turn; 9 s more make 21 s, so it is destroyed and the turn after
            // that requests a new one.
            if (zelvoBannerTime > refreshTimer)
            {
                ad.Destroy();
                currentlyDisplayedCrossPromoBanner = null;
                zelvoBannerTime = 0;
            }
            else
            {
                ad.Hide();
            }
        }
        else if (zelvoBannerTime > refreshTimer)
        {
            // Turns that found no ad add time too; once past the period it is dropped, so it does
            // not count against a later ad.
            zelvoBannerTime = 0;
        }
        adsProvider?.HideBanner();
    }

    /// <summary>A ready interstitial or rewarded video is about to be shown.</summary>
    public void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        if (bannerOnScreen) HideBanner(false);
    }

    private void AfterFullscreen()
    {
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen) ShowBanner();
    }

    private void OnLateBanner()
    {
        // A mediated banner can arrive after a cross-promotion turn has begun; hiding it again
        // keeps the two from showing together.
        if (zelvoOnScreen) adsProvider?.HideBanner();
    }

    private void OnCrossPromoShown() => MainThread.Run(() => BannerShown?.Invoke());
}
