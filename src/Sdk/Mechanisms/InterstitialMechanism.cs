/*
 * Serves each interstitial request in a fixed order: a cross-promotion ad if the rotation is due,
 * then the mediation provider if it is ready, then cross promotion as a fallback, and otherwise a
 * failure. Results from both sources end in the same four events, so subscribers need not know
 * which one served the ad. Initialize has to run for the remote configuration to set the rotation.
 * At most one cross-promotion ad is held, from LoadCrossPromo until DestroyHeldAd releases it
 * after its close, its failure or the core's shutdown.
 */
using System.Globalization;
using Halcyne;
using Halcyne.Firebase;
using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// Chooses, for every interstitial request, the mediated interstitial or a cross-promotion one and keeps
/// the rotation between them ("ZelvoInterstitialInterval": N ≥ 1 shows one cross-promotion interstitial
/// after N − 1 mediated ones, 0 uses cross promotion only as the fallback, a negative value never). A
/// failed show is reported at the end of the frame, never inside the caller's own call. Lives on the
/// facade's child "InterstitialMechanism"; main thread only.
/// </summary>
public sealed class InterstitialMechanism : Behaviour
{
    private int normalAdsCounter;
    private int cpInterstitialInterval;
    private CrossPromoAd? cpInterstitial;
    /// <summary>
    /// Kept from the request because a cross-promotion ad's Shown event carries no placement to
    /// pass on to InterstitialDisplayEvent.
    /// </summary>
    private string lastPlacement = "";
    /// <summary>
    /// Set only when a cross-promotion ad displaced an active banner turn, so that closing the ad
    /// does not bring up a banner that was not there.
    /// </summary>
    private bool showBannerAgain;
    /// <summary>
    /// While false, IsInterstitialReady answers from the mediation provider alone and
    /// ReadConfiguration preloads nothing; ShowInterstitial does not consult it.
    /// </summary>
    private bool firstNonCPFired;
    private IAdsProvider? adsProvider;
    private IFirebaseRemoteConfigService? subscribedRemote;

    public event Action? InterstitialCloseEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickEvent;
    public event Action? InterstitialFailEvent;

    /// <summary>Mediated interstitials shown since the last cross-promotion one.</summary>
    public int NormalAdsCounter => normalAdsCounter;

    public int CpInterstitialInterval => cpInterstitialInterval;

    public bool FirstNonCPFired => firstNonCPFired;

    /// <summary>A cross-promotion interstitial is held ready.</summary>
    public bool HoldsCrossPromoAd => cpInterstitial is not null;

    /// <summary>The mediation provider; only the first one given is taken.</summary>
    public IAdsProvider? AdsProvider
    {
        set
        {
            if (adsProvider is not null || value is null) return;
            adsProvider = value;
            value.EndOfAdEvent += OnClose;
            value.InterstitialClickedEvent += OnClick;
            value.InterstitialDisplayEvent += OnProviderDisplay;
            value.AdFailEvent += OnFail;
        }
    }

    public void Initialize()
    {
        var remote = Core.GetService<IFirebaseRemoteConfigService>();
        // A configuration that loaded earlier is read at once; the subscription below covers later
        // loads.
        if (remote is not null && remote.IsRemoteConfigLoaded) ReadConfiguration();
        if (remote is not null)
        {
            subscribedRemote = remote;
            remote.RemoteConfigLoadingSucceeded += OnRemoteConfigLoaded;
        }
        Core.WillDeinitialize += DestroyHeldAd;
    }

    protected override void OnDestroy()
    {
        // The remembered instance is used, so the handler leaves the same service it was added to.
        if (subscribedRemote is not null) subscribedRemote.RemoteConfigLoadingSucceeded -= OnRemoteConfigLoaded;
        Core.WillDeinitialize -= DestroyHeldAd;
    }

    private void OnRemoteConfigLoaded(IReadOnlyDictionary<string, string> remoteConfig) => ReadConfiguration();

    private void ReadConfiguration()
    {
        // The comparison is exact and case-sensitive; other values leave the flag as it was.
        if (Kestro.GetParameter("CpInterstitialPossibleFirst") == "TRUE") firstNonCPFired = true;
        var text = Kestro.GetParameter("ZelvoInterstitialInterval");
        // A missing value keeps the current interval, whereas text that is not an integer resets
        // it to 0, which leaves cross promotion as the fallback only.
        if (text.Length == 0) return;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval))
        {
            cpInterstitialInterval = 0;
            return;
        }
        cpInterstitialInterval = interval;
        if (interval > 0 && cpInterstitial is null && firstNonCPFired) LoadCrossPromo();
    }

    private void LoadCrossPromo()
    {
        if (cpInterstitialInterval < 0) return;
        // Overwrites the field, so callers check first that no ad is held; otherwise the old one
        // would be lost with its handlers attached. The field stays null when no ad is available.
        cpInterstitial = CrossPromoAds.GetAd(CrossPromoUnit.Interstitial);
        if (cpInterstitial is null) return;
        cpInterstitial.Clicked += OnCrossPromoClick;
        cpInterstitial.Shown += OnCrossPromoShown;
        cpInterstitial.Hidden += OnCrossPromoHidden;
        cpInterstitial.ShowFailed += OnCrossPromoShowFailed;
    }

    public bool IsInterstitialReady(string placement)
    {
        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement)) return true;
        if (!firstNonCPFired) return false;
        if (cpInterstitial is not null) return true;
        // The question itself can load an ad, which then stays held for the next ShowInterstitial.
        LoadCrossPromo();
        return cpInterstitial is not null;
    }

    public void ShowInterstitial(string placement)
    {
        lastPlacement = placement ?? "";

        // With interval 3 the counter runs 0, 1, 2: the first two requests fail the test (1 and 2
        // are below 3) and go to the provider, and the third passes (3 >= 3), shows cross
        // promotion and resets it to 0. With interval 1 every request passes. If no
        // cross-promotion ad can be had, the request falls through to the provider and the test
        // passes again next time.
        if (cpInterstitialInterval >= 1 && normalAdsCounter + 1 >= cpInterstitialInterval)
        {
            if (cpInterstitial is null) LoadCrossPromo();
            if (cpInterstitial is not null)
            {
                normalAdsCounter = 0;
                firstNonCPFired = true;
                cpInterstitial.Show();
                return;
            }
        }

        if (adsProvider is not null && adsProvider.IsInterstitialReady(lastPlacement))
        {
            normalAdsCounter++;
            adsProvider.ShowAdWithLocation(lastPlacement);
            return;
        }

        if (cpInterstitialInterval < 0)
        {
            FailShow();
            return;
        }
        if (cpInterstitial is null) LoadCrossPromo();
        if (cpInterstitial is null)
        {
            FailShow();
            return;
        }
        // A fallback ad also restarts the rotation, so the full run of mediated ads comes before
        // the next one that is due.
        normalAdsCounter = 0;
        cpInterstitial.Show();
    }

    public void StartCachingInterstitial() => adsProvider?.StartCachingInterstitial();

    private void FailShow() => StartRoutine(AtEndOfFrame(() => InterstitialFailEvent?.Invoke()));

    private static IEnumerator<Wait> AtEndOfFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action();
    }

    private void OnClose()
    {
        if (showBannerAgain)
        {
            Kestro.ShowBanner();
            showBannerAgain = false;
        }
        InterstitialCloseEvent?.Invoke();
    }

    private void OnProviderDisplay(string placement) => InterstitialDisplayEvent?.Invoke(placement);

    private void OnClick() => InterstitialClickEvent?.Invoke();

    private void OnFail() => InterstitialFailEvent?.Invoke();

    private void OnCrossPromoShown() => MainThread.Run(() =>
    {
        if (BannerMechanism.BannerOnScreen)
        {
            Kestro.HideBanner();
            showBannerAgain = true;
        }
        InterstitialDisplayEvent?.Invoke(lastPlacement);
    });

    private void OnCrossPromoClick() => MainThread.Run(OnClick);

    private void OnCrossPromoHidden() => MainThread.Run(() => StartRoutine(AtEndOfFrame(() =>
    {
        // Waiting for the end of the frame lets the ad finish raising Hidden before it is
        // destroyed. Releasing it before the close event means a handler that requests another
        // interstitial cannot get the used ad.
        DestroyHeldAd();
        if (showBannerAgain)
        {
            Kestro.ShowBanner();
            showBannerAgain = false;
        }
        InterstitialCloseEvent?.Invoke();
    })));

    private void OnCrossPromoShowFailed() => MainThread.Run(() => StartRoutine(AtEndOfFrame(() =>
    {
        // The failed ad is released before the event, so a retry from a handler has to load
        // another.
        DestroyHeldAd();
        InterstitialFailEvent?.Invoke();
    })));

    private void DestroyHeldAd()
    {
        if (cpInterstitial is not { } ad) return;
        ad.Clicked -= OnCrossPromoClick;
        ad.Shown -= OnCrossPromoShown;
        ad.Hidden -= OnCrossPromoHidden;
        ad.ShowFailed -= OnCrossPromoShowFailed;
        // Cleared before Destroy, so a repeated call finds nothing held and returns.
        cpInterstitial = null;
        ad.Destroy();
    }
}
