namespace Snackwick.Outside.Mediation;

/// <summary>
/// An interstitial or rewarded video on screen: what the view draws and what the user can do with it.
/// Times are real seconds; a rewarded video's playback stops while the application is paused.
/// </summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(MediationAdUnit unit, string placement, AuctionResult auction, double openedAt, float closeDelay, float duration = 0f)
    {
        Unit = unit;
        Placement = placement;
        Auction = auction;
        OpenedAt = openedAt;
        CloseDelay = closeDelay;
        Duration = duration;
    }

    public MediationAdUnit Unit { get; }
    public string Placement { get; }
    public AuctionResult Auction { get; }
    public double OpenedAt { get; }

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float CloseDelay { get; }

    /// <summary>Length of a rewarded video; 0 for interstitials.</summary>
    public float Duration { get; }

    /// <summary>Seconds of the video played so far (or seconds on screen for an interstitial).</summary>
    public float Played { get; internal set; }

    /// <summary>A rewarded video played to its end: closing it now earns the reward.</summary>
    public bool Completed { get; internal set; }

    public float SecondsLeft => MathF.Max(0f, Duration - Played);

    /// <summary>The close button shows: interstitials after their delay, rewarded videos at once (closing early cancels).</summary>
    public bool CanClose => Unit == MediationAdUnit.RewardedVideo || Played >= CloseDelay;
}
