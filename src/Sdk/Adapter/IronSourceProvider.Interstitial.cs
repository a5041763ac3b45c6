/*
 * Keeps an interstitial loaded and runs one show at a time. LoadInterstitial is the common way to
 * request an ad, reached from readiness checks, caching requests, failed loads and finished shows.
 * whileCachingInterstitial guards the load and isAdShow the show; SDK callbacks release both. A
 * failed load is tried again after a growing delay.
 */
using Halcyne;
using Snackwick.Engine;

namespace Tolvane.HyperCasual;

public sealed partial class IronSourceProvider
{
    /// <summary>The wait before the next interstitial load after <paramref name="attempt"/> failures in a row.</summary>
    public static float InterstitialRetryDelay(float attempt) => MathF.Min(MathF.Pow(2f, attempt / 2f), MaxInterstitialRetryDelay);

    private void LoadInterstitial()
    {
        WarnConsent();
        if (!ironSourceInitialized) return;
        // Requests made during a load are dropped until ResetAdsCacheTime seconds have passed,
        // after which the load counts as lost and a new one starts.
        if (whileCachingInterstitial && Time.realtimeSinceStartup - lastInterstitialCacheTime < ResetAdsCacheTime) return;
        whileCachingInterstitial = true;
        lastInterstitialCacheTime = Time.realtimeSinceStartup;
        Log.Info("IronSourceProvider :: LoadInterstitial");
        sdk.LoadInterstitial();
    }

    public bool IsInterstitialReady(string placement)
    {
        WarnConsent();
        if (!ironSourceInitialized) return false;
        bool ready = sdk.IsInterstitialReady();
        // A capped placement gives false even with an ad ready; no load is started then, as the
        // ready ad remains available.
        if (!sdk.IsInterstitialPlacementCapped(placement) && ready) return true;
        if (!ready) LoadInterstitial();
        return false;
    }

    public void StartCachingInterstitial()
    {
        WarnConsent();
        if (ironSourceInitialized && sdk.IsInterstitialReady()) return;
        LoadInterstitial();
    }

    public void ShowAdWithLocation(string placement)
    {
        WarnConsent();
        // A second show is ignored until the first has closed or failed.
        if (!ironSourceInitialized || isAdShow) return;
        if (sdk.IsInterstitialPlacementCapped(placement) || !sdk.IsInterstitialReady())
        {
            LoadInterstitial();
            return;
        }
        // Stored because the opened callback carries no placement; OnInterstitialOpened passes
        // this value on.
        lastInterstitialPlacement = placement;
        // Set before the SDK call, so a failure reported during that call still passes the
        // isAdShow check in its handler.
        isAdShow = true;
        sdk.ShowInterstitial(placement);
    }

    private void OnInterstitialReady()
    {
        retryInterstitialAttempt = 0;
        whileCachingInterstitial = false;
        InterstitialCachedSuccessfulEvent?.Invoke();
    }

    private void OnInterstitialLoadFailed(Snackwick.Outside.Mediation.MediationError error)
    {
        _ = error;
        whileCachingInterstitial = false;
        InterstitialCachedFailEvent?.Invoke();
        retryInterstitialAttempt++;
        // The attempt is counted first, so the delays start at 2^0.5, about 1.4 seconds, then 2,
        // 2.8 and 4, up to MaxInterstitialRetryDelay. A successful load resets the count.
        StartRoutine(RetryInterstitial(InterstitialRetryDelay(retryInterstitialAttempt)));
    }

    private IEnumerator<Wait> RetryInterstitial(float delay)
    {
        yield return Wait.RealSeconds(delay);
        // The load guards apply again here, so a load started during the wait makes this retry do
        // nothing.
        LoadInterstitial();
    }

    private void OnInterstitialOpened() => InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);

    private void OnInterstitialClicked()
    {
        Log.Info("IronSourceProvider :: OnInterstitialAdClicked");
        InterstitialClickedEvent?.Invoke();
    }

    private void OnInterstitialShowSucceeded() => Log.Info("IronSourceProvider :: OnInterstitialAdShowSucceeded");

    private void OnInterstitialClosed()
    {
        Log.Info("IronSourceProvider :: OnInterstitialAdClosed");
        // Close and show failure both clear isAdShow, so whichever comes first ends the show, and
        // a later one raises no second event.
        if (!isAdShow) return;
        isAdShow = false;
        EndOfAdEvent?.Invoke();
        LoadInterstitial();
    }

    private void OnInterstitialShowFailed(Snackwick.Outside.Mediation.MediationError error)
    {
        _ = error;
        if (!isAdShow) return;
        isAdShow = false;
        AdFailEvent?.Invoke();
        LoadInterstitial();
    }
}
