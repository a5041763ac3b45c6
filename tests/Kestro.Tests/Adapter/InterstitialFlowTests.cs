/*
 * Covers the provider's interstitial cycle: load, back off after a failure, show, close and load
 * again. The tests steer the simulated network through settings such as NoFill, FailInit and
 * FailShow, some of them changed while the rig is running. They then compare the recorded provider
 * events with the SDK's own state and request counter. Rewarded videos load alongside, so event
 * checks have to leave those entries out.
 */
using Snackwick.Engine;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Adapter;

public class InterstitialFlowTests
{
    /// <summary>
    /// The delay is 2^(n/2) seconds, at most 64. Attempt 11 gives 2^5.5 = 45.25, attempt 12 gives
    /// exactly 64, and attempt 13 would give 90.5 but is capped.
    /// </summary>
    [Theory]
    [InlineData(1, 1.414)]
    [InlineData(2, 2.0)]
    [InlineData(3, 2.828)]
    [InlineData(4, 4.0)]
    [InlineData(11, 45.2548)]
    [InlineData(12, 64.0)]
    [InlineData(13, 64.0)]
    [InlineData(40, 64.0)]
    public void Retry_delay_grows_by_root_two_and_stops_at_64_seconds(int attempt, double expected) =>
        Assert.Equal(expected, IronSourceProvider.InterstitialRetryDelay(attempt), 2);

    [Fact]
    public void Failed_loads_back_off_1_41_then_2_then_2_83_seconds_and_a_fill_resets_the_sequence()
    {
        using var rig = new AdapterRig(s => s.NoFill = true);
        var loads = new List<double>();
        var fails = new List<double>();
        rig.Sdk.InterstitialAdLoadFailed += _ => fails.Add(rig.Now);
        int seen = 0;
        // A load request is noticed by polling the SDK's counter, so its time is recorded at the
        // first step after the counter rises.
        void Watch()
        {
            if (rig.Sdk.InterstitialLoadRequests > seen) { seen = rig.Sdk.InterstitialLoadRequests; loads.Add(rig.Now); }
        }
        // Watch has to run on each poll, before the condition is evaluated. The fourth load is
        // awaited because the third wait ends with it.
        Assert.True(rig.Until(() => { Watch(); return fails.Count == 3 && loads.Count == 4; }));

        // The first load follows the init callback; each later one waits 2^(n/2) s after the n-th failure.
        Assert.Equal(0.5, loads[0], 1);
        double[] waits = { 1.414, 2.0, 2.828 };
        // Both sides are rounded to one decimal, so 2.828 is compared as 2.8 and the 0.01 s step
        // does not matter.
        for (int i = 0; i < 3; i++) Assert.Equal(waits[i], loads[i + 1] - fails[i], 1);
        Assert.Equal(3, rig.Count("InterstitialCacheFail"));
        Assert.Equal(3f, rig.Provider.RetryInterstitialAttempt);

        rig.Settings.NoFill = false;
        Assert.True(rig.Until(() => rig.Count("InterstitialCached") == 1));
        // A fill sets the attempt counter back to 0, so the next failure starts again at 1.41 s.
        Assert.Equal(0f, rig.Provider.RetryInterstitialAttempt);
        Assert.True(rig.Run(() => rig.Provider.IsInterstitialReady("TapArrow")));
    }

    [Fact]
    public void Nothing_is_ready_or_loaded_before_the_mediation_finished_initialising()
    {
        // Initialisation fails for good here, so three seconds of waiting and an explicit show
        // must produce neither a load request nor any provider event, not even AdFail.
        using var rig = new AdapterRig(s => s.FailInit = true);
        rig.Seconds(3f);
        Assert.False(rig.Run(() => rig.Provider.IsInterstitialReady("TapArrow")));
        rig.Run(() => rig.Provider.ShowAdWithLocation("TapArrow"));
        rig.Seconds(1f);
        Assert.Equal(0, rig.Sdk.InterstitialLoadRequests);
        Assert.Empty(rig.Events);
        Assert.Contains(rig.Host.AllLines, l => l.Contains("init failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shown_interstitial_mutes_audio_raises_display_then_end_of_ad_once_and_loads_the_next()
    {
        using var rig = new AdapterRig();
        Assert.True(rig.Until(() => rig.Count("InterstitialCached") == 1));
        // A volume other than 0 and 1 tells a real restore apart from a reset to full volume.
        rig.Run(() => AudioListener.volume = 0.8f);
        rig.Run(() => rig.Provider.ShowAdWithLocation("TapArrow"));
        rig.Seconds(0.1f);
        Assert.Equal("InterstitialDisplay(TapArrow)", rig.Events.Last().Event);
        Assert.Equal(0f, rig.Run(() => AudioListener.volume));
        Assert.True(rig.Sdk.AdView!.InterstitialShown);

        // A second show while one is on screen does nothing; the close button waits for its delay.
        rig.Run(() => rig.Provider.ShowAdWithLocation("TapArrow"));
        Assert.False(rig.Sdk.PressClose());
        Assert.False(rig.Sdk.AdView.CloseButtonShown);
        // Just past the 2 s close delay set by the rig.
        rig.Seconds(2.1f);
        Assert.True(rig.Sdk.AdView.CloseButtonShown);

        Assert.True(rig.Sdk.ClickFullScreen());
        Assert.True(rig.Sdk.PressClose());
        rig.Seconds(0.1f);
        // Video events are filtered out because their timing is independent, and Take(4) drops the
        // next load if it has already finished.
        Assert.Equal(new[] { "InterstitialCached", "InterstitialDisplay(TapArrow)", "InterstitialClicked", "EndOfAd" }, rig.Names.Where(n => !n.StartsWith("Video", StringComparison.Ordinal)).Take(4));
        Assert.Equal(1, rig.Count("EndOfAd"));
        Assert.Equal(0, rig.Count("AdFail"));
        Assert.Equal(0.8f, rig.Run(() => AudioListener.volume));
        Assert.False(rig.Sdk.AdView.InterstitialShown);
        Assert.Single(rig.Opened);
        Assert.EndsWith("/store/apps/details?id=com.tolvane.berrybakery", rig.Opened[0], StringComparison.Ordinal);
        Assert.True(rig.Until(() => rig.Count("InterstitialCached") == 2));
        Assert.Contains("IronSourceProvider :: OnInterstitialAdShowSucceeded", rig.Host.AllLines);
    }

    [Fact]
    public void A_show_that_fails_raises_ad_fail_and_a_capped_placement_only_loads()
    {
        using var rig = new AdapterRig();
        Assert.True(rig.Until(() => rig.Count("InterstitialCached") == 1));
        // Set only after an ad is cached, so the show itself is refused, not the load.
        rig.Settings.FailShow = true;
        rig.Run(() => rig.Provider.ShowAdWithLocation("TapArrow"));
        Assert.True(rig.Until(() => rig.Count("AdFail") == 1, 1f));
        Assert.False(rig.Provider.IsAdShow);
        Assert.Equal(0, rig.Count("EndOfAd"));

        rig.Settings.FailShow = false;
        Assert.True(rig.Until(() => rig.Count("InterstitialCached") == 2));
        // This placement allows one show per session, and this show uses it up.
        rig.Run(() => rig.Provider.ShowAdWithLocation("Capped"));
        rig.Seconds(2.1f);
        Assert.True(rig.Sdk.PressClose());
        rig.Seconds(0.1f);
        // Waiting for a third fill proves that an ad is available, so the refusal below comes from
        // the cap and not from an empty cache.
        Assert.True(rig.Until(() => rig.Count("InterstitialCached") == 3));
        Assert.False(rig.Run(() => rig.Provider.IsInterstitialReady("Capped")));
        int before = rig.Sdk.InterstitialLoadRequests;
        rig.Run(() => rig.Provider.ShowAdWithLocation("Capped"));
        rig.Seconds(0.2f);
        Assert.Null(rig.Sdk.ShowingInterstitial);
        Assert.Equal(1, rig.Count("InterstitialDisplay(Capped)"));
        // The capped show displays nothing and raises no second display event, but it still
        // requests another load.
        Assert.True(rig.Sdk.InterstitialLoadRequests > before);
    }
}
