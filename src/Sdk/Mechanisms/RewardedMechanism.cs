/*
 * Chooses between a mediated video and a cross-promotion ad for each show request, and turns the
 * outcomes of both into one set of events. Remote configuration supplies the interval that
 * ShowRewarded compares with its count of mediated shows. Provider events go straight to the
 * protected On... methods, while cross-promotion events first pass through the main thread and,
 * for closing or failing, the end of the frame. At most one cross-promotion ad is held at a time,
 * and LoadCrossPromo and DestroyHeldAd attach and detach its handlers as a pair.
 */
using System.Globalization;
using Halcyne;
using Halcyne.Firebase;
using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// Runs every rewarded-video request: the mediated video or a cross-promotion rewarded ad, with the
/// rotation of "ZelvoRewardedInterval" (as for interstitials). Cross promotion counts for readiness only
/// once a mediated video was shown or "CpRewardedPossibleFirst" is "TRUE"; a held cross-promotion ad is
/// replaced right after each use. The reward is due only on <see cref="VideoSuccessEvent"/>. Lives on the
/// facade's child "RewardedMechanism"; main thread only.
/// </summary>
public class RewardedMechanism : Behaviour
{
    /// <summary>
    /// Mediated videos started since the last cross-promotion show, which sets it back to 0.
    /// </summary>
    private int normalAdsCounter;
    /// <summary>
    /// Above 0 it sets the rotation, 0 leaves cross promotion only as a fallback, and below 0 no
    /// cross-promotion ad is loaded or shown on request. It is 0 until a value is read.
    /// </summary>
    private int cpRewardedInterval;
    private CrossPromoAd? cpRewarded;
    /// <summary>
    /// Kept because the cross-promotion handlers receive no placement, yet the display and fail
    /// events must carry one.
    /// </summary>
    private string lastPlacement = "";
    private bool firstNonCPFired;
    private IAdsProvider? adsProvider;
    private IFirebaseRemoteConfigService? subscribedRemote;

    public event Action? VideoCachedSuccessfulEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;

    public int NormalAdsCounter => normalAdsCounter;

    public int CpRewardedInterval => cpRewardedInterval;

    public bool FirstNonCPFired => firstNonCPFired;

    public bool HoldsCrossPromoAd => cpRewarded is not null;

    /// <summary>The mediation provider; only the first one given is taken.</summary>
    public IAdsProvider? AdsProvider
    {
        set
        {
            // Taking a second provider would attach the handlers twice and raise events for both.
            if (adsProvider is not null || value is null) return;
            adsProvider = value;
            value.VideoCachedSuccessfulEvent += OnVideoAvailable;
            value.VideoDisplayEvent += OnVideoDisplay;
            value.VideoSuccessEvent += OnVideoSuccess;
            value.VideoFailEvent += OnVideoFail;
            value.VideoCanceledEvent += OnVideoCancel;
            value.VideoClickEvent += OnVideoClick;
        }
    }

    public void Initialize()
    {
        var remote = Core.GetService<IFirebaseRemoteConfigService>();
        // The configuration may have loaded before this subscription, so it is read at once as
        // well as on each later load.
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
        // Uses the instance stored at subscription, so the handler is removed from the same object
        // it was added to.
        if (subscribedRemote is not null) subscribedRemote.RemoteConfigLoadingSucceeded -= OnRemoteConfigLoaded;
        Core.WillDeinitialize -= DestroyHeldAd;
    }

    private void OnRemoteConfigLoaded(IReadOnlyDictionary<string, string> remoteConfig) => ReadConfiguration();

    private void ReadConfiguration()
    {
        // The flag is only ever raised here, so a later configuration without "TRUE" does not take
        // it back.
        if (Kestro.GetParameter("CpRewardedPossibleFirst") == "TRUE") firstNonCPFired = true;
        var text = Kestro.GetParameter("ZelvoRewardedInterval");
        if (text.Length == 0) return;
        // An empty value has already returned and keeps the earlier interval, while text that is
        // not an integer becomes 0.
        cpRewardedInterval = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval) ? interval : 0;
        if (cpRewardedInterval > 0 && cpRewarded is null && firstNonCPFired) LoadCrossPromo();
    }

    private void LoadCrossPromo()
    {
        if (cpRewardedInterval < 0) return;
        // Overwrites the field, so callers make sure that no ad is held; otherwise the old one
        // would keep its handlers and never be destroyed.
        cpRewarded = CrossPromoAds.GetAd(CrossPromoUnit.Rewarded);
        if (cpRewarded is null) return;
        cpRewarded.Clicked += OnCrossPromoClicked;
        cpRewarded.Shown += OnCrossPromoShown;
        cpRewarded.Hidden += OnCrossPromoHidden;
        cpRewarded.ShowFailed += OnCrossPromoShowFailed;
    }

    public bool IsRewardedReady(string placement, bool withCP)
    {
        if (adsProvider is not null && adsProvider.IsVideoAvailable(placement)) return true;
        if (!firstNonCPFired) return false;
        if (withCP && cpRewarded is null) LoadCrossPromo();
        return cpRewarded is not null;
    }

    public void ShowRewarded(string placement)
    {
        lastPlacement = placement ?? "";

        // With an interval of 3, two mediated videos raise the counter to 2, and the third request
        // meets 2 + 1 >= 3. If no cross-promotion ad can be had, the request falls through with
        // the counter unchanged, so the next one tries again.
        if (cpRewardedInterval > 0 && normalAdsCounter + 1 >= cpRewardedInterval)
        {
            if (cpRewarded is null) LoadCrossPromo();
            if (cpRewarded is not null)
            {
                normalAdsCounter = 0;
                cpRewarded.Show();
                return;
            }
        }

        if (adsProvider is not null && adsProvider.IsVideoAvailable(lastPlacement))
        {
            firstNonCPFired = true;
            normalAdsCounter++;
            adsProvider.ShowVideo(lastPlacement);
            return;
        }

        if (cpRewardedInterval >= 0)
        {
            if (cpRewarded is null) LoadCrossPromo();
            if (cpRewarded is not null)
            {
                normalAdsCounter = 0;
                cpRewarded.Show();
                return;
            }
        }

        // The copy keeps this request's placement even if another request changes lastPlacement
        // before the frame ends. The delay also means the failure is raised after this call has
        // returned.
        string failed = lastPlacement;
        StartRoutine(AtEndOfFrame(() => OnVideoFail(failed)));
    }

    public bool IsRewardedShowed() => adsProvider is not null && adsProvider.IsVideoShowed();

    protected virtual void OnVideoAvailable() => VideoCachedSuccessfulEvent?.Invoke();

    protected virtual void OnVideoDisplay(string placement) => VideoDisplayEvent?.Invoke(placement);

    protected virtual void OnVideoSuccess() => VideoSuccessEvent?.Invoke();

    protected virtual void OnVideoFail(string placement) => VideoFailEvent?.Invoke(placement);

    protected virtual void OnVideoCancel() => VideoCanceledEvent?.Invoke();

    protected virtual void OnVideoClick() => VideoClickEvent?.Invoke();

    private static IEnumerator<Wait> AtEndOfFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action();
    }

    private void OnCrossPromoClicked() => MainThread.Run(OnVideoClick);

    private void OnCrossPromoShown() => MainThread.Run(() => OnVideoDisplay(lastPlacement));

    private void OnCrossPromoHidden() => MainThread.Run(() => StartRoutine(AtEndOfFrame(() =>
    {
        // The reward flag is read before DestroyHeldAd clears the field. If the ad is already gone
        // by the end of the frame, the pattern fails and the outcome is a cancel.
        if (cpRewarded is { GrantReward: true }) OnVideoSuccess();
        else OnVideoCancel();
        DestroyHeldAd();
        LoadCrossPromo();
    })));

    private void OnCrossPromoShowFailed() => MainThread.Run(() => StartRoutine(AtEndOfFrame(() =>
    {
        OnVideoFail(lastPlacement);
        DestroyHeldAd();
        LoadCrossPromo();
    })));

    private void DestroyHeldAd()
    {
        // Makes a repeated call harmless. Handlers are detached and the field is cleared before
        // Destroy, so nothing raised during destruction comes back here.
        if (cpRewarded is not { } ad) return;
        ad.Clicked -= OnCrossPromoClicked;
        ad.Shown -= OnCrossPromoShown;
        ad.Hidden -= OnCrossPromoHidden;
        ad.ShowFailed -= OnCrossPromoShowFailed;
        cpRewarded = null;
        ad.Destroy();
    }
}
