/*
 * Tests how an event journal writes, posts, retries and resumes. Append puts a line into a file
 * under root, and stepping the engine lets the journal post waiting lines in batches to the fake
 * ingest and note its progress in an acknowledgement file. Tests read both files, the journal's
 * counters and what the ingest received. Start may be called again within a test to play a
 * restart, since root stays the same until Dispose. Posts finish on other threads, so tests step
 * until a counter changes instead of counting frames.
 */
using System.Text.Json;
using Kestro.Tests.Support;
using Snackwick.Outside.Analytics;
using Snackwick.Outside.Publisher;

namespace Kestro.Tests.Outside;

/// <summary>The analytics journal against a loopback ingest; posts are real, so these wait on the wall clock.</summary>
public sealed class EventJournalTests : IDisposable
{
    private readonly FakeIngest ingest = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestro-journal-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        ingest.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The address and settings are put in place before a test asks for its journal. Without a url
    /// the journal posts to the fake ingest.
    /// </summary>
    private TestEngine Start(string? url = null, EventJournalSettings? settings = null)
    {
        var host = new TestEngine(root);
        PublisherAddress.For(host.Engine).BaseUrl = url ?? ingest.BaseUrl;
        if (settings is not null) EventJournals.For(host.Engine).Settings = settings;
        return host;
    }

    [Fact]
    public void Events_are_journalled_as_lines_and_posted_together_in_the_wire_format()
    {
        using var host = Start();
        var journal = EventJournals.Journal(host.Engine, "firebase");
        journal.Append("level_start", new Dictionary<string, object?> { ["level"] = 3, ["name"] = "Potato", ["ratio"] = 0.5 });
        journal.Append("no_tablet");

        // No frame has been stepped yet, so both lines must have been written by Append itself,
        // before any post.
        var lines = File.ReadAllLines(journal.FilePath);
        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var e = first.RootElement;
            Assert.True(Guid.TryParse(e.GetProperty("id").GetString(), out _));
            Assert.EndsWith("Z", e.GetProperty("time").GetString());
            Assert.Equal("firebase", e.GetProperty("source").GetString());
            Assert.Equal("level_start", e.GetProperty("name").GetString());
            Assert.Equal(3, e.GetProperty("parameters").GetProperty("level").GetInt32());
            Assert.Equal("Potato", e.GetProperty("parameters").GetProperty("name").GetString());
            // The exact line: members in this order, no spaces, the id in its "D" form, milliseconds and a Z.
            string id = e.GetProperty("id").GetString()!, time = e.GetProperty("time").GetString()!;
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", time);
            Assert.Equal("{\"id\":\"" + Guid.Parse(id).ToString("D") + "\",\"time\":\"" + time + "\",\"source\":\"firebase\",\"name\":\"level_start\"," +
                         "\"parameters\":{\"level\":3,\"name\":\"Potato\",\"ratio\":0.5}}", lines[0]);
            // Building the line again from its own id and time must give the same text.
            // AdjustToUniversal keeps the parsed time in UTC; a plain parse would turn it into
            // local time.
            Assert.Equal(lines[0], AnalyticsEvent.ToJsonLine(Guid.Parse(id), DateTime.Parse(time, null, System.Globalization.DateTimeStyles.AdjustToUniversal),
                "firebase", "level_start", new Dictionary<string, object?> { ["level"] = 3, ["name"] = "Potato", ["ratio"] = 0.5 }));
        }

        Assert.True(host.StepUntil(() => journal.Acknowledged == 2));
        // Both events were appended before the first step, so they share one post.
        var batch = Assert.Single(ingest.Batches);
        Assert.Equal(["level_start", "no_tablet"], batch.Select(b => b.GetProperty("name").GetString()));
        Assert.Equal(0, journal.Pending);
        // The acknowledged offset is the file's length in bytes: all that was written has been
        // delivered.
        Assert.Contains("\"offset\":" + new FileInfo(journal.FilePath).Length, File.ReadAllText(journal.AckPath));
    }

    [Fact]
    public void Failed_posts_are_retried_after_doubling_real_time_delays_and_delivered_once()
    {
        // With no batch delay the first post leaves at once, so the times measured below hold only
        // the retry waits: 2 seconds, then 4.
        using var host = Start(settings: new EventJournalSettings { BatchDelaySeconds = 0, FirstRetrySeconds = 2 });
        // Two refusals are queued, so the third post is the first one that can succeed.
        ingest.FailNext(500, 503);
        var journal = EventJournals.Journal(host.Engine, "facebook");
        journal.Append("fb_mobile_purchase");

        // The clock is held while a post is under way; otherwise the time the loopback answer
        // takes would count towards the delay.
        Assert.True(host.StepUntil(() => journal.FailedPosts == 1, holdClock: () => journal.IsSending));
        double firstFailure = host.Engine.Clock.realtimeSinceStartupAsDouble;
        Assert.True(host.StepUntil(() => journal.FailedPosts == 2, holdClock: () => journal.IsSending));
        double secondFailure = host.Engine.Clock.realtimeSinceStartupAsDouble;
        Assert.True(host.StepUntil(() => journal.Acknowledged == 1, holdClock: () => journal.IsSending));
        double delivered = host.Engine.Clock.realtimeSinceStartupAsDouble;

        // Each wait is measured on the stepped clock (posts in flight carry no time): the delay, plus a frame or two.
        Assert.InRange(secondFailure - firstFailure, 2.0, 2.0 + 0.1);
        Assert.InRange(delivered - secondFailure, 4.0, 4.0 + 0.1);
        Assert.Single(ingest.PostedIds);
        // Three posts are the two refused ones and the accepted one, yet the ingest holds a single
        // id.
        Assert.Equal(3, ingest.Posts);
    }

    // A journal posts from a kept buffer on a pool thread and reads the answer there: the main thread
    // pays nothing for a failed post, its retry or a delivery.
    [Fact]
    public void Posts_their_answers_and_retries_make_no_garbage_on_the_main_thread()
    {
        // A first retry after 0.05 seconds keeps the test short while still going through the
        // waiting path.
        using var host = Start(settings: new EventJournalSettings { BatchDelaySeconds = 0, FirstRetrySeconds = 0.05f });
        var journal = EventJournals.Journal(host.Engine, "firebase");
        journal.Append("warm_up");
        // The warm-up includes a failure, so the retry code has run before measuring; first-time
        // set-up would otherwise count as garbage.
        ingest.FailNext(500);
        Assert.True(host.StepUntil(() => journal.Acknowledged == 1)); // every path run once
        journal.Append("level_start");
        journal.Append("level_complete");
        ingest.FailNext(503);

        long bytes = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The limit of 15 seconds stops the loop if a delivery never comes, and the assertion on
        // Acknowledged then fails.
        while (journal.Acknowledged < 3 && wall.Elapsed.TotalSeconds < 15)
        {
            // The reading wraps Step alone and covers only this thread, so neither the loop's own
            // work nor the pool thread's is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Step(1f / 60f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // The pause gives the pool thread time to finish a post between frames.
            Thread.Sleep(2);
        }
        Assert.Equal(3, journal.Acknowledged);
        // One failure from the warm-up and one from the measured part, which shows that a retry
        // was among the measured steps.
        Assert.Equal(2, journal.FailedPosts);
        // Elsewhere the acknowledgement's file handle is one small object per delivery.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, bytes);
        Assert.Equal(["level_start", "level_complete"], ingest.Batches.Last().Select(b => b.GetProperty("name").GetString()));
        // The acknowledgement covers the whole file and counts 3 events, the warm-up included.
        Assert.Contains("\"offset\":" + new FileInfo(journal.FilePath).Length + ",\"acknowledged\":3}", File.ReadAllText(journal.AckPath));
    }

    [Fact]
    public void A_restart_sends_only_what_was_not_acknowledged()
    {
        string id1, id2;
        using (var first = Start())
        {
            var journal = EventJournals.Journal(first.Engine, "gameanalytics");
            journal.Append("Start:Level_1");
            Assert.True(first.StepUntil(() => journal.Acknowledged == 1));
            id1 = ingest.PostedIds.Single();
        }
        // Offline for the second run: the event stays in the journal after the attempts are used up.
        using (var second = Start(url: PublisherAddress.OfflineBase, settings: new EventJournalSettings { BatchDelaySeconds = 0, MaxAttempts = 2, FirstRetrySeconds = 0.1f }))
        {
            var journal = EventJournals.Journal(second.Engine, "gameanalytics");
            // The first event's acknowledgement was read back from disk, so it is not waiting
            // again.
            Assert.Equal(0, journal.Pending);
            journal.Append("Complete:Level_1");
            Assert.True(second.StepUntil(() => journal.FailedPosts == 2));
            // Thirty more frames give a third attempt time to happen; the count staying at 2 shows
            // that the journal stops after MaxAttempts.
            second.Engine.StepFrames(30);
            Assert.Equal(2, journal.FailedPosts);
            Assert.Contains("Analytics journal 'gameanalytics': 1 events kept for later, the ingest failed 2 times: " + journal.LastError, second.Lines(Snackwick.Engine.LogType.Warning));
            // Index 1 is the second line: the new run appends to the same file, which still holds
            // the delivered event.
            id2 = JsonDocument.Parse(File.ReadAllLines(journal.FilePath)[1]).RootElement.GetProperty("id").GetString()!;
        }
        using (var third = Start())
        {
            var journal = EventJournals.Journal(third.Engine, "gameanalytics");
            // Only the event left from the offline run is waiting, and the new run starts with
            // fresh attempts for it.
            Assert.Equal(1, journal.Pending);
            Assert.True(third.StepUntil(() => journal.Pending == 0));
            Assert.Equal(2, journal.Acknowledged);
        }
        // Both ids appear once and in order, so nothing delivered was sent again and the retried
        // event kept its id.
        Assert.Equal([id1, id2], ingest.PostedIds.ToArray());
    }

    [Fact]
    public void A_torn_last_line_is_skipped_and_the_next_event_starts_a_fresh_line()
    {
        var folder = Path.Combine(root, "data", "analytics");
        Directory.CreateDirectory(folder);
        var good = AnalyticsEvent.ToJsonLine(Guid.NewGuid(), DateTime.UtcNow, "crashlytics", "custom_key", null);
        // The second line has neither a closing brace nor a line break, like a write cut off
        // halfway.
        File.WriteAllText(Path.Combine(folder, "crashlytics.jsonl"), good + "\n{\"id\":\"torn");

        using var host = Start();
        var journal = EventJournals.Journal(host.Engine, "crashlytics");
        // Pending counts both lines, the torn one too, while Skipped marks the one that will not
        // be posted.
        Assert.Equal(2, journal.Pending);
        Assert.Equal(1, journal.Skipped);
        journal.Append("after");
        Assert.True(host.StepUntil(() => journal.Pending == 0));

        Assert.Equal(["custom_key", "after"], ingest.Batches.SelectMany(b => b).Select(e => e.GetProperty("name").GetString()));
        var lines = File.ReadAllLines(journal.FilePath);
        // The torn text stays as a line of its own. Had the new event been joined to it, there
        // would be two lines and the event would be lost with it.
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"after\"", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Small_batches_deliver_every_line_once_in_order_past_an_unreadable_one()
    {
        // Each delivery drops its lines from the front of the kept ones; what follows must stay intact.
        var folder = Path.Combine(root, "data", "analytics");
        Directory.CreateDirectory(folder);
        // The accented key and value check that text outside ASCII comes through the file, the
        // batches and the post unchanged.
        string Line(string name) => AnalyticsEvent.ToJsonLine(Guid.NewGuid(), DateTime.UtcNow, "firebase", name, new Dictionary<string, object?> { ["é"] = "ü " + name });
        File.WriteAllText(Path.Combine(folder, "firebase.jsonl"), Line("a") + "\n" + Line("b") + "\n" + Line("c") + "\nnot a line\n" + Line("d") + "\n");

        using var host = Start(settings: new EventJournalSettings { BatchDelaySeconds = 0, BatchSize = 2 });
        var journal = EventJournals.Journal(host.Engine, "firebase");
        // Five lines are waiting, of which four are events. With e and f there are seven lines for
        // batches of two, so the cuts fall on both sides of the unreadable line.
        Assert.Equal(5, journal.Pending);
        journal.Append("e", new Dictionary<string, object?> { ["é"] = "ü e" });
        journal.Append("f");
        Assert.True(host.StepUntil(() => journal.Pending == 0));

        var posted = ingest.Batches.SelectMany(b => b).ToList();
        Assert.Equal(["a", "b", "c", "d", "e", "f"], posted.Select(e => e.GetProperty("name").GetString()));
        // Only the first five are compared, because f was appended without parameters.
        Assert.Equal(["ü a", "ü b", "ü c", "ü d", "ü e"], posted.Take(5).Select(e => e.GetProperty("parameters").GetProperty("é").GetString()));
        // The count is of events: six delivered, with the unreadable line left out.
        Assert.Equal(6, journal.Acknowledged);
        Assert.Equal(6, ingest.PostedIds.Distinct().Count());
        // The offset still reaches the end of the file, so the unreadable line has been passed and
        // will not hold up a later run.
        Assert.Contains("\"offset\":" + new FileInfo(journal.FilePath).Length + ",", File.ReadAllText(journal.AckPath));
    }
}
