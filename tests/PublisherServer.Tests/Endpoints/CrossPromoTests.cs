/*
 * Checks the cross-promotion side of the publisher server over HTTP, with a fresh server for each
 * case. The queue call is tested first for its status and then for its content, and the addresses
 * it returns are fetched to follow an impression or a click through to the store page. Row counts
 * in the server's tables show what was recorded, since a right answer alone would not prove it.
 * The last tests fetch host pages and media files, and the media test needs ffmpeg.
 */
using System.Net;
using System.Text.Json;
using Snackwick.PublisherServer.CrossPromo;
using Snackwick.PublisherServer.Creatives;

namespace Snackwick.PublisherServer.Tests.Endpoints;

public class CrossPromoTests
{
    /// <summary>
    /// The arguments are raw JSON, so a caller writes the quotes itself. That makes it possible to
    /// send null or 7 where a string belongs.
    /// </summary>
    private static string Payload(string units, string appId = "\"com.tolvane.snackwick\"", string idfa = "\"00000000-0000-0000-0000-000000000000\"") =>
        $$"""{"idfa":{{idfa}},"idfv":null,"app_id":{{appId}},"device_region":"US","device_language":"en","ad_units":[{{units}}]}""";

    /// <summary>
    /// One known unit is enough for 200, even beside an unknown one. A well-formed request with no
    /// known unit gets 204, and a wrong shape, a missing or empty app id, a wrong type or broken
    /// JSON gets 400.
    /// </summary>
    public static TheoryData<string, int> QueueCases => new()
    {
        { Payload("\"banner\",\"video\",\"interstitial\",\"rewarded\""), 200 },
        { Payload("\"rewarded\",\"unknown\""), 200 },
        { Payload(""), 204 },
        { Payload("\"popup\""), 204 },
        { "[]", 400 },
        { """{"app_id":"com.tolvane.snackwick"}""", 400 },
        { Payload("\"banner\"", appId: "null"), 400 },
        { Payload("\"banner\"", appId: "\"\""), 400 },
        { Payload("\"banner\"", idfa: "7"), 400 },
        { Payload("1"), 400 },
        { "{\"app_id\":", 400 },
    };

    [Theory]
    [MemberData(nameof(QueueCases))]
    public async Task The_queue_call_answers_by_what_was_asked(string body, int status)
    {
        await using var s = await RunningServer.StartAsync();
        var (code, text) = await s.PostTextAsync("/api/queue", body);

        Assert.Equal(status, code);
        // A 204 is still recorded as a request; only a rejected body leaves no row.
        Assert.Equal(status == 400 ? 0 : 1, s.Count("queue_requests"));
        if (status == 400) Assert.Contains("\"message\"", text);
        if (status == 204) Assert.Equal("", text);
    }

    [Fact]
    public async Task A_queue_answer_echoes_the_app_and_lists_the_other_promoted_apps_per_unit()
    {
        await using var s = await RunningServer.StartAsync();
        // The asking app is itself one of the promoted apps, which makes it possible to check that
        // it is not advertised to itself.
        var (code, text) = await s.PostTextAsync("/api/queue", Payload("\"banner\",\"video\",\"interstitial\",\"rewarded\"", appId: "\"com.tolvane.noodlenest\""));
        Assert.Equal(200, code);
        var root = JsonDocument.Parse(text).RootElement;

        Assert.Equal("com.tolvane.noodlenest", root.GetProperty("app").GetString());
        var units = root.GetProperty("ad_units");
        // The units come back in the order in which they were asked for.
        Assert.Equal(["banner", "video", "interstitial", "rewarded"], units.EnumerateObject().Select(p => p.Name));
        foreach (var unit in units.EnumerateObject())
        {
            var ids = unit.Value.EnumerateArray().Select(e => e.GetProperty("app_id").GetString()).ToList();
            Assert.Equal(3, ids.Count);
            Assert.DoesNotContain("com.tolvane.noodlenest", ids);
            foreach (var e in unit.Value.EnumerateArray())
            {
                // Only the presence of each key is required. A value may be empty, as it is for an
                // app without tracking of its own.
                foreach (var key in new[] { "app_id", "app_store_product_page_id", "alternative_click_url", "app_name", "click_url", "impression_url", "app_type", "assets" })
                    Assert.True(e.TryGetProperty(key, out _), $"{unit.Name} element lacks {key}");
            }
        }
        var assets = units.GetProperty("interstitial")[0].GetProperty("assets");
        Assert.EndsWith("/creatives/brinepop/interstitial.html", assets.GetProperty("html").GetString());
        Assert.EndsWith("/creatives/brinepop/interstitial.mp4", assets.GetProperty("video").GetString());
        var banner = units.GetProperty("banner")[0].GetProperty("assets");
        Assert.EndsWith("banner-standard.png", banner.GetProperty("standard").GetString());
        Assert.EndsWith("banner-ipad.png", banner.GetProperty("ipad").GetString());
        // Four units with three apps each make 12 rows, one for each app listed under a unit.
        Assert.Equal(12, s.Count("served_apps"));
    }

    [Fact]
    public async Task Tracking_addresses_from_the_queue_record_hits_and_a_click_lands_on_the_store_page()
    {
        await using var s = await RunningServer.StartAsync();
        var root = JsonDocument.Parse((await s.PostTextAsync("/api/queue", Payload("\"banner\""))).Body).RootElement;
        // The default asking app is not in the way here, so the first entry is Brine Pop, which
        // the checks below rely on.
        var first = root.GetProperty("ad_units").GetProperty("banner")[0];

        // The address is used just as the queue gave it, so a wrong host or query in it would show
        // up here.
        using (var impression = await s.Http.GetAsync(first.GetProperty("impression_url").GetString()))
            Assert.Equal(HttpStatusCode.OK, impression.StatusCode);
        using var click = await s.Http.GetAsync(first.GetProperty("click_url").GetString());
        // The client does not follow the redirect, so its target can be examined before it is
        // fetched.
        Assert.Equal(HttpStatusCode.Found, click.StatusCode);
        var store = click.Headers.Location!;
        // With default settings the store page is on this same server; the next test sets another
        // address.
        Assert.Equal(new Uri(s.Base).Authority, store.Authority);
        Assert.Equal("/store/apps/details", store.AbsolutePath);
        Assert.Equal("?id=com.tolvane.brinepop", store.Query);
        using var page = await s.Http.GetAsync(store);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Brine Pop", await page.Content.ReadAsStringAsync());

        Assert.Equal(1, s.Count("tracking_hits", "kind = 'impression' AND app = 'brinepop' AND unit = 'banner'"));
        Assert.Equal(1, s.Count("tracking_hits", "kind = 'click' AND app = 'brinepop'"));
        using var unknown = await s.Http.GetAsync("/track/click?app=nobody");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // Still the one impression and the one click: a click for an unknown app gets 404 and adds
        // no row.
        Assert.Equal(2, s.Count("tracking_hits"));
    }

    [Fact]
    public async Task A_store_address_in_the_settings_is_where_clicks_go()
    {
        // The address in the settings ends with a slash, and the expected result has none before
        // the query.
        await using var s = await RunningServer.StartAsync("""{"storeAddress":"https://store.example.test/apps/details/"}""");
        using var click = await s.Http.GetAsync("/track/click?app=berrybakery&unit=rewarded");
        Assert.Equal("https://store.example.test/apps/details?id=com.tolvane.berrybakery", click.Headers.Location!.ToString());
    }

    [Fact]
    public async Task The_apps_without_own_tracking_and_with_an_alternative_click_are_both_in_the_catalogue()
    {
        await using var s = await RunningServer.StartAsync();
        var items = JsonDocument.Parse((await s.PostTextAsync("/api/queue", Payload("\"rewarded\""))).Body).RootElement
            .GetProperty("ad_units").GetProperty("rewarded").EnumerateArray().ToList();

        // An empty impression address marks an app without its own tracking. Both sorts must be in
        // the list, so that clients meet each of them.
        Assert.Contains(items, e => e.GetProperty("impression_url").GetString() == "");
        Assert.Contains(items, e => e.GetProperty("impression_url").GetString()!.Length > 0);
        // Single also fails if a second app gains an alternative address, so a change to the
        // catalogue may need a change here.
        var alternative = items.Single(e => e.GetProperty("alternative_click_url").GetString()!.Length > 0);
        using var page = await s.Http.GetAsync(alternative.GetProperty("alternative_click_url").GetString());
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }

    /// <summary>
    /// Only a non-empty event_type is required. Other fields may be absent, but one of the wrong
    /// type, such as a number for placement_name, rejects the whole event.
    /// </summary>
    public static TheoryData<string, int> EventCases => new()
    {
        { """{"tracking_idfa":"00000000-0000-0000-0000-000000000000","tracking_idfv":null,"app_id":"com.tolvane.snackwick","event_type":"display","placement_name":"interstitial","promoted_app_name":"Noodle Nest","promoted_app_id":"com.tolvane.noodlenest","promoted_app_type":"game","url":"http://x/track/click","asset":"http://x/v.mp4"}""", 200 },
        { """{"event_type":"display"}""", 200 },
        { """{"app_id":"com.tolvane.snackwick"}""", 400 },
        { """{"event_type":""}""", 400 },
        { """{"event_type":"display","placement_name":3}""", 400 },
        { "[\"display\"]", 400 },
        { "{\"event_type\":\"display\"", 400 },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public async Task The_event_call_stores_well_formed_events_only(string body, int status)
    {
        await using var s = await RunningServer.StartAsync();
        Assert.Equal(status, (await s.PostTextAsync("/api/event", body)).Status);
        // A rejected event must leave no row behind, not even a partial one.
        Assert.Equal(status == 200 ? 1 : 0, s.Count("cp_events"));
    }

    [Fact]
    public async Task Host_pages_carry_the_content_placeholder_and_report_through_the_page_bridge()
    {
        await using var s = await RunningServer.StartAsync();
        foreach (var path in new[] { "/creatives/banner.html", "/creatives/brinepop/interstitial.html", "/creatives/brinepop/rewarded.html" })
        {
            using var r = await s.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            // Exactly "text/html": with a charset the client's cache would store the page without its extension.
            Assert.Equal("text/html", r.Content.Headers.ContentType!.ToString());
            string html = await r.Content.ReadAsStringAsync();
            // The placeholder has to reach the client unreplaced, because the client fills in the
            // address of its own copy of the content.
            Assert.Contains(HostPages.ContentPlaceholder, html);
            Assert.Contains("window." + HostPages.BridgeFunction + "(eventId, data)", html);
            // The page's script must be inline; a script tag that starts with src fails here.
            Assert.DoesNotContain("<script src", html);
        }
        // The app exists but the file name is not one that is served.
        using var missing = await s.Http.GetAsync("/creatives/brinepop/secrets.txt");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // The encoded slashes keep the dots within one path segment, so the request names an
        // unknown app and must get 404 and not a settings file.
        using var noApp = await s.Http.GetAsync("/creatives/..%2F..%2Fsettings.json/icon.png");
        Assert.Equal(HttpStatusCode.NotFound, noApp.StatusCode);
    }

    [Fact]
    public async Task Pictures_and_videos_are_made_with_ffmpeg_and_served_with_their_types()
    {
        // Without ffmpeg there is nothing to serve, so the test returns and checks nothing.
        if (!Ffmpeg.Installed) return;
        await using var s = await RunningServer.StartAsync();
        var app = PromotedApps.All[0];
        // One file of each type is enough to cover the three content types without making every
        // creative.
        foreach (var file in CreativeFile.All.Where(f => f.Name is "banner-standard.png" or "square.mp4" or "square.webm"))
        {
            using var r = await s.Http.GetAsync($"/creatives/{app.Key}/{file.Name}");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(file.ContentType, r.Content.Headers.ContentType!.ToString());
            var bytes = await r.Content.ReadAsByteArrayAsync();
            // The declared length must match the bytes received, and the limit below rules out an
            // empty or stub file.
            Assert.Equal(r.Content.Headers.ContentLength, bytes.Length);
            Assert.True(bytes.Length > 1000);
            // The first bytes show the real format whatever the header says: PNG starts with 0x89,
            // MP4 has "ftyp" after a four-byte size, and WebM starts with the EBML mark.
            if (file.ContentType == "image/png") Assert.Equal(0x89, bytes[0]);
            if (file.ContentType == "video/mp4") Assert.Equal("ftyp", System.Text.Encoding.ASCII.GetString(bytes, 4, 4));
            if (file.ContentType == "video/webm") Assert.Equal([0x1A, 0x45, 0xDF, 0xA3], bytes[..4]);
        }
    }
}

internal static class Ffmpeg
{
    /// <summary>
    /// Worked out once for the test run by looking for a file named ffmpeg in each PATH folder; the
    /// program is not started. The colon as separator fits Unix systems.
    /// </summary>
    public static bool Installed { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "ffmpeg")));
}
