/*
 * Exercises AdImpressionTracker against a local ImpressionServer: revenue floors, the stored
 * queue, retries and the handling of bad answers. A test queues records with TrackerRig.Track,
 * then steps frames with Until so that the tracker can post them. Server faults are switched while
 * the rig runs, to make posts fail and then recover. Failed posts are kept and retried after a
 * wait, whereas an answer that reports an error or can't be read drops the record. State that must
 * exist at start-up goes in through beforeInit or a reused root folder.
 */
using System.Globalization;
using Kestro.Tests.Support;
using Snackwick.Engine;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Revenue;

public class AdImpressionTrackerTests
{
    /// <summary>
    /// The two event lists follow different rules. A total equal to a floor counts for the app
    /// event but not for the once-only event: at 0.2 the app event for 0.20 is sent, while over_0_2
    /// is not. A floor already passed by the stored total gets no app event, so going from 0.45 to
    /// 1.05 sends just the 0.50 one, yet the once-only list still names the lower floors.
    /// </summary>
    public static TheoryData<string, double, double, bool, string[], string[]> Floors => new()
    {
        // case, stored lifetime, impression, remote "FB_TRACKING_IMPRESSION", once-only events, app events
        { "0.09 + 0.02", 0.09, 0.02, false, new[] { "ad_revenue_over_0_1" }, new[] { "ad_revenue_0_10_usd" } },
        { "0.05 -> 0.35", 0.05, 0.30, false, new[] { "ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3" },
            new[] { "ad_revenue_0_10_usd", "ad_revenue_0_20_usd", "ad_revenue_0_30_usd" } },
        { "equal to a floor", 0.0, 0.2, false, new[] { "ad_revenue_over_0_1" }, new[] { "ad_revenue_0_10_usd", "ad_revenue_0_20_usd" } },
        { "purchase per floor", 0.09, 0.02, true, new[] { "ad_revenue_over_0_1" }, new[] { "ad_revenue_0_10_usd", "purchase 0.1 USD" } },
        { "past 0.5 and 1", 0.45, 0.6, false, new[] { "ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3", "ad_revenue_over_0_4", "ad_revenue_over_0_5", "ad_revenue_over_1" },
            new[] { "ad_revenue_0_50_usd" } },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void Lifetime_revenue_reports_each_floor_in_order(string name, double stored, double impression, bool purchase, string[] onceEvents, string[] appEvents)
    {
        // The name just labels the case in the test output.
        _ = name;
        using var server = ImpressionServer.Start();
        using var rig = new TrackerRig(server.BaseUrl, beforeInit: r =>
        {
            // The stored total has to be in place before the tracker initialises, which is why it
            // is written in beforeInit.
            PlayerPrefs.SetString(AdImpressionTracker.LifetimeRevenueKey, stored.ToString(CultureInfo.InvariantCulture));
            r.Links.RemoteLoaded = true;
            if (purchase) r.Links.Remote["FB_TRACKING_IMPRESSION"] = "true";
        });
        rig.Track("a1", impression);
        Assert.Equal(onceEvents, rig.Links.Analytics!.OnceLogged);
        Assert.Equal(appEvents, rig.Links.AppEvents!.Events);
        // The expected text comes from the same double addition, so any rounding in the sum
        // appears on both sides.
        Assert.Equal((stored + impression).ToString(CultureInfo.InvariantCulture), rig.Engine.Prefs.GetString(AdImpressionTracker.LifetimeRevenueKey));
    }

    [Fact]
    public void Without_remote_configuration_no_app_events_are_sent_and_later_ones_catch_up()
    {
        using var server = ImpressionServer.Start();
        using var rig = new TrackerRig(server.BaseUrl);
        // 0.15 passes the 0.10 floor while remote configuration is missing. The next impression,
        // to 0.16, crosses no floor itself but must still send the missed event.
        rig.Track("a1", 0.15);
        Assert.Empty(rig.Links.AppEvents!.Events);
        rig.Links.RemoteLoaded = true;
        rig.Track("a2", 0.01);
        Assert.Equal(new[] { "ad_revenue_0_10_usd" }, rig.Links.AppEvents.Events);
    }

    [Fact]
    public void A_tracked_record_carries_the_added_fields_and_reaches_the_server_once()
    {
        using var server = ImpressionServer.Start();
        using var rig = new TrackerRig(server.BaseUrl);
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        rig.Track("a1");
        // The queue is saved as soon as the record is tracked, before a post has finished, so a
        // restart at this point would not lose it.
        Assert.True(rig.Engine.Prefs.HasKey(AdImpressionTracker.QueueKey));
        Assert.True(rig.Until(() => rig.Tracker.Queue.Count == 0));
        var record = Assert.Single(server.Stored());
        Assert.Equal("IronSource", record.GetProperty("ad_mediation").GetString());
        Assert.Equal("com.tolvane.snackwick", record.GetProperty("app_id").GetString());
        Assert.Equal("v1", record.GetProperty("server_version").GetString());
        Assert.False(string.IsNullOrEmpty(record.GetProperty("appsflyer_id").GetString()));
        // Timestamps travel as strings of Unix seconds. The window of 5 s leaves room for a slow
        // run.
        Assert.InRange(long.Parse(record.GetProperty("event_timestamp").GetString()!, CultureInfo.InvariantCulture), before, before + 5);
        Assert.InRange(long.Parse(record.GetProperty("request_timestamp").GetString()!, CultureInfo.InvariantCulture), before, before + 5);
        Assert.Equal(0.01, record.GetProperty("revenue").GetDouble());
        // An emptied queue removes its key instead of storing an empty list.
        Assert.False(rig.Engine.Prefs.HasKey(AdImpressionTracker.QueueKey));
        Assert.Contains("AdImpressionTracker :: SendingImpressionData :: OK", rig.Host.AllLines);
    }

    [Fact]
    public void Failed_posts_wait_1_8_27_seconds_of_game_time_and_a_success_resets_the_wait()
    {
        using var server = ImpressionServer.Start();
        server.Faults("{\"status\":500}");
        using var rig = new TrackerRig(server.BaseUrl);
        float start = rig.Engine.Clock.time;
        rig.Track("a1");
        // The waits are cubes of the failure count: 1, 8, 27. The third is recorded as its wait
        // begins, so clearing the fault now lets the fourth post succeed after 1 + 8 + 27 = 36 s.
        Assert.True(rig.Until(() => rig.Tracker.BackOffs.Count == 3, dt: 0.25f));
        server.Faults("{}");
        Assert.True(rig.Until(() => rig.Tracker.Queue.Count == 0, dt: 0.25f));
        Assert.Equal(new[] { 1f, 8f, 27f }, rig.Tracker.BackOffs);
        // 36 s of waits, plus at most a frame's rounding around each of the four posts (posts in flight carry no game time).
        Assert.InRange(rig.Engine.Clock.time - start, 36f, 36f + 8 * 0.25f);
        Assert.Equal(0f, rig.Tracker.FailCount);

        server.Faults("{\"status\":503}");
        rig.Track("a2");
        Assert.True(rig.Until(() => rig.Tracker.BackOffs.Count == 4, dt: 0.25f));
        server.Faults("{}");
        Assert.True(rig.Until(() => rig.Tracker.Queue.Count == 0, dt: 0.25f));
        // The wait after the second failure series is 1 and not 64, because the success in between
        // set the count back to zero.
        Assert.Equal(new[] { 1f, 8f, 27f, 1f }, rig.Tracker.BackOffs);
        Assert.Equal(new[] { "a1", "a2" }, server.StoredAuctionIds());
    }

    [Fact]
    public void A_dropped_connection_counts_as_a_failed_post()
    {
        using var server = ImpressionServer.Start();
        // Here the client gets no HTTP status at all, and the record must still stay queued for a
        // retry.
        server.Faults("{\"drop\":1}");
        using var rig = new TrackerRig(server.BaseUrl);
        rig.Track("a1");
        Assert.True(rig.Until(() => rig.Tracker.BackOffs.Count == 1, dt: 0.25f));
        server.Faults("{}");
        Assert.True(rig.Until(() => rig.Tracker.Queue.Count == 0, dt: 0.25f));
        Assert.Equal(new[] { "a1" }, server.StoredAuctionIds());
    }

    [Fact]
    public void An_error_answer_is_logged_with_its_message_and_the_record_dropped()
    {
        using var server = ImpressionServer.Start();
        using var rig = new TrackerRig(server.BaseUrl);
        // The server refuses a record whose revenue is not a number with {"status":"error","message":...}.
        rig.Engine.Run(() => rig.Tracker.TrackImpression(new Dictionary<string, object?> { ["auctionId"] = "bad", ["revenue"] = "x" }, "IronSource"));
        Assert.True(rig.Until(() => rig.Tracker.Queue.Count == 0));
        Assert.Contains("AdImpressionTracker :: SendingImpressionData :: Server Error :: \"revenue\" must be a number", rig.Host.Lines(LogType.Error));
        Assert.Empty(server.Stored());
        Assert.Single(server.Rejected());
        // A refusal is final: resending the same record would be refused again, so no wait is
        // recorded.
        Assert.Empty(rig.Tracker.BackOffs);
    }

    [Fact]
    public void An_unreadable_answer_is_logged_and_the_record_dropped()
    {
        using var server = ImpressionServer.Start();
        server.Faults("{\"malformed\":1}");
        using var rig = new TrackerRig(server.BaseUrl);
        rig.Track("a1");
        Assert.True(rig.Until(() => rig.Tracker.Queue.Count == 0));
        Assert.Contains(rig.Host.Lines(LogType.Error), l => l.StartsWith("AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: ", StringComparison.Ordinal));
        Assert.Empty(rig.Tracker.BackOffs);
        // The malformed answer still followed a stored record: the server kept it, and it is not sent again.
        Assert.Equal(new[] { "a1" }, server.StoredAuctionIds());
    }

    [Fact]
    public void Three_stored_records_are_posted_after_a_restart_in_order_with_fresh_request_times()
    {
        using var server = ImpressionServer.Start();
        string root = Path.Combine(Path.GetTempPath(), "kestro-tests-restart-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // With no base address nothing can be posted, so the three records stay queued.
            // Disposing this rig before the second one opens the same root plays the restart.
            using (var first = new TrackerRig(PublisherOffline, root))
            {
                foreach (var id in new[] { "r1", "r2", "r3" }) first.Track(id);
                Assert.Equal(3, first.Tracker.Queue.Count);
            }
            long restart = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            using var second = new TrackerRig(server.BaseUrl, root);
            Assert.Equal(3, second.Tracker.Queue.Count);
            Assert.True(second.Until(() => second.Tracker.Queue.Count == 0));
            var stored = server.Stored();
            Assert.Equal(new[] { "r1", "r2", "r3" }, stored.Select(r => r.GetProperty("auctionId").GetString()));
            // The request time must be set when the record is posted, not when it was tracked, so
            // no record may carry a time earlier than the restart.
            Assert.All(stored, r => Assert.True(long.Parse(r.GetProperty("request_timestamp").GetString()!, CultureInfo.InvariantCulture) >= restart));
            // GetInt32 throws on a number written as 1.0, so this also checks that integers stay
            // integers through saving and reloading.
            Assert.All(stored, r => Assert.Equal(1, r.GetProperty("conversionValue").GetInt32()));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private const string? PublisherOffline = null;

    /// <summary>
    /// Both texts give an empty queue, but just the unparseable one logs an error. Valid JSON that
    /// is an object instead of a list is passed over silently.
    /// </summary>
    [Theory]
    [InlineData("{not json", true)]
    [InlineData("{\"a\":1}", false)]
    public void A_stored_queue_that_is_not_a_list_starts_empty(string stored, bool logged)
    {
        using var rig = new TrackerRig(null, beforeInit: _ => PlayerPrefs.SetString(AdImpressionTracker.QueueKey, stored));
        Assert.Empty(rig.Tracker.Queue);
        Assert.Equal(logged, rig.Host.Lines(LogType.Error).Any(l => l.StartsWith("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Records_of_the_older_mediation_go_to_their_own_path()
    {
        using var server = ImpressionServer.Start();
        using var rig = new TrackerRig(server.BaseUrl);
        // The mediation name picks the path: the same record sent as MoPub must arrive under
        // send-data/v1.
        rig.Track("m1", mediation: "MoPub");
        Assert.True(rig.Until(() => rig.Tracker.Queue.Count == 0));
        Assert.Equal(new[] { "send-data/v1" }, server.StoredPaths());
    }
}
