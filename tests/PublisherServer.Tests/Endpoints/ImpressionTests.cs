/*
 * Exercises the endpoint that takes impression records, checking both the HTTP answer and the rows
 * left in the impressions table. Each test starts its own RunningServer, posts JSON text through
 * PostTextAsync and then reads the database file with Count, so no rows pass from one test to the
 * next. The theory walks through record shapes, and the facts cover re-posts, a restart and
 * parallel posts. They build their records from one valid text by replacing fragments of it.
 */
using System.Text.Json;

namespace Snackwick.PublisherServer.Tests.Endpoints;

public class ImpressionTests
{
    /// <summary>
    /// Tests derive variants with string.Replace, so "a-1", "IronSource" and both timestamps must
    /// each occur exactly once here. A second occurrence would change two fields at a time.
    /// </summary>
    private const string Valid =
        """{"auctionId":"a-1","instanceId":"7","adNetwork":"unity","adUnit":"interstitial","instanceName":"Bidding","revenue":0.0125,"ad_mediation":"IronSource","app_id":"com.tolvane.snackwick","server_version":"v1","event_timestamp":"1766500000","request_timestamp":"1766500003"}""";

    /// <summary>
    /// A body that parses as JSON but has the wrong shape is still answered 200, with "error" in
    /// the body, and is kept as a row with accepted = 0. A cut or empty body gives 400 and leaves
    /// no row. Revenue may be a number or numeric text such as "0.5", while event_timestamp must be
    /// numeric text.
    /// </summary>
    public static TheoryData<string, string, int, string?, string?> Cases => new()
    {
        // path, body, HTTP status, answer "status", stored as (null = nothing stored)
        { "/send-data/ironsource/v1", Valid, 200, "ok", "accepted" },
        { "/send-data/v1", Valid.Replace("IronSource", "MoPub"), 200, "ok", "accepted" },
        { "/send-data/ironsource/v1", """{"ad_mediation":"IronSource","event_timestamp":"1766500000","revenue":"0.5"}""", 200, "ok", "accepted" },
        { "/send-data/ironsource/v1", "[1,2]", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", "\"text\"", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", """{"event_timestamp":"1766500000"}""", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", """{"ad_mediation":5,"event_timestamp":"1766500000"}""", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", """{"ad_mediation":"IronSource"}""", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", """{"ad_mediation":"IronSource","event_timestamp":1766500000}""", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", """{"ad_mediation":"IronSource","event_timestamp":"soon"}""", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", """{"ad_mediation":"IronSource","event_timestamp":"1","revenue":"lots"}""", 200, "error", "rejected" },
        { "/send-data/ironsource/v1", """{"ad_mediation":"IronSource",""", 400, "error", null },
        { "/send-data/ironsource/v1", "", 400, "error", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_record_is_answered_and_stored_by_its_shape(string path, string body, int status, string? answer, string? stored)
    {
        await using var s = await RunningServer.StartAsync();
        var (code, text) = await s.PostTextAsync(path, body);

        Assert.Equal(status, code);
        using var json = JsonDocument.Parse(text);
        Assert.Equal(answer, json.RootElement.GetProperty("status").GetString());
        if (answer == "error") Assert.False(string.IsNullOrWhiteSpace(json.RootElement.GetProperty("message").GetString()));
        // Both counts are checked, so a null in the stored column demands zero rows of either
        // kind.
        Assert.Equal(stored == "accepted" ? 1 : 0, s.Count("impressions", "accepted = 1"));
        Assert.Equal(stored == "rejected" ? 1 : 0, s.Count("impressions", "accepted = 0"));
    }

    [Fact]
    public async Task A_re_post_of_a_stored_record_is_answered_ok_and_not_stored_again()
    {
        await using var s = await RunningServer.StartAsync();
        Assert.Equal((200, """{"status":"ok"}"""), await s.PostTextAsync("/send-data/ironsource/v1", Valid));
        // The retry carries a new request time, as the client rewrites it before every attempt.
        Assert.Equal((200, """{"status":"ok"}"""), await s.PostTextAsync("/send-data/ironsource/v1", Valid.Replace("1766500003", "1766500010")));
        Assert.Equal(1, s.Count("impressions"));

        // Another impression of the same instance one second later is a new record.
        Assert.Equal(200, (await s.PostTextAsync("/send-data/ironsource/v1", Valid.Replace("1766500000", "1766500001"))).Status);
        // Together with the count of 1 above, this shows that event_timestamp helps to identify a
        // record and request_timestamp does not.
        Assert.Equal(2, s.Count("impressions"));
    }

    [Fact]
    public async Task An_acknowledged_record_is_there_after_a_restart()
    {
        await using var s = await RunningServer.StartAsync();
        Assert.Equal(200, (await s.PostTextAsync("/send-data/ironsource/v1", Valid)).Status);
        await s.RestartAsync();

        // The condition also compares column values, so a row that survived with a lost network or
        // revenue would count as 0.
        Assert.Equal(1, s.Count("impressions", "accepted = 1 AND ad_network = 'unity' AND revenue = 0.0125"));
        Assert.Equal(200, (await s.PostTextAsync("/send-data/ironsource/v1", Valid)).Status);
        Assert.Equal(1, s.Count("impressions"));
    }

    [Fact]
    public async Task Concurrent_posts_are_each_committed_once()
    {
        await using var s = await RunningServer.StartAsync();
        // Each post gets its own auction id, a-0 to a-199, so none is taken for a re-post of
        // another and exactly 200 rows must result.
        var posts = Enumerable.Range(0, 200).Select(i => s.PostTextAsync("/send-data/ironsource/v1", Valid.Replace("a-1", "a-" + i)));
        var answers = await Task.WhenAll(posts);

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        Assert.Equal(200, s.Count("impressions", "accepted = 1"));
    }
}
