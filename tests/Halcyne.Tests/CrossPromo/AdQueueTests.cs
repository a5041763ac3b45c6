/*
 * Tests how a unit's queue picks the next ad from its waterfall entries while their assets are
 * cached, downloading or missing. Each test starts a rig with a fake downloader, decides what is
 * already local, and passes entries to SetWaterfallsData, which begins the prefetch. GetAd then
 * hands out ads from the queue's position, and AdvanceQueue moves that position. The fake
 * completes its pending downloads when FinishAll is called, so the tests control when an entry
 * becomes ready.
 */
using Halcyne.CrossPromo;
using Snackwick.Outside.Device;
using static Halcyne.Tests.CrossPromo.QueueRig;

namespace Halcyne.Tests.CrossPromo;

public class AdQueueTests
{
    /// <summary>
    /// The queue is reached through the controller's base class. It has to exist already, so the
    /// tests call this after SetWaterfallsData.
    /// </summary>
    private static AdQueue QueueOf(CrossPromoRig rig, AdUnit unit) => ((AdUnitControllerBase)rig.Service.GetAdUnitController(unit)).GetQueue("default")!;

    [Fact]
    public void Ads_are_handed_out_from_the_position_and_the_position_wraps_after_the_last()
    {
        var (rig, downloads) = Start();
        using var _ = rig;
        Cache(downloads, "a", "b", "c");
        var controller = rig.Service.GetAdUnitController(AdUnit.Interstitial);
        controller.SetWaterfallsData([Entry("a"), Entry("b"), Entry("c")]);
        for (int i = 0; i < 3; i++) QueueOf(rig, AdUnit.Interstitial).QueueNextAdForDownload();

        var first = (Interstitial)rig.Service.GetAd(AdUnit.Interstitial)!;
        var again = (Interstitial)rig.Service.GetAd(AdUnit.Interstitial)!;
        // Asking twice gives two separate ad objects for the same entry, because GetAd does not
        // move the position.
        Assert.NotEqual(first.identifier, again.identifier);
        Assert.Equal("a", again.currentlyDisplayedAdInfo.promotedAppId);
        Assert.Equal(36, first.identifier.Length);
        controller.AdvanceQueue("default");
        controller.AdvanceQueue("default");
        // Two advances go from a past b to c; the third, below, has no further entry and returns
        // to a.
        Assert.Equal("c", ((Interstitial)rig.Service.GetAd(AdUnit.Interstitial)!).currentlyDisplayedAdInfo.promotedAppId);
        controller.AdvanceQueue("default");
        Assert.Equal("a", ((Interstitial)rig.Service.GetAd(AdUnit.Interstitial)!).currentlyDisplayedAdInfo.promotedAppId);
        // Four ads were requested, two before advancing and two after, and none was destroyed, so
        // all four are still tracked.
        Assert.Equal(4, ((InterstitialController)controller).ActiveAds.Count);
    }

    [Fact]
    public void An_element_passed_over_while_downloading_comes_first_once_its_assets_are_local()
    {
        var (rig, downloads) = Start();
        using var _ = rig;
        Cache(downloads, "b");
        // Entry a has its host page but not its content, so it is not ready, while b has both.
        downloads.Cached.Add("host-a");
        rig.Service.GetAdUnitController(AdUnit.Rewarded).SetWaterfallsData([Entry("a"), Entry("b")]);
        QueueOf(rig, AdUnit.Rewarded).QueueNextAdForDownload();

        Assert.Equal("b", ((Rewarded)rig.Service.GetAd(AdUnit.Rewarded)!).currentlyDisplayedAdInfo.promotedAppId);
        downloads.FinishAll();
        // No AdvanceQueue call is needed. The entry that was skipped is served once its content
        // arrives, and the next request goes back to b.
        Assert.Equal("a", ((Rewarded)rig.Service.GetAd(AdUnit.Rewarded)!).currentlyDisplayedAdInfo.promotedAppId);
        Assert.Equal("b", ((Rewarded)rig.Service.GetAd(AdUnit.Rewarded)!).currentlyDisplayedAdInfo.promotedAppId);
    }

    [Fact]
    public void An_ad_without_a_host_page_counts_as_available_but_is_never_handed_out_as_a_page()
    {
        var (rig, downloads) = Start();
        using var _ = rig;
        downloads.Cached.Add("content-a");
        rig.Service.GetAdUnitController(AdUnit.Interstitial).SetWaterfallsData([Entry("a", host: false)]);

        Assert.True(rig.Service.IsAdAvailable(AdUnit.Interstitial));
        // Content alone makes the entry count as available, yet without a host page there is
        // nothing to build an ad from, so the result is null.
        Assert.Null(rig.Service.GetAd(AdUnit.Interstitial));
        // An empty or null name does not fall back to the default queue, which reported an ad two
        // lines above.
        Assert.False(rig.Service.IsAdAvailable(AdUnit.Interstitial, ""));
        Assert.False(rig.Service.IsAdAvailable(AdUnit.Interstitial, null));
    }

    [Fact]
    public void The_ads_of_an_installed_app_are_neither_prefetched_nor_handed_out()
    {
        var (rig, downloads) = Start();
        using var _ = rig;
        // Installed before the waterfall arrives, because the prefetch starts there and would
        // otherwise already have fetched the entry.
        InstalledApps.For(rig.Engine).Install("a");
        rig.Service.GetAdUnitController(AdUnit.Banner).SetWaterfallsData([Entry("a"), Entry("b")]);
        downloads.FinishAll();
        QueueOf(rig, AdUnit.Banner).QueueNextAdForDownload();
        // The second round gives the queue another chance to start a download for the installed
        // app before the list is checked.
        downloads.FinishAll();

        Assert.DoesNotContain(downloads.Started, u => u.EndsWith("-a", StringComparison.Ordinal));
        Assert.Equal("b", ((Banner)rig.Service.GetAd(AdUnit.Banner)!).currentlyDisplayedAdInfo.promotedAppId);
    }

    [Fact]
    public void Two_entries_sharing_a_content_file_download_it_once()
    {
        var (rig, downloads) = Start();
        using var _ = rig;
        rig.Service.GetAdUnitController(AdUnit.EmbeddedSquare).SetWaterfallsData([Entry("a", host: false, content: "shared"), Entry("b", host: false, content: "shared")]);
        downloads.FinishAll();
        var queue = QueueOf(rig, AdUnit.EmbeddedSquare);
        queue.QueueNextAdForDownload();

        // Neither entry has a host page, so the shared content is the one address needed, and its
        // single download makes both entries ready.
        Assert.Equal(["shared"], downloads.Started);
        Assert.Equal(2, queue.ReadyCount);
    }

    [Fact]
    public void An_empty_waterfall_leaves_the_unit_available_with_nothing_to_show()
    {
        var (rig, _) = Start();
        using var __ = rig;
        var controller = rig.Service.GetAdUnitController(AdUnit.Banner);
        Assert.Null(rig.Service.GetAd(AdUnit.Banner));

        controller.SetWaterfallsData([]);

        // The unit counts as available once a waterfall has arrived, even an empty one; whether an
        // ad can be shown is a separate question.
        Assert.True(controller.IsAvailable);
        Assert.False(rig.Service.IsAdAvailable(AdUnit.Banner));
        Assert.Null(rig.Service.GetAd(AdUnit.Banner));
        Assert.Contains("[CP] Received waterfalls for Banner. Entries: 0", rig.AllLines);
    }

    [Fact]
    public void The_typed_forms_map_classes_to_units_and_refuse_others()
    {
        var (rig, downloads) = Start();
        using var _ = rig;
        Cache(downloads, "a");
        rig.Service.GetAdUnitController(AdUnit.Rewarded).SetWaterfallsData([Entry("a")]);

        Assert.True(rig.Service.IsAdAvailable<Rewarded>());
        Assert.NotNull(rig.Service.GetAd<Rewarded>());
        // Banner is a known type without a waterfall, which gives null. Only a type that maps to
        // no unit throws.
        Assert.Null(rig.Service.GetAd<Banner>());
        var error = Assert.Throws<ArgumentException>(() => rig.Service.GetAd<FakeAd>());
        Assert.Equal("Unsupported ad type: FakeAd", error.Message);
        // Assert.Throws wants the exact type, so a plain ArgumentException would not do for an
        // undefined unit value.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Service.GetAdUnitController((AdUnit)7));
    }

    /// <summary>
    /// Implements the interface without being one of the mapped classes. The empty accessors
    /// satisfy IAd without events that are never raised.
    /// </summary>
    private sealed class FakeAd : IAd
    {
        public event Action? Shown { add { } remove { } }
        public event Action? Hidden { add { } remove { } }
        public event Action? ShowFailed { add { } remove { } }
        public event Action? Clicked { add { } remove { } }
        public void Show() { }
        public void Click() { }
        public void Hide() { }
        public void Destroy() { }
        public void Impress() { }
    }
}
