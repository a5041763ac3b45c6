/*
 * Runs an interstitial from auction to close. LoadInterstitial stores a filled auction in
 * interstitialReady, ShowInterstitial takes it and sets ShowingInterstitial, and CloseInterstitial
 * clears that again. Events go through Later instead of being raised inside the call. An auction
 * serves a single show attempt once the checks are passed, and closing starts no new load, so the
 * caller has to load again.
 */
namespace Snackwick.Outside.Mediation;

public sealed partial class MediationSdk
{
    private bool interstitialLoading;
    private AuctionResult? interstitialReady;

    /// <summary>The interstitial on screen, if any.</summary>
    public FullScreenAd? ShowingInterstitial { get; private set; }

    public event Action? InterstitialAdReady;
    public event Action<MediationError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<MediationError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdClosed;

    /// <summary>Interstitial loads asked for so far (each runs one auction).</summary>
    public int InterstitialLoadRequests { get; private set; }

    /// <summary>Starts an auction; one at a time, and none while one is ready.</summary>
    public void LoadInterstitial()
    {
        // Counted before the checks, so calls that return early are included.
        InterstitialLoadRequests++;
        if (!IsInitialized)
        {
            Later(0.05f, () => InterstitialAdLoadFailed?.Invoke(MediationError.NotInitialized));
            return;
        }
        // Returns without an event; the load under way or the ready ad stands.
        if (interstitialLoading || interstitialReady is not null) return;
        interstitialLoading = true;
        // The result is settled here; Later only holds it back for the auction's latency.
        var auction = demand.Run(MediationAdUnit.Interstitial);
        Later(auction.LatencySeconds, () =>
        {
            // Cleared before the events so that a failure handler can start the next load straight
            // away.
            interstitialLoading = false;
            if (auction.Filled)
            {
                interstitialReady = auction;
                InterstitialAdReady?.Invoke();
            }
            else InterstitialAdLoadFailed?.Invoke(MediationError.NoFill);
        });
    }

    public bool IsInterstitialReady() => IsInitialized && interstitialReady is not null;

    public bool IsInterstitialPlacementCapped(string placementName) => IsCapped(placementName);

    /// <summary>Shows the loaded interstitial: opened → show succeeded (→ clicked) → closed; or show failed.</summary>
    public void ShowInterstitial(string placementName)
    {
        placementName ??= "DefaultInterstitial";
        var ad = interstitialReady;
        // Also refused while a rewarded video is up, since one full-screen ad shows at a time. A
        // refusal here or by the cap keeps the loaded ad.
        if (!IsInitialized || ad is null || ShowingInterstitial is not null || ShowingRewarded is not null)
        {
            Later(0.05f, () => InterstitialAdShowFailed?.Invoke(MediationError.NotReady));
            return;
        }
        if (IsCapped(placementName))
        {
            Later(0.05f, () => InterstitialAdShowFailed?.Invoke(MediationError.Capped));
            return;
        }
        // Used up even when FailShow makes the show fail, so another try needs a new load.
        interstitialReady = null;
        if (Settings.FailShow)
        {
            Later(0.1f, () => InterstitialAdShowFailed?.Invoke(MediationError.ShowFailed));
            return;
        }
        NoteShow(placementName);
        var showing = new FullScreenAd(MediationAdUnit.Interstitial, placementName, ad, Now, Settings.InterstitialCloseDelay);
        // Set before Sync, which reads it to decide whether the panel is active.
        ShowingInterstitial = showing;
        FullScreenStarted();
        if (DrawAds) View();
        view?.Sync();
        Later(0f, () =>
        {
            InterstitialAdOpened?.Invoke();
            InterstitialAdShowSucceeded?.Invoke();
            ReportImpression(ad, placementName);
        });
    }

    private void ClickInterstitial()
    {
        OpenClickUrl();
        Later(0f, () => InterstitialAdClicked?.Invoke());
    }

    private void CloseInterstitial()
    {
        ShowingInterstitial = null;
        FullScreenEnded();
        view?.Sync();
        Later(0f, () => InterstitialAdClosed?.Invoke());
    }
}
