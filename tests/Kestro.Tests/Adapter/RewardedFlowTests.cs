/*
 * Checks how the provider turns the network's rewarded callbacks into one outcome per video.
 * ShowVideo counts the video at once, and a failed show takes that count back. After a close, the
 * provider waits one second for a reward and then reports success or cancellation. The tests play
 * videos of three simulated seconds, choose when to close, and compare the recorded events, the
 * stored counters and the SDK's own state.
 */
using Tolvane.HyperCasual;

namespace Kestro.Tests.Adapter;

public class RewardedFlowTests
{
    /// <summary>
    /// With a 3 s video, AfterEnd closes 3.2 s after the show and Midway closes after 1.2 s, before
    /// a reward is earned.
    /// </summary>
    public enum Close { AfterEnd, Midway }

    /// <summary>
    /// One rewarded video per case: how the network behaves, when the user closes it, and what the provider
    /// reports (with the seconds between the close and the decision) and counts.
    /// </summary>
    [Theory]
    [InlineData("played to the end", -1f, Close.AfterEnd, "VideoSuccess", 0)]
    [InlineData("closed midway", -1f, Close.Midway, "VideoCanceled", 1)]
    [InlineData("reward 0.5 s after the close", 0.5f, Close.AfterEnd, "VideoSuccess", 0)]
    [InlineData("reward 1.5 s after the close", 1.5f, Close.AfterEnd, "VideoCanceled", 1)]
    public void The_outcome_is_decided_one_second_after_the_close(string name, float rewardAfterClose, Close close, string outcome, int canceled)
    {
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        // With -1 the reward of a finished video comes before the close. A positive value delays
        // it: 0.5 s falls inside the one-second wait and succeeds, while 1.5 s comes after the
        // decision and is too late.
        using var rig = new AdapterRig(s => s.RewardAfterCloseSeconds = rewardAfterClose);
        Assert.True(rig.Until(() => rig.Count("VideoCached") == 1));
        Assert.True(rig.Run(() => rig.Provider.IsVideoAvailable("Speed")));

        rig.Run(() => rig.Provider.ShowVideo("Speed"));
        Assert.True(rig.Provider.IsVideoShowed());
        rig.Seconds(close == Close.AfterEnd ? 3.2f : 1.2f);
        Assert.Equal(close == Close.AfterEnd, rig.Sdk.AdView!.RewardNoticeShown);
        // Read just before the close, as the starting point for the one-second check.
        double closedAt = rig.Now;
        Assert.True(rig.Sdk.PressClose());
        Assert.True(rig.Until(() => rig.Count(outcome) == 1, 3f));

        Assert.Equal(1.0, rig.TimeOf(outcome) - closedAt, 1);
        // The filter drops caching events, which may occur at any time, and keeps each possible
        // outcome, so a wrong or additional one breaks the comparison.
        Assert.Equal(new[] { "GetVideoRequest", "VideoDisplay(Speed)", outcome },
            rig.Names.Where(n => n is "GetVideoRequest" or "VideoDisplay(Speed)" or "VideoSuccess" or "VideoCanceled" or "VideoFail(Speed)"));
        Assert.False(rig.Provider.IsVideoShowed());
        // A canceled video still counts as shown; only a failed show lowers this counter.
        Assert.Equal(1, rig.Pref(IronSourceProvider.ShowedVideoKey));
        Assert.Equal(canceled, rig.Pref(IronSourceProvider.CanceledVideoKey));
        // Runs to about 3 s after the close, which includes the late reward at 1.5 s, and shows
        // that it does not add a second outcome.
        rig.Seconds(2f);
        Assert.Equal(1, rig.Names.Count(n => n is "VideoSuccess" or "VideoCanceled"));
    }

    [Fact]
    public void The_network_raises_opened_started_ended_rewarded_closed_in_order()
    {
        using var rig = new AdapterRig();
        var order = new List<string>();
        rig.Sdk.RewardedVideoAdOpened += () => order.Add("opened");
        rig.Sdk.RewardedVideoAdStarted += () => order.Add("started");
        rig.Sdk.RewardedVideoAdEnded += () => order.Add("ended");
        rig.Sdk.RewardedVideoAdRewarded += p => order.Add("rewarded " + p.RewardName);
        rig.Sdk.RewardedVideoAdClosed += () => order.Add("closed");
        Assert.True(rig.Until(() => rig.Count("VideoCached") == 1));
        rig.Run(() => rig.Provider.ShowVideo("Speed"));
        rig.Seconds(1.5f);
        // About half of the 3 s video is left, and the countdown gives it as 2 whole seconds. The
        // close button is already available at this point.
        Assert.Equal("Reward in 2 s", rig.Sdk.AdView!.RewardedCountdown);
        Assert.True(rig.Sdk.AdView.CloseButtonShown);
        // Brings the total to 3.5 s, past the end, so the reward is given before the close.
        rig.Seconds(2f);
        rig.Sdk.PressClose();
        rig.Seconds(0.1f);
        Assert.Equal(new[] { "opened", "started", "ended", "rewarded Speed", "closed" }, order);
        Assert.Contains("IronSourceProvider :: RewardedVideoAdRewardedEvent :: Speed", rig.Host.AllLines);
    }

    [Fact]
    public void A_video_that_fails_to_show_reports_failure_a_frame_later_and_takes_back_the_count()
    {
        using var rig = new AdapterRig();
        Assert.True(rig.Until(() => rig.Count("VideoCached") == 1));
        rig.Settings.FailShow = true;
        rig.Run(() => rig.Provider.ShowVideo("Speed"));
        // The counter rises as soon as ShowVideo is called, before the network has answered, which
        // is why the failure has to lower it again.
        Assert.Equal(1, rig.Pref(IronSourceProvider.ShowedVideoKey));
        Assert.True(rig.Until(() => rig.Count("VideoFail(Speed)") == 1, 1f));
        Assert.Equal(0, rig.Pref(IronSourceProvider.ShowedVideoKey));
        Assert.False(rig.Provider.IsVideoShowed());
        Assert.DoesNotContain("VideoDisplay(Speed)", rig.Names);
    }

    [Fact]
    public void Showing_without_a_video_fails_at_the_end_of_the_frame_never_synchronously()
    {
        using var rig = new AdapterRig(s => s.NoFill = true);
        rig.Seconds(1f);
        rig.Run(() => rig.Provider.ShowVideo("Speed"));
        // Callers can rely on ShowVideo returning before the failure event is raised. One
        // simulated step later it has arrived.
        Assert.Equal(0, rig.Count("VideoFail(Speed)"));
        rig.Seconds(AdapterRig.Dt);
        Assert.Equal(1, rig.Count("VideoFail(Speed)"));
        Assert.Equal(0, rig.Pref(IronSourceProvider.ShowedVideoKey));
        Assert.Contains("IronSourceProvider :: showRewardedVideo FAIL", rig.Host.AllLines);
    }

    [Fact]
    public void A_pause_reaches_the_network_and_holds_the_video()
    {
        using var rig = new AdapterRig();
        Assert.True(rig.Until(() => rig.Count("VideoCached") == 1));
        rig.Run(() => rig.Provider.ShowVideo("Speed"));
        rig.Seconds(1f);
        rig.Engine.SetPaused(true);
        Assert.True(rig.Sdk.IsPaused);
        float played = rig.Sdk.ShowingRewarded!.Played;
        // The pause is longer than the 2 s left to play, so the video would have finished if
        // paused time counted.
        rig.Seconds(5f);
        Assert.Equal(played, rig.Sdk.ShowingRewarded!.Played);
        Assert.False(rig.Sdk.ShowingRewarded.Completed);
        rig.Engine.SetPaused(false);
        // After the resume, 2.5 s covers the remaining 2 s.
        rig.Seconds(2.5f);
        Assert.True(rig.Sdk.ShowingRewarded.Completed);
    }
}
