/*
 * Covers the health, remote parameter, asset and analytics endpoints, and the limit on body size.
 * Each test starts a RunningServer on a data folder of its own, speaks HTTP to it and, where
 * storage matters, counts rows straight from the database. The asset tests take their expectations
 * from AssetCatalogue, so a new catalogue entry is tested without an edit here. The analytics
 * tests assemble their batches from the Event helper.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Snackwick.PublisherServer.Assets;

namespace Snackwick.PublisherServer.Tests.Endpoints;

public class ServiceTests
{
    [Fact]
    public async Task Health_answers_ok_with_the_version()
    {
        await using var s = await RunningServer.StartAsync();
        var health = await s.GetJsonAsync("/health");
        Assert.Equal("ok", health.GetProperty("status").GetString());
        Assert.Equal(PublisherServer.Version, health.GetProperty("version").GetString());
    }

    [Fact]
    public async Task Remote_parameters_come_with_an_etag_and_a_changed_map_gets_a_new_one()
    {
        await using var s = await RunningServer.StartAsync();
        using var first = await s.Http.GetAsync("/api/remote-config?app_id=com.tolvane.snackwick");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var map = JsonDocument.Parse(await first.Content.ReadAsStringAsync()).RootElement;
        Assert.All(map.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.True(map.TryGetProperty("CORE_CONFIG_DIFF", out var diff));
        // The value is itself JSON held in a string. Parsing it is the whole check, since broken
        // text would throw, and the document is disposed at once.
        using (JsonDocument.Parse(diff.GetString()!)) { }
        Assert.True(map.TryGetProperty("ZelvoInterstitialInterval", out _));
        // This tag goes into both conditional requests below: it must give 304 while the map is
        // unchanged and 200 once the map has been edited.
        var tag = first.Headers.ETag!;

        using var again = new HttpRequestMessage(HttpMethod.Get, "/api/remote-config?app_id=com.tolvane.snackwick");
        again.Headers.IfNoneMatch.Add(tag);
        using (var notModified = await s.Http.SendAsync(again))
            Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        Assert.Equal(200, (await s.PostTextAsync("/admin/remote-config", """{"TESTER_GUI_ON":"TRUE","CORE_CONFIG_DIFF":""}""")).Status);
        using var changed = new HttpRequestMessage(HttpMethod.Get, "/api/remote-config?app_id=com.tolvane.snackwick");
        changed.Headers.IfNoneMatch.Add(tag);
        using var fresh = await s.Http.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        Assert.NotEqual(tag, fresh.Headers.ETag);
        // The exact text shows two rules at once. The posted map replaces the old one instead of
        // being merged into it, as no earlier key is left, and the keys come back in a different
        // order from the posted one, with CORE_CONFIG_DIFF first.
        Assert.Equal("""{"CORE_CONFIG_DIFF":"","TESTER_GUI_ON":"TRUE"}""", await fresh.Content.ReadAsStringAsync());

        // The settings file keeps the edit for the next start.
        await s.RestartAsync();
        // The app id differs from the one used above, yet the same edited map is expected.
        Assert.Equal("TRUE", (await s.GetJsonAsync("/api/remote-config?app_id=x")).GetProperty("TESTER_GUI_ON").GetString());
    }

    [Theory]
    [InlineData("/api/remote-config", 400)]
    [InlineData("/api/remote-config?app_id=", 400)]
    [InlineData("/api/remote-configs?app_id=a", 404)]
    public async Task Remote_parameters_need_an_app_id(string path, int status)
    {
        await using var s = await RunningServer.StartAsync();
        using var r = await s.Http.GetAsync(path);
        Assert.Equal(status, (int)r.StatusCode);
    }

    [Theory]
    [InlineData("""{"A":1}""")]
    [InlineData("""["A"]""")]
    [InlineData("""{"":"x"}""")]
    public async Task A_remote_parameter_map_that_is_not_text_to_text_is_refused_and_nothing_changes(string body)
    {
        await using var s = await RunningServer.StartAsync();
        // Taken before the refused edit, so the comparison at the end holds for whatever default
        // map the server has.
        string before = await s.Http.GetStringAsync("/api/remote-config?app_id=a");
        Assert.Equal(400, (await s.PostTextAsync("/admin/remote-config", body)).Status);
        Assert.Equal(before, await s.Http.GetStringAsync("/api/remote-config?app_id=a"));
    }

    [Fact]
    public async Task Every_catalogue_file_is_served_with_its_type_and_length()
    {
        await using var s = await RunningServer.StartAsync();
        // Files with a speed limit are left out, as they would hold up the loop. The next test
        // covers the limited one.
        foreach (var file in AssetCatalogue.Files.Where(f => f.BytesPerSecond == 0))
        {
            using var r = await s.Http.GetAsync(AssetCatalogue.Prefix + file.Path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(file.ContentType, r.Content.Headers.ContentType!.ToString());
            Assert.Equal(file.Content.Length, r.Content.Headers.ContentLength);
            Assert.Equal(file.Content, await r.Content.ReadAsByteArrayAsync());
        }
        // Both versions use the same file name, so equal bytes would mean that the version folder
        // makes no difference to what is served.
        Assert.NotEqual(AssetCatalogue.Find("location-card/v1/hd.png")!.Content, AssetCatalogue.Find("location-card/v2/hd.png")!.Content);
    }

    [Fact]
    public async Task The_slow_file_arrives_whole_at_its_speed_and_a_head_request_gets_only_its_length()
    {
        await using var s = await RunningServer.StartAsync();
        // Single throws unless exactly one file in the catalogue has a speed limit, so adding a
        // second one means changing this test.
        var file = AssetCatalogue.Files.Single(f => f.BytesPerSecond > 0);
        // The answer to a HEAD request carries the length of the file but no body, so this returns
        // without waiting for the slow transfer.
        using (var head = await s.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, AssetCatalogue.Prefix + file.Path)))
            Assert.Equal(file.Content.Length, head.Content.Headers.ContentLength);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var bytes = await s.Http.GetByteArrayAsync(AssetCatalogue.Prefix + file.Path);
        Assert.Equal(file.Content, bytes);
        // Only a lower bound is checked, with a fifth allowed for timing. A file of 1000 bytes at
        // 100 bytes per second should take 10 s and has to take at least 8 s.
        Assert.True(watch.Elapsed.TotalSeconds >= file.Content.Length / (double)file.BytesPerSecond * 0.8, $"took {watch.Elapsed}");
    }

    /// <summary>
    /// The client's Uri resolves plain dot segments before sending, so "/assets/../settings.json"
    /// leaves as "/settings.json". The "..%2F" form keeps its encoded slash and reaches the server
    /// under /assets. HD.png shows that the lookup is case-sensitive, since hd.png exists in the
    /// same folder.
    /// </summary>
    [Theory]
    [InlineData("/assets/location-card/v3/hd.png")]
    [InlineData("/assets/../settings.json")]
    [InlineData("/assets/%2e%2e/settings.json")]
    [InlineData("/assets/..%2Fpublisher.db")]
    [InlineData("/assets/location-card/v1/HD.png")]
    [InlineData("/settings.json")]
    [InlineData("/publisher.db")]
    public async Task Paths_outside_the_catalogue_are_not_found(string path)
    {
        await using var s = await RunningServer.StartAsync();
        using var r = await s.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
    }

    /// <summary>
    /// With three dollar signs, only triple braces insert a value and the shorter runs stay literal
    /// JSON. Values go in without escaping, so pass nothing that contains a quote or a backslash.
    /// </summary>
    private static string Event(string id, string name = "level_start", string source = "gameanalytics") =>
        $$$"""{"id":"{{{id}}}","time":"2026-12-23T20:15:00.000Z","source":"{{{source}}}","name":"{{{name}}}","parameters":{"level":3}}""";

    [Fact]
    public async Task Analytics_batches_are_accepted_whole_and_known_ids_are_stored_once()
    {
        await using var s = await RunningServer.StartAsync();
        string a = Guid.NewGuid().ToString(), b = Guid.NewGuid().ToString();
        Assert.Equal((200, """{"accepted":2}"""), await s.PostTextAsync("/api/analytics", $$"""{"events":[{{Event(a)}},{{Event(b, "ad_impression", "firebase")}}]}"""));
        // The event is already stored, yet the answer counts it as accepted. The number therefore
        // tells how many events of the batch were taken, not how many rows were added, and the
        // table stays at 2.
        Assert.Equal((200, """{"accepted":1}"""), await s.PostTextAsync("/api/analytics", $$"""{"events":[{{Event(a)}}]}"""));

        Assert.Equal(2, s.Count("analytics_events"));
        Assert.Equal(1, s.Count("analytics_events", "source = 'firebase' AND name = 'ad_impression' AND parameters = '{\"level\":3}'"));
    }

    /// <summary>
    /// Two batches put the good event x1 before a bad x2. If events were stored as they were read,
    /// x1 would be left behind and the count of 0 would fail. The other rows break the outer shape,
    /// the id, the parameters, the event type or the JSON itself.
    /// </summary>
    public static TheoryData<string> BadBatches => new()
    {
        "[]",
        """{"events":{}}""",
        $$"""{"events":[{{Event("x1")}},{"id":"x2","time":"2026-12-23T20:15:00Z","source":"firebase"}]}""",
        $$"""{"events":[{{Event("x1")}},{"id":"x2","time":"yesterday","source":"firebase","name":"n"}]}""",
        """{"events":[{"id":"","time":"2026-12-23T20:15:00Z","source":"s","name":"n"}]}""",
        """{"events":[{"id":"x3","time":"2026-12-23T20:15:00Z","source":"s","name":"n","parameters":[1]}]}""",
        """{"events":[7]}""",
        """{"events":[""",
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_batch_with_a_bad_event_is_refused_and_nothing_of_it_stored(string body)
    {
        await using var s = await RunningServer.StartAsync();
        var (code, text) = await s.PostTextAsync("/api/analytics", body);
        Assert.Equal(400, code);
        Assert.Contains("\"message\"", text);
        Assert.Equal(0, s.Count("analytics_events"));
    }

    [Theory]
    [InlineData("/send-data/ironsource/v1", true)]
    [InlineData("/api/queue", true)]
    [InlineData("/api/analytics", false)]
    [InlineData("/admin/faults", false)]
    public async Task Bodies_over_256_KB_get_413(string path, bool withLength)
    {
        await using var s = await RunningServer.StartAsync();
        // 300 × 1024 letters and 8 characters of JSON around them make 307,208 bytes, above the
        // 262,144 bytes of 256 KB. The text is valid JSON, so a refusal can't come from parsing.
        var big = "{\"x\":\"" + new string('a', 300 * 1024) + "\"}";
        HttpContent content = withLength
            ? new StringContent(big, Encoding.UTF8, "application/json")
            : new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        if (!withLength) content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        // Chunked sending leaves out Content-Length, so the server can't refuse by the header and
        // has to notice the size while it reads.
        if (!withLength) request.Headers.TransferEncodingChunked = true;
        using var r = await s.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        Assert.Equal(0, s.Count("impressions") + s.Count("queue_requests") + s.Count("analytics_events"));
    }
}
