/*
 * Reconciles what the game wants of the banner with what the mediation SDK has loaded. ShowBanner
 * and HideBanner record the wish in bannerShowed; isBannerCaching marks a load in flight and
 * isBannerCached a finished one. ShowBanner displays a cached banner or starts a load, and the
 * load callbacks then show, hide or retry according to the wish at that moment.
 */
using Halcyne;
using Snackwick.Engine;
using Snackwick.Outside.Mediation;

namespace Tolvane.HyperCasual;

public sealed partial class IronSourceProvider
{
    public void ShowBanner()
    {
        WarnConsent();
        if (isBannerCaching)
        {
            // A load in flight blocks another one until ResetAdsCacheTime seconds have passed;
            // after that it counts as lost and the request goes on.
            if (Time.realtimeSinceStartup - lastBannerCacheTime < ResetAdsCacheTime) return;
            isBannerCaching = false;
        }
        bannerShowed = true;
        if (isBannerCached)
        {
            isBannerVisible = true;
            BannerShowEvent?.Invoke();
            sdk.DisplayBanner();
        }
        else LoadBanner();
    }

    public void HideBanner()
    {
        // Cleared before anything else, so a load that is still running gets hidden on arrival,
        // and a failed one is not retried.
        bannerShowed = false;
        if (isBannerCached && !isBannerCaching) HideLoadedBanner();
    }

    private void HideLoadedBanner()
    {
        if (!ironSourceInitialized) return;
        isBannerVisible = false;
        sdk.HideBanner();
        StartRoutine(AtEndOfFrame(() =>
        {
            Log.Info("IronSourceProvider OnBannerHide");
            BannerHideEvent?.Invoke();
        }));
    }

    private void LoadBanner()
    {
        if (!ironSourceInitialized)
        {
            // Repeated requests before initialization share one waiting routine.
            if (!bannerRetry.IsRunning) bannerRetry = StartRoutine(LoadBannerOnceInitialized());
            return;
        }
        isBannerCaching = true;
        isBannerCached = false;
        lastBannerCacheTime = Time.realtimeSinceStartup;
        sdk.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
    }

    // Until the mediation is up, a banner request is tried again every second of real time.
    private IEnumerator<Wait> LoadBannerOnceInitialized()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            // Another load began or finished during the wait, so this routine has nothing left to
            // do.
            if (isBannerCached || isBannerCaching) yield break;
            if (ironSourceInitialized)
            {
                LoadBanner();
                yield break;
            }
        }
    }

    private void OnBannerLoaded()
    {
        BannerShowEvent?.Invoke();
        isBannerVisible = true;
        isBannerCached = true;
        isBannerCaching = false;
        if (bannerShowed) BannerShowEvent?.Invoke();
        else HideLoadedBanner();
    }

    private void OnBannerLoadFailed(MediationError error)
    {
        _ = error;
        sdk.DestroyBanner();
        isBannerVisible = false;
        isBannerCached = false;
        isBannerCaching = false;
        BannerIsNotShownEvent?.Invoke();
        // Retries only while the banner is still wanted, and from a routine instead of inside the
        // SDK's failure callback.
        if (bannerShowed) StartRoutine(AtEndOfFrame(LoadBanner));
    }
}
