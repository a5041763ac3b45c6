/*
 * Sends impressions and clicks through the service's targets and checks both ends: what the client
 * logged, counted or opened, and what the in-process publisher server stored. Filled starts a rig,
 * waits for the server's queue answer and returns a function that turns a queued app into the ad
 * data the service expects. Dispatching runs on while frames are stepped, so each test waits for a
 * dispatch count or a click task before it asserts. Links are only recorded by the rig's opener,
 * so no browser starts.
 */
using Halcyne.CrossPromo;
using Halcyne.Privacy;
using Snackwick.Engine;
using WireMock.RequestBuilders;
using WireMock.ResponseBuilders;
using WireMock.Server;

namespace Halcyne.Tests.CrossPromo;

/// <summary>Impressions and clicks of the server's real ads, through the targets, against the publisher server.</summary>
public class TargetTests
{
    private const string Brinepop = "com.tolvane.brinepop";     // has its own impression address, no alternative click
    private const string Noodlenest = "com.tolvane.noodlenest"; // reported through "api/event"
    private const string Berrybakery = "com.tolvane.berrybakery"; // alternative click address

    /// <summary>The server's queue, filled; the interstitial entries as the ads would carry them.</summary>
    private static (CrossPromoRig Rig, Func<string, DisplayedAdInfo> Info) Filled(string? serverSettings = null)
    {
        var rig = new CrossPromoRig(serverSettings: serverSettings).Start();
        var downloads = new FakeDownloader();
        // This downloader finishes nothing by itself, so no video is fetched. The tests need only
        // the queue's entries, not their assets.
        rig.Service.TemporaryResources = downloads;
        rig.StepUntil(() => rig.Source.QueueState == "filled", what: "the queue answer");
        // Fetched once, but its elements are searched at each call of the returned function. An
        // app id that is not in the queue makes First throw.
        var queue = ((AdUnitControllerBase)rig.Service.GetAdUnitController(AdUnit.Interstitial)).GetQueue("default")!;
        return (rig, app =>
        {
            // The entry's own data, as the controller would put it into an ad.
            var e = queue.Elements.First(x => x.internalIdentifier == app);
            return new DisplayedAdInfo("default", e.creationId, e.internalIdentifier, e.name, e.clickUrl, e.impressionUrl, e.mediaType, e.appStoreProductPageId, e.alternativeClickUrl);
        });
    }

    /// <summary>
    /// Counts finished impressions whatever their outcome, so a wait on it also ends when no target
    /// took the impression, and the asserts then show which case it was.
    /// </summary>
    private static int Dispatched(CrossPromoRig rig)
    {
        var c = rig.Service.DispatchCounts;
        return c.ImpressionsHandled + c.ImpressionsUnhandled;
    }

    [Fact]
    public void Impressions_go_to_the_ads_own_address_or_else_to_the_server_as_display_events()
    {
        var (rig, info) = Filled();
        using var _ = rig;

        rig.Service.ExecuteImpression(AdUnit.Interstitial, info(Brinepop));
        rig.Service.ExecuteImpression(AdUnit.EmbeddedSquare, info(Noodlenest) with { placementIdentifier = "default" });
        rig.StepUntil(() => Dispatched(rig) == 2, what: "both impressions");

        // Only the ad with its own impression address leaves a tracking hit; the other impression
        // must appear in cp_events instead.
        Assert.Equal([["brinepop", "interstitial", "impression"]], rig.Rows("SELECT app, unit, kind FROM tracking_hits"));
        var ev = Assert.Single(rig.Rows("SELECT event_type, app_id, placement_name, promoted_app_id, promoted_app_name, promoted_app_type, asset FROM cp_events"));
        Assert.Equal(["display", "com.snackwick.factory", "default", Noodlenest, "Noodle Nest", "game"], ev[..6]);
        // Only the end of the address is compared, because the server is started with port 0 and
        // so gets a different port from run to run.
        Assert.EndsWith("/creatives/noodlenest/interstitial.mp4", ev[6], StringComparison.Ordinal);
        Assert.Equal((2, 0), (rig.Service.DispatchCounts.ImpressionsHandled, rig.Service.DispatchCounts.ImpressionsUnhandled));
        // Only one of the two impressions was for the interstitial unit, so its index stands at 1,
        // not 2.
        Assert.Equal(1, ((AdUnitControllerBase)rig.Service.GetAdUnitController(AdUnit.Interstitial)).GetQueue("default")!.CurrentAdIndex);
    }

    [Fact]
    public void An_impression_address_failing_three_times_falls_through_both_targets()
    {
        var (rig, info) = Filled();
        using var _ = rig;
        // Set after Filled, so the queue has already arrived and only the tracking requests fail.
        rig.SetFaults("{\"tracking\":{\"status\":500}}");

        rig.Service.ExecuteImpression(AdUnit.Rewarded, info(Brinepop));
        rig.StepUntil(() => Dispatched(rig) == 1, what: "the impression");

        Assert.Equal(["[cp] Can't execute impression request on attempt 1 of 3.", "[cp] Can't execute impression request on attempt 2 of 3.", "[cp] Can't execute impression request on attempt 3 of 3."],
            rig.Lines(LogType.Warning).Where(l => l.StartsWith("[cp] Can't", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Count("[cp] Could not find suitable target for impression!"));
        // A failed request to the ad's own address is not reported as a display event in its
        // place.
        Assert.Empty(rig.Rows("SELECT id FROM cp_events"));
    }

    /// <summary>
    /// Denied analytics stops the report altogether, so the impression ends up unhandled. A denied
    /// identifier still lets one event through, and only the id it carries is affected.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Denied, ConsentStatus.Granted, 0)]
    [InlineData(ConsentStatus.Granted, ConsentStatus.Denied, 1)]
    public void The_server_report_follows_the_analytics_and_identifier_consents(ConsentStatus analytics, ConsentStatus identifier, int events)
    {
        // Must be set before Filled, because the fake consent service copies the statuses when it
        // is constructed. Disposing the rig resets them for the next test.
        PrivacySetup.Current.Analytics = analytics;
        PrivacySetup.Current.AdvertisingIdentifier = identifier;
        var (rig, info) = Filled();
        using var _ = rig;

        rig.Service.ExecuteImpression(AdUnit.Banner, info(Noodlenest));
        rig.StepUntil(() => Dispatched(rig) == 1, what: "the impression");
        // Waits separately for the database, as the row is read through its own connection. With
        // no event expected, the condition already holds at the first check.
        rig.StepUntil(() => rig.Rows("SELECT id FROM cp_events").Count == events, what: "the event row");

        Assert.Equal(events == 0 ? 1 : 0, rig.Service.DispatchCounts.ImpressionsUnhandled);
        if (events == 1)
            Assert.Contains("\"tracking_idfa\": \"00000000-0000-0000-0000-000000000000\"", Assert.Single(rig.Rows("SELECT body FROM cp_events"))[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_follows_the_tracking_redirect_to_the_store_page_and_the_server_records_it()
    {
        var (rig, info) = Filled();
        using var _ = rig;

        var click = rig.Service.ExecuteClickAsync(AdUnit.Interstitial, info(Brinepop));
        // The click is polled while frames are stepped; blocking on the task would stop the
        // frames. IsCompleted is also true for a failed task, so the asserts below decide the
        // result.
        rig.StepUntil(() => click.IsCompleted, what: "the click");

        Assert.Equal([rig.Server!.BaseAddress + "/store/apps/details?id=" + Brinepop], rig.Opened);
        Assert.Equal([["brinepop", "click"]], rig.Rows("SELECT app, kind FROM tracking_hits"));
        Assert.Equal(1, rig.Service.DispatchCounts.ClicksHandled);
    }

    [Fact]
    public void A_store_web_address_opens_the_store_app_link_which_the_desktop_maps_to_the_store_page()
    {
        // The setting is written to the server's data folder before it starts, so it has to be
        // passed in here.
        var (rig, info) = Filled("{\"storeAddress\":\"https://play.google.com/store/apps/details\"}");
        using var _ = rig;

        var click = rig.Service.ExecuteClickAsync(AdUnit.Interstitial, info(Brinepop));
        rig.StepUntil(() => click.IsCompleted, what: "the click");

        // The same address as with the default store setting: Opened records links after the
        // opener's mappings, so the Play address has already become the local store page.
        Assert.Equal([rig.Server!.BaseAddress + "/store/apps/details?id=" + Brinepop], rig.Opened);
    }

    [Fact]
    public void An_alternative_click_address_is_opened_while_the_click_address_is_pinged()
    {
        var (rig, info) = Filled();
        using var _ = rig;

        var click = rig.Service.ExecuteClickAsync(AdUnit.Rewarded, info(Berrybakery));
        rig.StepUntil(() => click.IsCompleted, what: "the click");

        // The "via=alternative" part tells this address from the one an ordinary click would
        // reach, while the tracking hit below proves that the click address was requested as well.
        Assert.Equal([rig.Server!.BaseAddress + "/store/apps/details?id=" + Berrybakery + "&via=alternative"], rig.Opened);
        Assert.Equal([["berrybakery", "click"]], rig.Rows("SELECT app, kind FROM tracking_hits"));
    }

    [Fact]
    public void A_click_address_that_redirects_in_a_loop_ends_in_a_logged_failure()
    {
        using var loop = WireMockServer.Start();
        // The answer points back to its own address, so only a limit on redirects can end the
        // chain.
        loop.Given(Request.Create().WithPath("/loop").UsingGet()).RespondWith(Response.Create().WithStatusCode(302).WithHeader("Location", loop.Url + "/loop"));
        var (rig, _) = Filled();
        using var __ = rig;
        var ad = new DisplayedAdInfo("default", "", "x", "X", loop.Url + "/loop", "", "game", "", "https://example.invalid/alternative");

        var click = rig.Service.ExecuteClickAsync(AdUnit.Interstitial, ad);
        rig.StepUntil(() => click.IsCompleted, what: "the click");

        Assert.Equal(1, rig.AllLines.Count(l => l.StartsWith("[cp] Error when processing click.\n", StringComparison.Ordinal) && l.Contains("redirected more than 10 times", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Count("[cp] Could not find suitable target for invoking click!"));
        // The first request plus ten followed redirects make 11; the redirect in the eleventh
        // answer is the one over the limit.
        Assert.InRange(loop.LogEntries.Count(), 11, 11);
    }

    [Fact]
    public void A_click_without_any_address_is_declined_by_both_targets()
    {
        var (rig, _) = Filled();
        using var __ = rig;

        // Every address and the store page id are empty, leaving neither target anything to
        // request or open.
        var click = rig.Service.ExecuteClickAsync(AdUnit.Banner, new DisplayedAdInfo("default", "", "x", "X", "", "", "", "", ""));
        rig.StepUntil(() => click.IsCompleted);

        Assert.Empty(rig.Opened);
        Assert.Equal(1, rig.Count("[cp] Could not find suitable target for invoking click!"));
    }
}
