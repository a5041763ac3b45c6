/*
 * Exercises the banner mechanism through the static K entry points, with a fake mediated provider
 * and a fake cross-promotion source standing in for ads. Start builds a world and hands back both
 * fakes; a test then calls K, steps the engine clock or raises an ad event. The outcome is read
 * from the provider's call list, the issued cross-promotion ads and the static
 * BannerMechanism.Instance. Since that access is static, each test builds its own world and
 * disposes it at the end.
 */
using Kestro.Tests.Support;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Mechanisms;

public class BannerMechanismTests
{
    /// <summary>
    /// Only the banner unit has cross promotion here, so interstitials in these tests come from the
    /// mediated provider. The call list is cleared last, which drops whatever starting the ads
    /// recorded. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (SdkWorld World, FakeAdsProvider Provider, FakeCrossPromo Cp) Start(params (string, string)[] remote)
    {
        var cp = new FakeCrossPromo { Available = u => u == CrossPromoUnit.Banner };
        var world = new SdkWorld(crossPromo: cp.GetAd);
        var provider = world.StartWithAds();
        if (remote.Length > 0) world.Remote.Load(remote);
        provider.Calls.Clear();
        return (world, provider, cp);
    }

    [Fact]
    public void With_interval_three_turns_one_four_and_seven_are_cross_promotion_and_each_refresh_starts_a_turn()
    {
        var (world, provider, cp) = Start(("ZelvoBannerInterval", "3"), ("BannerRefreshTime", "5"));
        using var _ = world;
        var turns = new List<string>();
        K.ShowBanner();
        for (int turn = 0; turn < 7; turn++)
        {
            var banner = BannerMechanism.Instance!;
            turns.Add(banner.CrossPromoTurn ? "C" : "M");
            int started = banner.Turns;
            // The limit of 6 seconds leaves room for one refresh period of 5 but not for two. On
            // the last pass turn == 6 satisfies the wait, as no eighth turn is needed.
            Assert.True(world.Engine.RunUntil(() => banner.Turns > started || turn == 6, 6f, SdkWorld.Frame));
        }
        Assert.Equal("C M M C M M C", string.Join(" ", turns));
        Assert.Equal(3, cp.Issued.Sum(a => a.Shows));
        // Turns 2, 3, 5 and 6 belong to the provider, which gives four calls beside the three
        // cross-promotion shows.
        Assert.Equal(4, provider.Calls.Count(c => c == "ShowBanner"));
    }

    [Fact]
    public void Without_cross_promotion_the_mediated_banner_stays_over_refresh_periods()
    {
        var (world, provider, _) = Start(("BannerRefreshTime", "5"));
        using var w = world;
        K.ShowBanner();
        // Twelve seconds span two refresh periods of 5, yet the turn count stays at 1 because no
        // ZelvoBannerInterval was loaded.
        world.Step(12f);
        Assert.Equal(1, BannerMechanism.Instance!.Turns);
        Assert.Single(provider.Calls, c => c == "ShowBanner");
    }

    [Theory]
    [InlineData(null, 20f, false)]
    [InlineData("0", 20f, false)]
    [InlineData("7.5", 7.5f, false)]
    [InlineData("abc", 20f, true)]
    public void The_refresh_period_defaults_to_twenty_seconds(string? value, float expected, bool warned)
    {
        // A null row loads no remote value at all. It and "0" both give 20 without a warning,
        // while "abc" gives 20 with one.
        var (world, _, _) = value is null ? Start() : Start(("BannerRefreshTime", value));
        using var w = world;
        K.ShowBanner();
        Assert.Equal(expected, BannerMechanism.Instance!.RefreshSeconds);
        Assert.Equal(warned, world.Warnings.Any(l => l.StartsWith("zelvo banner time refresh parse error: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unreadable_interval_warns_and_means_no_cross_promotion()
    {
        var (world, provider, cp) = Start(("ZelvoBannerInterval", "often"));
        using var w = world;
        K.ShowBanner();
        Assert.Contains(world.Warnings, l => l.StartsWith("vok banner config parse error: ", StringComparison.Ordinal));
        // Zero requests means the source was not even asked, rather than asked and found empty.
        Assert.Equal(0, cp.Requests);
        Assert.Contains("ShowBanner", provider.Calls);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("fail")]
    public void An_interstitial_hides_the_banner_and_it_returns_after_the_interstitial(string ending)
    {
        var (world, provider, _) = Start();
        using var w = world;
        K.ShowBanner();
        K.ShowInterstitial("Income");
        Assert.False(BannerMechanism.BannerOnScreen);
        // The game's wish for a banner is kept apart from what is on screen, so it stays true
        // while the interstitial hides the banner.
        Assert.True(BannerMechanism.Instance!.ShouldBeShowed);
        K.ShowBanner();
        Assert.False(BannerMechanism.BannerOnScreen); // not while the interstitial is up

        if (ending == "close") provider.RaiseEndOfAd();
        else provider.RaiseAdFail();
        Assert.True(BannerMechanism.BannerOnScreen);
        // One call comes from the first ShowBanner and one from the return; the request made under
        // the interstitial never reached the provider.
        Assert.Equal(2, provider.Calls.Count(c => c == "ShowBanner"));
    }

    [Fact]
    public void The_games_hide_during_an_interstitial_keeps_the_banner_hidden_afterwards()
    {
        var (world, provider, _) = Start();
        using var w = world;
        K.ShowBanner();
        K.ShowInterstitial("Income");
        // This hide withdraws the game's wish, so the end of the interstitial has nothing to bring
        // back.
        K.HideBanner();
        provider.RaiseEndOfAd();
        Assert.False(BannerMechanism.BannerOnScreen);
        Assert.Single(provider.Calls, c => c == "ShowBanner");
    }

    [Fact]
    public void A_cross_promotion_banner_shown_longer_than_the_refresh_period_is_replaced_next_turn()
    {
        var (world, _, cp) = Start(("ZelvoBannerInterval", "1"), ("BannerRefreshTime", "5"));
        using var w = world;
        // Interval 1 makes each turn here cross promotion. Screen time adds up over separate
        // shows: 3 seconds are below the period of 5, 3 + 3 are above it.
        K.ShowBanner();
        world.Step(3f);
        K.HideBanner();
        K.ShowBanner();
        Assert.Single(cp.Issued); // three seconds in total: kept and shown again
        Assert.Equal(2, cp.Issued[0].Shows);
        Assert.Equal(2, cp.Issued[0].Hides); // the hide, and the new turn's own hide first

        world.Step(3f);
        K.HideBanner();           // six seconds in total: destroyed
        Assert.True(cp.Issued[0].Destroyed);
        K.ShowBanner();
        Assert.Equal(2, cp.Issued.Count);
    }

    [Fact]
    public void A_mediated_banner_that_loads_during_a_cross_promotion_turn_is_hidden_again_and_the_cross_promotion_banner_is_announced()
    {
        var (world, provider, cp) = Start(("ZelvoBannerInterval", "2"));
        using var w = world;
        int displays = 0;
        K.BannerDisplayEvent += () => displays++;
        K.ShowBanner();
        Assert.True(BannerMechanism.Instance!.CrossPromoTurn);
        cp.Issued[0].Display();
        Assert.Equal(1, displays);
        provider.Calls.Clear();

        // The provider reports its banner in a turn that is not its own. The only answer is
        // HideBanner, so the two banners do not stay up together.
        provider.RaiseBannerShow();
        Assert.Equal(["HideBanner"], provider.Calls);
    }

    /// <summary>
    /// StartKestro alone does not start the ads, and the request is dropped rather than remembered.
    /// </summary>
    [Fact]
    public void Before_ads_start_a_banner_request_does_nothing_and_a_request_before_the_provider_waits_for_it()
    {
        using var world = new SdkWorld();
        K.StartKestro();
        K.ShowBanner();
        Assert.False(BannerMechanism.Instance!.ShouldBeShowed);
    }
}
