namespace Snackwick.Outside.Mediation;

public sealed partial class MediationSdk
{
    /// <summary>The user pressed the close button of the full-screen ad; false when there is none to press yet.</summary>
    public bool PressClose()
    {
        if (ShowingInterstitial is { CanClose: true })
        {
            CloseInterstitial();
            return true;
        }
        if (ShowingRewarded is { } rewarded)
        {
            CloseRewarded(rewarded);
            return true;
        }
        return false;
    }

    /// <summary>The user tapped the full-screen ad's creative; it opens the advertiser's store page.</summary>
    public bool ClickFullScreen()
    {
        if (ShowingInterstitial is not null) ClickInterstitial();
        else if (ShowingRewarded is { } rewarded) ClickRewarded(rewarded);
        else return false;
        return true;
    }

    /// <summary>The user tapped the banner.</summary>
    public bool ClickBanner()
    {
        if (!BannerVisible || Banner is null) return false;
        ClickBannerNow();
        return true;
    }

    // Screen time of the full-screen ads, counted before the frame's due callbacks run.
    private void AdvanceShowing()
    {
        if (ShowingInterstitial is { } inter) inter.Played = (float)(Now - inter.OpenedAt);
        PlayRewarded();
    }
}
