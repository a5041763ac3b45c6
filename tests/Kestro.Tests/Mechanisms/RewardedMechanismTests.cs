/*
 * Checks which source serves a rewarded video, when cross promotion may answer a readiness
 * question, and how an ad's end becomes a success, cancel or fail event. The Requests helper
 * drives both fakes and writes down one letter for each ad served or failed. Results of
 * cross-promotion ads and failures arrive on a later frame, so tests step the world before reading
 * them. Where the placement of a failure matters, a test listens to the RewardedMechanism
 * component itself, because the K event carries no argument.
 */
using Kestro.Tests.Support;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Mechanisms;

public class RewardedMechanismTests
{
    /// <summary>Requests rewarded videos in turn; for each says what served it (M mediated, C cross promotion, F failure).</summary>
    private static string Requests(SdkWorld world, FakeAdsProvider? provider, FakeCrossPromo cp, int count, string placement = "Speed")
    {
        var served = new List<string>();
        var failedPlacements = new List<string>();
        // The event gives no placement, so a placeholder is stored and only the number of entries
        // is used. The handler has a name so that it can be removed after the run.
        void OnFail() => failedPlacements.Add("?");
        K.VideoFailEvent += OnFail;
        for (int i = 0; i < count; i++)
        {
            int videos = provider?.Calls.Count(c => c.StartsWith("ShowVideo", StringComparison.Ordinal)) ?? 0;
            int shown = cp.Issued.Sum(a => a.Shows);
            int fails = failedPlacements.Count;
            K.ShowRewarded(placement);
            if ((provider?.Calls.Count(c => c.StartsWith("ShowVideo", StringComparison.Ordinal)) ?? 0) > videos)
            {
                served.Add("M");
                // A mediated video is played through to success within the same pass, which leaves
                // nothing open for the next request.
                provider!.RaiseVideoDisplay(placement);
                provider.RaiseVideoSuccess();
            }
            else if (cp.Issued.Sum(a => a.Shows) > shown)
            {
                served.Add("C");
                var ad = cp.Issued.Last(a => a.Shows > 0);
                ad.Display();
                ad.Closed();
            }
            // This comes after the ad was displayed and closed, so it covers the request and those
            // callbacks: none may report a failure before the frame is stepped.
            Assert.Equal(fails, failedPlacements.Count);
            world.Frames(1);
            if (failedPlacements.Count > fails) served.Add("F");
        }
        K.VideoFailEvent -= OnFail;
        return string.Join(" ", served);
    }

    /// <summary>
    /// A positive interval n gives each nth request to cross promotion: with 3, the third and the
    /// sixth. With 0 there is no rotation and cross promotion serves only when the provider has no
    /// video. At -1 it does not serve even then, and "x" still allows the fallback.
    /// </summary>
    [Theory]
    [InlineData("2", true, "M C M C")]
    [InlineData("3", true, "M M C M M C")]
    [InlineData("1", true, "C C")]
    [InlineData("0", true, "M M M")]
    [InlineData("0", false, "C C")]
    [InlineData("-1", false, "F F")]
    [InlineData("x", false, "C")]
    public void Requests_rotate_between_mediated_and_cross_promotion_videos(string interval, bool providerAvailable, string expected)
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var provider = world.StartWithAds();
        provider.VideoAvailable = providerAvailable;
        world.Remote.Load(("ZelvoRewardedInterval", interval));
        Assert.Equal(expected, Requests(world, provider, cp, expected.Split(' ').Length));
        if (interval == "-1") Assert.Equal(0, cp.Requests);
    }

    [Fact]
    public void Cross_promotion_answers_readiness_only_after_a_mediated_video_or_with_CpRewardedPossibleFirst()
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var provider = world.StartWithAds();
        provider.VideoAvailable = false;
        world.Remote.Load(("ZelvoRewardedInterval", "0"));
        Assert.False(K.IsRewardedReady("Speed", true));
        // The refusal is decided before the source is asked, so no ad is fetched for a readiness
        // question that may not use it.
        Assert.Equal(0, cp.Requests);

        provider.VideoAvailable = true;
        // One mediated video is enough to let cross promotion answer readiness from here on.
        Assert.Equal("M", Requests(world, provider, cp, 1));
        provider.VideoAvailable = false;
        Assert.False(K.IsRewardedReady("Speed", false)); // nothing held yet, and without cross promotion none is fetched
        Assert.True(K.IsRewardedReady("Speed", true));
        Assert.True(K.IsRewardedReady("Speed", false));  // now one is held

        using var other = new SdkWorld(crossPromo: new FakeCrossPromo().GetAd);
        var second = other.StartWithAds();
        second.VideoAvailable = false;
        // This world has played no mediated video, and the flag takes the place of one.
        other.Remote.Load(("CpRewardedPossibleFirst", "TRUE"));
        Assert.True(K.IsRewardedReady("Speed", true));
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "cancel")]
    public void A_closed_cross_promotion_ad_raises_exactly_one_success_or_cancel_and_the_next_ad_is_loaded(bool grants, string expected)
    {
        // Grants decides whether the closed ad earned its reward, and so which of the two events
        // must follow.
        var cp = new FakeCrossPromo { Grants = _ => grants };
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var events = new List<string>();
        K.VideoSuccessEvent += () => events.Add("success");
        K.VideoCancelEvent += () => events.Add("cancel");
        K.VideoDisplayEvent += () => events.Add("display");
        var provider = world.StartWithAds();
        provider.VideoAvailable = false;

        K.ShowRewarded("Speed");
        var ad = cp.Issued.Single();
        ad.Display();
        ad.Closed();
        // Closing raises nothing by itself; the result appears only once frames have passed.
        Assert.Equal(["display"], events);
        world.Frames(3);

        Assert.Equal(["display", expected], events);
        Assert.True(ad.Destroyed);
        // The second ad was issued without another request from the game: it is the replacement,
        // held for the next show.
        Assert.Equal(2, cp.Issued.Count);
        Assert.False(cp.Issued[1].Destroyed);
    }

    [Fact]
    public void A_cross_promotion_ad_that_fails_to_show_reports_the_placement_and_is_replaced()
    {
        var cp = new FakeCrossPromo();
        using var world = new SdkWorld(crossPromo: cp.GetAd);
        var placements = new List<string>();
        var provider = world.StartWithAds();
        // The component is looked up by the name of its game object, because its own
        // VideoFailEvent passes the placement on as a string.
        var mechanism = Snackwick.Engine.GameObject.Find("RewardedMechanism")!.GetComponent<RewardedMechanism>()!;
        mechanism.VideoFailEvent += placements.Add;
        provider.VideoAvailable = false;

        K.ShowRewarded("X2Buble");
        cp.Issued[0].Failed();
        world.Frames(1);

        Assert.Equal(["X2Buble"], placements);
        // A failed ad is not kept for another try: it is destroyed, and a second one is issued in
        // its place.
        Assert.True(cp.Issued[0].Destroyed);
        Assert.Equal(2, cp.Issued.Count);
    }

    [Fact]
    public void Without_provider_or_cross_promotion_the_failure_names_the_placement_one_frame_later()
    {
        // Neither a cross-promotion source nor started ads exist here, so nothing can serve the
        // request.
        using var world = new SdkWorld();
        K.StartKestro();
        var placements = new List<string>();
        Snackwick.Engine.GameObject.Find("RewardedMechanism")!.GetComponent<RewardedMechanism>()!.VideoFailEvent += placements.Add;
        Assert.False(K.IsRewardedShowed());
        K.ShowRewarded("Merge");
        // The failure does not arrive inside ShowRewarded, so a caller can finish its own work
        // before the event comes.
        Assert.Empty(placements);
        world.Frames(1);
        Assert.Equal(["Merge"], placements);
    }
}
