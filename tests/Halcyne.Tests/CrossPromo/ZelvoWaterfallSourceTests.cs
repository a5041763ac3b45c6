/*
 * Drives the waterfall source through CrossPromoRig against the rig's server and checks log lines,
 * the ad unit controllers and the request rows the server recorded. A test puts consent, app id,
 * configuration or server faults in place, starts the rig, then steps frames until QueueState or a
 * log count shows the outcome. That order matters, because the source begins its work once the rig
 * is started and would otherwise run under the default conditions. Waiting goes through StepUntil
 * and StepSeconds, which move the engine's clock that the retries are timed by.
 */
using Halcyne.CrossPromo;
using Halcyne.Privacy;
using Snackwick.Engine;

namespace Halcyne.Tests.CrossPromo;

public class ZelvoWaterfallSourceTests
{
    /// <summary>
    /// Rows are read by index in this column order: 0 is app_id, 1 ad_units, 2 and 3 region and
    /// language, 4 idfa. Moving a column breaks the assertions without a compile error.
    /// </summary>
    private const string QueueRequests = "SELECT app_id, ad_units, device_region, device_language, idfa, status FROM queue_requests ORDER BY id";

    [Fact]
    public void A_200_answer_fills_every_unit_with_its_entries_and_the_request_carries_the_device_and_units()
    {
        using var rig = new CrossPromoRig().Start();
        rig.StepUntil(() => rig.Source.QueueState == "filled", what: "the queue answer");

        var request = Assert.Single(rig.Rows(QueueRequests));
        Assert.Equal("com.snackwick.factory", request[0]);
        Assert.Equal("banner,video,interstitial,rewarded", request[1]);
        Assert.Equal(2, request[2].Length);
        Assert.Equal(2, request[3].Length);
        Assert.Equal("4a1c2b3d-0000-4000-8000-00000000beef", request[4]);
        foreach (var unit in Enum.GetValues<AdUnit>())
        {
            var controller = (AdUnitControllerBase)rig.Service.GetAdUnitController(unit);
            Assert.True(controller.IsAvailable, unit.ToString());
            var queue = Assert.Single(controller.Queues);
            Assert.Equal("default", queue.placementId);
            Assert.Equal(4, queue.Count);
        }
        Assert.Contains("Querying " + rig.Server!.BaseAddress + "/api/queue on attempt 1 of 3", rig.AllLines);
        Assert.Contains("[CP] Received waterfalls for Banner. Entries: 4", rig.AllLines);
        Assert.Contains("[CP] Finished setting waterfalls data for Rewarded", rig.AllLines);
    }

    /// <summary>
    /// Both rows share one body: the answers differ in the state and the log text they leave, while
    /// the attempt count stays 1 because neither status leads to a retry.
    /// </summary>
    [Theory]
    [InlineData(204, "[zelvo] queue request was successful, but no content is available for this app.", 1)]
    [InlineData(400, "[zelvo] Bad Request. No retry attempts will be made.\nRequest sent:", 1)]
    public void A_204_or_400_ends_the_call_after_one_attempt_and_no_unit_gets_data(int status, string line, int attempts)
    {
        using var rig = new CrossPromoRig();
        rig.SetFaults("{\"queue\":{\"status\":" + status + "}}");
        rig.Start();
        rig.StepUntil(() => rig.Source.QueueState is "no content" or "bad request", what: "the answer");
        // Stepping four seconds goes past the three-second retry delay, so a second attempt would
        // have been logged by the time "Querying " is counted.
        rig.StepSeconds(4);

        Assert.Equal(1, rig.AllLines.Count(l => l.StartsWith(line, StringComparison.Ordinal)));
        Assert.Equal(attempts, rig.Count("Querying "));
        Assert.All(Enum.GetValues<AdUnit>(), u => Assert.False(rig.Service.IsAdAvailable(u)));
        Assert.All(Enum.GetValues<AdUnit>(), u => Assert.False(rig.Service.GetAdUnitController(u).IsAvailable));
    }

    [Fact]
    public void Three_500s_are_tried_3_seconds_apart_on_the_engine_clock_then_the_call_gives_up()
    {
        using var rig = new CrossPromoRig();
        rig.SetFaults("{\"queue\":{\"status\":500}}");
        rig.Start();
        rig.StepUntil(() => rig.Count("Could not fetch data from server on attempt 1 of 3") == 1, what: "the first failure");
        // Read as soon as the first failure is in the log, so the difference taken later covers
        // the retry delay and not the first request's own duration.
        float first = Time.realtimeSinceStartup;
        // Up to the second attempt's start, not its failure: the frames stepped while a request is on the
        // wire move the engine's clock too, by however long loopback takes on a busy machine.
        rig.StepUntil(() => rig.AllLines.Any(l => l.StartsWith("Querying ", StringComparison.Ordinal) && l.Contains("on attempt 2 of 3", StringComparison.Ordinal)), what: "the second attempt");
        float waited = Time.realtimeSinceStartup - first;
        rig.StepUntil(() => rig.Source.QueueState == "failed", what: "the end of the call");

        // Three seconds, plus the frames until the retry's continuation runs on a busy machine.
        Assert.InRange(waited, 2.9f, 3.5f);
        // The third and last failure logs the waiting text as well, hence 3 and not 2. Assert.True
        // is used so that a mismatch prints the whole log.
        Assert.True(3 == rig.Lines(LogType.Warning).Count(l => l.StartsWith("[zelvo] Could not fetch data from server on attempt ", StringComparison.Ordinal)
            && l.EndsWith(". Http return code: 500. Waiting 3 seconds to retry.", StringComparison.Ordinal)), string.Join("\n", rig.AllLines));
        Assert.Contains("[zelvo] Could not fetch queue data after 3 failed attempts.", rig.Lines(LogType.Error));
        Assert.Empty(rig.Rows(QueueRequests));
    }

    /// <summary>
    /// No server runs, so there is no HTTP status to report and the source logs 0. The 30 seconds
    /// give room for three attempts with three-second waits between them.
    /// </summary>
    [Fact]
    public void A_refused_connection_counts_as_status_0_and_is_retried()
    {
        using var rig = new CrossPromoRig(withServer: false);
        rig.Start();
        rig.StepUntil(() => rig.Source.QueueState == "failed", seconds: 30, what: "three refused attempts");

        Assert.Equal(3, rig.Count("Http return code: 0. Waiting 3 seconds to retry."));
    }

    [Fact]
    public void A_stalled_server_ends_in_the_communication_error_without_retry()
    {
        using var rig = new CrossPromoRig();
        rig.SetFaults("{\"queue\":{\"stall\":1}}");
        rig.Start();
        // The service's own source waits with the default limit; a second one with a short limit shows the ending.
        rig.Service.WaterfallsSource!.Deinitialize();
        // The limit has to be set before Initialize, since nothing after that call starts the
        // request.
        var source = new Halcyne.CrossPromo.Zelvo.ZelvoWaterfallSource { Timeout = TimeSpan.FromMilliseconds(600) };
        source.Initialize(rig.Service.GetAdUnitController);
        rig.StepUntil(() => rig.Count("[zelvo] Exception during communication with server.") == 1, what: "the time-out");

        // A time-out takes another path than a refused connection: no attempt is logged as failed,
        // and no retry is announced.
        Assert.Equal(0, rig.Count("Could not fetch data from server"));
    }

    [Fact]
    public void Unknown_consent_holds_the_call_until_the_advertising_identifier_is_decided()
    {
        PrivacySetup.Current.AdvertisingIdentifier = ConsentStatus.Unknown;
        using var rig = new CrossPromoRig().Start();
        rig.StepSeconds(1);
        // A decision on another consent type must not release the call; the state and the zero
        // count below prove it is still held.
        rig.Consent.Decide(ConsentType.Analytics, ConsentStatus.Granted);
        rig.StepSeconds(1);
        Assert.Equal("waiting for consent", rig.Source.QueueState);
        Assert.Equal(0, rig.Count("Querying "));

        // What the source waits for is a decision, not a grant: a denial also lets the request go
        // out, with the zero identifier in place of the device's.
        rig.Consent.Decide(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        rig.StepUntil(() => rig.Source.QueueState == "filled", what: "the queue after the decision");

        Assert.Equal("00000000-0000-0000-0000-000000000000", Assert.Single(rig.Rows(QueueRequests))[4]);
    }

    [Fact]
    public void Denied_advertising_consent_sends_the_all_zero_identifier_at_once()
    {
        PrivacySetup.Current.AdvertisingIdentifier = ConsentStatus.Denied;
        using var rig = new CrossPromoRig().Start();
        rig.StepUntil(() => rig.Source.QueueState == "filled", what: "the queue answer");

        Assert.Equal("00000000-0000-0000-0000-000000000000", Assert.Single(rig.Rows(QueueRequests))[4]);
    }

    [Fact]
    public void No_unit_to_query_warns_once_and_sends_nothing()
    {
        using var rig = new CrossPromoRig("{\"CrossPromo.Zelvo\":{\"queryForBanners\":false,\"queryForEmbeddedSquare\":false,\"queryForInterstitials\":false,\"queryForRewarded\":false}}").Start();
        rig.StepSeconds(1);

        Assert.Equal(1, rig.Count("[zelvo] There's no ad unit for which 'Use' is marked as 'true' in the Zelvo Config Node. Won't query service for ads."));
        Assert.Empty(rig.Rows(QueueRequests));
    }

    [Fact]
    public void Without_a_consent_service_the_source_warns_and_queries_with_the_identifier()
    {
        using var rig = new CrossPromoRig().Start(withConsent: false);
        rig.StepUntil(() => rig.Source.QueueState == "filled", what: "the queue answer");

        // The warning is written twice in one run, yet a single request row follows; a missing
        // service does not hold the call as unknown consent does.
        Assert.Equal(2, rig.Count("[zelvo] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent."));
        Assert.Equal("4a1c2b3d-0000-4000-8000-00000000beef", Assert.Single(rig.Rows(QueueRequests))[4]);
    }

    [Fact]
    public void An_answer_for_another_app_still_fills_the_controllers()
    {
        PrivacySetup.Current.AppId = "com.tolvane.brinepop";
        // The server answers with the app it was asked for; the different-app warning is the client reading "app" as it is.
        using var rig = new CrossPromoRig().Start();
        rig.StepUntil(() => rig.Source.QueueState == "filled", what: "the queue answer");

        // The server leaves the asking app out of its own queue: three entries, none of them the app itself.
        var queue = Assert.Single(((AdUnitControllerBase)rig.Service.GetAdUnitController(AdUnit.Interstitial)).Queues);
        // One less than the four entries that the first test counts for com.snackwick.factory,
        // because this app id is itself in the queue.
        Assert.Equal(3, queue.Count);
    }
}
