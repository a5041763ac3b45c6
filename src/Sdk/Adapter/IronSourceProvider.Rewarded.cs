/*
 * Carries one rewarded video from request to verdict. ShowVideo checks availability, raises the
 * request event and starts the video, while the SDK handlers record progress in wasRewarded,
 * isVideoShowed and lastRewardedPlacement. Closing the video only starts DecideAfterClose, which
 * reads wasRewarded a second later and raises success or cancel. PlayerPrefs holds the running
 * counts of shown and cancelled videos.
 */
using Halcyne;
using Snackwick.Engine;
using Snackwick.Outside.Mediation;

namespace Tolvane.HyperCasual;

public sealed partial class IronSourceProvider
{
    public bool IsVideoAvailable(string placement)
    {
        WarnConsent();
        if (!ironSourceInitialized) return false;
        // A loaded video still counts as unavailable when this placement has reached its cap.
        return sdk.IsRewardedVideoAvailable() && !sdk.IsRewardedVideoPlacementCapped(placement);
    }

    public bool IsVideoShowed() => isVideoShowed;

    public void ShowVideo(string placement)
    {
        WarnConsent();
        if (!ironSourceInitialized) return;
        Log.Info("IronSourceProvider :: ShowVideoForCoin :: " + placement);
        // Stored before the availability check, because the display and fail events below take
        // their placement from this field.
        lastRewardedPlacement = placement;
        if (IsVideoAvailable(placement))
        {
            isVideoShowed = true;
            GetVideoRequestEvent?.Invoke();
            // Must be cleared before the show, or the reward of the previous video would turn a
            // cancel into a success.
            wasRewarded = false;
            // Counted before the show; OnRewardedShowFailed takes it back, so a count of 4 goes to
            // 5 and returns to 4.
            PlayerPrefs.SetInt(ShowedVideoKey, PlayerPrefs.GetInt(ShowedVideoKey) + 1);
            sdk.ShowRewardedVideo(placement);
            Log.Info("IronSourceProvider :: showRewardedVideo OK");
        }
        else
        {
            Log.Info("IronSourceProvider :: showRewardedVideo FAIL");
            StartRoutine(AtEndOfFrame(() => VideoFailEvent?.Invoke(lastRewardedPlacement)));
        }
    }

    private void OnRewardedOpened()
    {
        Log.Info("IronSourceProvider :: RewardedVideoAdOpenedEvent");
        VideoDisplayEvent?.Invoke(lastRewardedPlacement);
    }

    private void OnRewarded(MediationPlacement placement)
    {
        Log.Info("IronSourceProvider :: RewardedVideoAdRewardedEvent :: " + placement.PlacementName);
        // Only noted here; the success event waits for DecideAfterClose.
        wasRewarded = true;
    }

    private void OnRewardedClosed()
    {
        Log.Info("IronSourceProvider :: RewardedVideoAdClosedEvent");
        isVideoShowed = false;
        StartRoutine(DecideAfterClose());
    }

    // The reward can arrive just after the close; a second of real time lets it still count.
    private IEnumerator<Wait> DecideAfterClose()
    {
        yield return Wait.RealSeconds(1f);
        if (wasRewarded) VideoSuccessEvent?.Invoke();
        else
        {
            PlayerPrefs.SetInt(CanceledVideoKey, PlayerPrefs.GetInt(CanceledVideoKey) + 1);
            VideoCanceledEvent?.Invoke();
        }
    }

    private void OnRewardedShowFailed(MediationError error)
    {
        _ = error;
        Log.Info("IronSourceProvider :: VideoFailEvent");
        isVideoShowed = false;
        StartRoutine(AtEndOfFrame(() => VideoFailEvent?.Invoke(lastRewardedPlacement)));
        PlayerPrefs.SetInt(ShowedVideoKey, PlayerPrefs.GetInt(ShowedVideoKey) - 1);
    }

    private void OnRewardedAvailabilityChanged(bool available)
    {
        Log.Info("IronSourceProvider :: VideoAvailabilityChangedEvent :: " + (available ? "True" : "False"));
        if (available) VideoCachedSuccessfulEvent?.Invoke();
        else VideoCachedFailEvent?.Invoke();
    }

    private void OnRewardedStarted() => Log.Info("IronSourceProvider :: VideoStartEvent");

    private void OnRewardedEnded() => Log.Info("IronSourceProvider :: VideoEndEvent");
}
