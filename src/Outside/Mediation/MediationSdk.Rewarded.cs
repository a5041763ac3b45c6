/*
 * Keeps a rewarded video in stock and runs it from auction to reward. LoadRewardedVideo fills
 * rewardedReady and retries after no fill; ShowRewardedVideo takes that ad, PlayRewarded advances
 * it, and CloseRewarded removes it and loads the next. Announce tells the game when availability
 * changes. The reward comes either when playback ends or after closing, depending on
 * Settings.RewardAfterCloseSeconds.
 */
namespace Snackwick.Outside.Mediation;

public sealed partial class MediationSdk
{
    private bool rewardedLoading;
    /// <summary>
    /// Null until the first announcement, so that one is raised even when the value is false.
    /// </summary>
    private bool? announcedAvailability;
    private AuctionResult? rewardedReady;
    private double lastPlayTick;

    /// <summary>The rewarded video on screen, if any.</summary>
    public FullScreenAd? ShowingRewarded { get; private set; }

    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<MediationPlacement>? RewardedVideoAdRewarded;
    public event Action? RewardedVideoAdClosed;
    public event Action<MediationError>? RewardedVideoAdShowFailed;
    public event Action<MediationPlacement>? RewardedVideoAdClicked;
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public bool IsRewardedVideoAvailable() => IsInitialized && rewardedReady is not null;

    public bool IsRewardedVideoPlacementCapped(string placementName) => IsCapped(placementName);

    /// <summary>Shows the available video: opened → started → ended → rewarded and closed (either order); or show failed.</summary>
    public void ShowRewardedVideo(string placementName)
    {
        placementName ??= "DefaultRewardedVideo";
        var ad = rewardedReady;
        if (!IsInitialized || ad is null || ShowingRewarded is not null || ShowingInterstitial is not null)
        {
            Later(0.05f, () => RewardedVideoAdShowFailed?.Invoke(MediationError.NotReady));
            return;
        }
        if (IsCapped(placementName))
        {
            Later(0.05f, () => RewardedVideoAdShowFailed?.Invoke(MediationError.Capped));
            return;
        }
        // Taken before the FailShow check, so a failed show uses up the ad too; the callback below
        // then loads another.
        rewardedReady = null;
        if (Settings.FailShow)
        {
            Later(0.1f, () =>
            {
                RewardedVideoAdShowFailed?.Invoke(MediationError.ShowFailed);
                Announce(false);
                LoadRewardedVideo();
            });
            return;
        }
        NoteShow(placementName);
        // At least 0.1 seconds long, so a zero or negative setting still gives a video with a
        // length.
        var showing = new FullScreenAd(MediationAdUnit.RewardedVideo, placementName, ad, Now, 0f, MathF.Max(0.1f, Settings.RewardedSeconds));
        ShowingRewarded = showing;
        // Makes the first playback step count from the opening instead of from an earlier tick.
        lastPlayTick = Now;
        FullScreenStarted();
        if (DrawAds) View();
        view?.Sync();
        Later(0f, () =>
        {
            RewardedVideoAdOpened?.Invoke();
            RewardedVideoAdStarted?.Invoke();
            ReportImpression(ad, placementName);
        });
    }

    private void LoadRewardedVideo()
    {
        // Extra calls do nothing, so close, failed show and retry can each call this without
        // starting a second auction.
        if (!IsInitialized || rewardedLoading || rewardedReady is not null) return;
        rewardedLoading = true;
        var auction = demand.Run(MediationAdUnit.RewardedVideo);
        Later(auction.LatencySeconds, () =>
        {
            rewardedLoading = false;
            if (auction.Filled)
            {
                // Stored before the announcement so that a handler already finds the video
                // available.
                rewardedReady = auction;
                Announce(true);
            }
            else
            {
                Announce(false);
                Later(Settings.RewardedRetrySeconds, LoadRewardedVideo);
            }
        });
    }

    // Availability is reported when it changes, and once at the start whatever it is.
    private void Announce(bool available)
    {
        if (announcedAvailability == available) return;
        announcedAvailability = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    /// <summary>Advances the video on screen; at its end it reports ended and (unless the reward comes late) rewarded.</summary>
    private void PlayRewarded()
    {
        double now = Now;
        float step = (float)(now - lastPlayTick);
        // Moved on even when the method returns below, so paused time is skipped: after a
        // 10-second pause Played resumes where it stopped.
        lastPlayTick = now;
        if (ShowingRewarded is not { } ad || IsPaused || ad.Completed) return;
        ad.Played += step;
        if (ad.Played < ad.Duration) return;
        // Set before the events; later ticks return early, so the end is reported once per video.
        ad.Completed = true;
        RewardedVideoAdEnded?.Invoke();
        if (Settings.RewardAfterCloseSeconds < 0) Reward(ad);
    }

    private void Reward(FullScreenAd ad)
    {
        // Without client-side callbacks the network settles the reward with the publisher's server instead.
        if (ClientSideCallbacks) RewardedVideoAdRewarded?.Invoke(RewardOf(ad.Placement));
    }

    private void ClickRewarded(FullScreenAd ad)
    {
        OpenClickUrl();
        var placement = RewardOf(ad.Placement);
        Later(0f, () => RewardedVideoAdClicked?.Invoke(placement));
    }

    private void CloseRewarded(FullScreenAd ad)
    {
        ShowingRewarded = null;
        FullScreenEnded();
        view?.Sync();
        // A negative setting means PlayRewarded has already handled the reward; 2 means two
        // seconds after closing. A video closed before its end gets none.
        bool lateReward = ad.Completed && Settings.RewardAfterCloseSeconds >= 0;
        Later(0f, () =>
        {
            RewardedVideoAdClosed?.Invoke();
            // Needed although a new load follows: without it the next Announce(true) would equal
            // the last value and be dropped.
            Announce(false);
            LoadRewardedVideo();
        });
        if (lateReward) Later(Settings.RewardAfterCloseSeconds, () => Reward(ad));
    }
}
