/*
 * Checks who serves an interstitial request, the mediated provider or cross promotion, and which
 * events and banner changes follow. The Requests helper plays each ad through to its end and turns
 * a run of requests into a string of letters, so a rotation can be compared as text. Remote values
 * set the rotation interval, and the two fakes decide what is available. Failures are reported at
 * the end of a frame, so a test has to step the world before it looks for one.
 */
using Kestro.Tests.Support;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Mechanisms;

public class InterstitialMechanismTests
{
    /// <summary>Requests interstitials one after another and says for each what served it: M mediated, C cross promotion, F failure.</summary>
    private static string Requests(SdkWorld world, FakeAdsProvider? provider, FakeCrossPromo cp, int count)
    {
        var served = new List<string>();
        int fails = 0;
        K.InterstitialFailEvent += () => fails++;
        for (int i = 0; i < count; i++)
        {
            // Who served a request is found by comparing counts before and after the call. A null
            // provider, used when ads have not started, counts as zero calls.
            int mediated = provider?.Calls.Count(c => c.StartsWith("ShowAdWithLocation", StringComparison.Ordinal)) ?? 0;
            int shown = cp.Issued.Sum(a => a.Shows);
            int failed = fails;
            K.ShowInterstitial("Income");
            Assert.Equal(failed, fails); // a failure never comes inside the call
            if ((provider?.Calls.Count(c => c.StartsWith("ShowAdWithLocation", StringComparison.Ordinal)) ?? 0) > mediated)
            {
                served.Add("M");
                // The ad is displayed and ended at once, so that the next request does not meet an
                // interstitial still on screen.
                provider!.RaiseInterstitialDisplay("Income");
                provider.RaiseEndOfAd();
            }
            else if (cp.Issued.Sum(a => a.Shows) > shown)
            {
                served.Add("C");
                // The search is for the last ad that was shown, since an ad may have been issued
                // without a show.
                var ad = cp.Issued.Last(a => a.Shows > 0);
                ad.Display();
                ad.Closed();
            }
            // A pending failure is delivered by this frame; without it the check below would miss
            // the failure.
            world.Frames(1);
            // F is added beside any M or C, so an ad that was served and then also reported as
            // failed would spoil the expected string.
            if (fails > failed) served.Add("F");
        }
        return string.Join(" ", served);
    }

    [Theory]
    [InlineData("3", true, true, -1, "M M C M M C")]
    [InlineData("1", true, true, -1, "C C C")]
    [InlineData("3", true, true, 2, "M M M C M")]   // no cross-promotion ad on the third request: mediated, then cross promotion first again
    [InlineData("0", true, false, -1, "C C")]       // no rotation: cross promotion as the fallback
    [InlineData("abc", true, true, -1, "M M M")]    // unreadable interval: 0
    [InlineData("-1", true, false, -1, "F F")]      // never cross promotion
    [InlineData("2", false, false, -1, "F")]
    public void Requests_rotate_between_mediated_and_cross_promotion_interstitials(string interval, bool cpAvailable, bool providerReady, int cpMissingOnRequest, string expected)
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var provider = world.StartWithAds();
        provider.InterstitialReady = providerReady;
        world.Remote.Load(("ZelvoInterstitialInterval", interval));
        int request = 0;
        // The lambda reads request each time it is asked, so raising the counter changes later
        // answers. The missing index counts from zero: 2 is the third request, and -1 matches
        // none.
        cp.Available = _ => cpAvailable && request != cpMissingOnRequest;
        var served = new List<string>();
        // The expected string also sets the number of requests. They are made one at a time, so
        // that request can move on between them.
        foreach (var _ in expected.Split(' '))
        {
            served.Add(Requests(world, provider, cp, 1));
            request++;
        }
        Assert.Equal(expected, string.Join(" ", served));
        // An interval of -1 keeps the source from being asked at all, even though it has no ad to
        // offer in this row.
        if (interval == "-1") Assert.Equal(0, cp.Requests);
    }

    [Fact]
    public void Without_a_first_mediated_show_cross_promotion_is_not_an_answer_to_readiness_but_still_the_fallback()
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var provider = world.StartWithAds();
        provider.InterstitialReady = false;
        world.Remote.Load(("ZelvoInterstitialInterval", "0"));

        // With no mediated show so far, readiness is denied without asking cross promotion, yet
        // the show request below is still served by it.
        Assert.False(K.IsInterstitialReady("Income"));
        Assert.Equal(0, cp.Requests);
        Assert.Equal("C", Requests(world, provider, cp, 1));

        // The flag lifts the need for a first mediated show: the provider is still not ready and
        // has shown nothing, but readiness is now true.
        world.Remote.Load(("ZelvoInterstitialInterval", "0"), ("CpInterstitialPossibleFirst", "TRUE"));
        Assert.True(K.IsInterstitialReady("Income"));
    }

    [Fact]
    public void An_empty_interval_keeps_the_previous_one()
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var provider = world.StartWithAds();
        world.Remote.Load(("ZelvoInterstitialInterval", "2"));
        // An empty value differs from an unreadable one, which counts as 0. The interval stays 2,
        // so the second and fourth requests go to cross promotion.
        world.Remote.Load(("ZelvoInterstitialInterval", ""));
        Assert.Equal("M C M C", Requests(world, provider, cp, 4));
    }

    [Fact]
    public void Before_ads_start_a_request_falls_back_to_cross_promotion_and_its_events_reach_the_game()
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var events = new List<string>();
        K.InterstitialDisplayEvent += () => events.Add("display");
        K.InterstitialCloseEvent += () => events.Add("close");
        K.StartKestro();
        Assert.False(K.InitializationComplete);

        // The provider is null because only StartKestro has run. The ad's display and close still
        // reach the game's events, and the closed ad is destroyed.
        Assert.Equal("C", Requests(world, null, cp, 1));
        Assert.Equal(["display", "close"], events);
        Assert.True(cp.Issued[0].Destroyed);
    }

    [Fact]
    public void A_failed_cross_promotion_show_reports_the_failure_at_the_end_of_the_frame()
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        int fails = 0;
        K.InterstitialFailEvent += () => fails++;
        var provider = world.StartWithAds();
        provider.InterstitialReady = false;
        K.ShowInterstitial("Income");
        cp.Issued[0].Failed();
        // The ad has failed, but the game hears of it only after the frame below, so its handler
        // does not run inside the ad's callback.
        Assert.Equal(0, fails);
        world.Frames(1);
        Assert.Equal(1, fails);
        Assert.True(cp.Issued[0].Destroyed);
    }

    [Fact]
    public void A_cross_promotion_interstitial_over_a_visible_banner_hides_it_and_brings_it_back()
    {
        // Cross promotion offers interstitials only, which leaves the banner to the provider and
        // makes its call list show the hide and the return.
        var cp = new FakeCrossPromo { Available = u => u == CrossPromoUnit.Interstitial };
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var provider = world.StartWithAds();
        provider.InterstitialReady = false;
        K.ShowBanner();
        Assert.True(BannerMechanism.BannerOnScreen);
        // Clearing the list here ties the HideBanner found later to the interstitial.
        provider.Calls.Clear();

        K.ShowInterstitial("Income");
        var ad = cp.Issued.Single();
        ad.Display();
        Assert.False(BannerMechanism.BannerOnScreen);
        Assert.Contains("HideBanner", provider.Calls);
        ad.Closed();
        world.Frames(1);

        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.Equal("ShowBanner", provider.Calls.Last());
    }
}
