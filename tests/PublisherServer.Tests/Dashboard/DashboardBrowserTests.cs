/*
 * Opens the dashboard of a freshly started server in headless Chromium and checks it from both
 * sides. Traffic posted over HTTP must appear on the page, and switches or values changed on the
 * page must alter what the server answers next. The page updates by script, so each step waits for
 * a visible sign, such as a message or a table row, before the next request is sent. A last test
 * fills the server through FillAsync and saves screenshots at two widths, failing if anything
 * sticks out sideways.
 */
using System.Net;
using PuppeteerSharp;

namespace Snackwick.PublisherServer.Tests.Dashboard;

/// <summary>The dashboard in a real browser: it shows what clients post and its switches change what the next client gets.</summary>
public class DashboardBrowserTests
{
    /// <summary>Where the screenshots land, for a person to look at.</summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "snackwick-dashboard-shots");

    /// <summary>
    /// Chromium does not start as root with its sandbox on, and a small /dev/shm, common in
    /// containers, can crash it; the first and last flags deal with these.
    /// </summary>
    private static Task<IBrowser> LaunchAsync() => Puppeteer.LaunchAsync(new LaunchOptions
    {
        ExecutablePath = ChromiumFactAttribute.Executable,
        Headless = true,
        Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage"],
    });

    /// <summary>
    /// Three dollar signs make {{{ }}} the insertion marks, so the JSON's own braces stay literal.
    /// The revenue is written in the invariant culture because a decimal comma would break the
    /// JSON. The index i sets the auction id, an instance id from 0 to 2 and the timestamp.
    /// </summary>
    private static string Impression(string network, string unit, int i, double revenue) =>
        $$$"""{"auctionId":"dash-{{{network}}}-{{{i}}}","instanceId":"{{{i % 3}}}","adNetwork":"{{{network}}}","adUnit":"{{{unit}}}","instanceName":"{{{network}}} bidding","revenue":{{{revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)}}},"ad_mediation":"IronSource","event_timestamp":"{{{1766500000 + i}}}"}""";

    [ChromiumFact]
    public async Task Posted_impressions_appear_live_and_a_fault_switched_on_the_page_faults_the_next_call()
    {
        await using var s = await RunningServer.StartAsync();
        await using var browser = await LaunchAsync();
        await using var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1280, Height = 800 });
        await page.GoToAsync(s.Base + "/", WaitUntilNavigation.Load);
        // The live connection must be up before anything is posted; otherwise the rows could come
        // with the first load and prove nothing about updates.
        await page.WaitForFunctionAsync("() => document.getElementById('live').dataset.state === 'ok'", new WaitForFunctionOptions { Timeout = 10_000 });

        // Posted after the page loaded: only the live update can bring them.
        for (int i = 0; i < 3; i++)
            Assert.Equal(200, (await s.PostTextAsync("/send-data/ironsource/v1", Impression("zebranet", "rewarded_video", i, 0.02))).Status);
        // Waits for the table and the counter together. The server is new, so the three posts make
        // the counter exactly 3.
        await page.WaitForFunctionAsync(
            "() => document.querySelector('#latest-impressions tbody').innerText.includes('zebranet')" +
            " && document.getElementById('stat-impressions').textContent === '3'",
            new WaitForFunctionOptions { Timeout = 10_000 });
        string byNetwork = await page.EvaluateExpressionAsync<string>("document.querySelector('#by-network tbody').innerText");
        Assert.Contains("zebranet", byNetwork);
        // Three impressions of 0.02 add up to 0.06, shown with four decimals.
        Assert.Contains("$0.0600", byNetwork);

        // Choosing the option is enough to apply the fault. The message is awaited because a post
        // sent earlier could still be answered with 200.
        await page.SelectAsync("#fault-impressions-status", "503");
        await page.WaitForFunctionAsync("() => document.getElementById('faults-message').textContent.includes('status 503 on')",
            new WaitForFunctionOptions { Timeout = 10_000 });
        Assert.Equal(503, (await s.PostTextAsync("/send-data/ironsource/v1", Impression("zebranet", "banner", 9, 0.01))).Status);

        // Clicks the label that directly encloses the drop switch, not the input itself.
        await page.ClickAsync("label:has(> #fault-impressions-drop)");
        await page.WaitForFunctionAsync("() => document.getElementById('faults-message').textContent.includes('drop on')",
            new WaitForFunctionOptions { Timeout = 10_000 });
        using var plain = new HttpClient();
        // A dropped connection has no status to compare, so the client throws. The 503 chosen
        // above has not been cleared, yet the drop decides the outcome.
        await Assert.ThrowsAsync<HttpRequestException>(() => plain.PostAsync(s.Base + "/send-data/ironsource/v1", new StringContent("{}")));

        // One button clears the whole area, and the 200 below shows that both the status and the
        // drop are gone.
        await page.ClickAsync("#faults tr[data-area='impressions'] button");
        await page.WaitForFunctionAsync("() => document.getElementById('faults-message').textContent.includes('impressions: no faults')",
            new WaitForFunctionOptions { Timeout = 10_000 });
        Assert.Equal(200, (await s.PostTextAsync("/send-data/ironsource/v1", Impression("zebranet", "banner", 10, 0.01))).Status);
    }

    [ChromiumFact]
    public async Task A_remote_parameter_edited_on_the_page_is_served_to_the_next_fetch()
    {
        await using var s = await RunningServer.StartAsync();
        await using var browser = await LaunchAsync();
        await using var page = await browser.NewPageAsync();
        await page.GoToAsync(s.Base + "/", WaitUntilNavigation.Load);
        // The rows are filled in by script after the load event, so the field is looked up only
        // once inputs exist.
        await page.WaitForFunctionAsync("() => document.querySelectorAll('#remote-rows input').length > 4", new WaitForFunctionOptions { Timeout = 10_000 });

        var value = await page.QuerySelectorAsync("input[aria-label='value of TESTER_GUI_ON']");
        // A triple click selects the present value, so that typing replaces it and does not add to
        // it.
        await value.ClickAsync(new PuppeteerSharp.Input.ClickOptions { Count = 3 });
        await value.TypeAsync("TRUE");
        await page.ClickAsync("#remote-save");
        // The save must be confirmed first, or the fetch below could still get the old value.
        await page.WaitForFunctionAsync("() => document.getElementById('remote-message').textContent.startsWith('saved')", new WaitForFunctionOptions { Timeout = 10_000 });

        // Asks the API as a client would, since the page could show the new text without the
        // server having stored it.
        Assert.Equal("TRUE", (await s.GetJsonAsync("/api/remote-config?app_id=com.tolvane.snackwick")).GetProperty("TESTER_GUI_ON").GetString());
    }

    [ChromiumFact]
    public async Task Screenshots_at_1280_by_800_and_400_wide()
    {
        await using var s = await RunningServer.StartAsync();
        // The data goes in before the page is opened, so that the tables have content in the
        // pictures.
        await FillAsync(s);
        await using var browser = await LaunchAsync();
        await using var page = await browser.NewPageAsync();
        Directory.CreateDirectory(ShotFolder);
        // The page is loaded anew for each width, after the viewport is set, so its scripts and
        // layout start at that size.
        foreach (var (w, h) in new[] { (1280, 800), (400, 800) })
        {
            await page.SetViewportAsync(new ViewPortOptions { Width = w, Height = h });
            await page.GoToAsync(s.Base + "/", WaitUntilNavigation.Load);
            // A row in the tracking table is the sign that the data has been drawn; a picture
            // taken at the load event could show empty tables.
            await page.WaitForFunctionAsync("() => document.querySelector('#tracking tbody').rows.length > 0", new WaitForFunctionOptions { Timeout = 10_000 });
            await page.ScreenshotAsync(Path.Combine(ShotFolder, $"dashboard-{w}.png"));
            await page.ScreenshotAsync(Path.Combine(ShotFolder, $"dashboard-{w}-full.png"), new ScreenshotOptions { FullPage = true });
            // Nothing may stick out sideways at either width (wide tables scroll inside their cards).
            string wide = await page.EvaluateExpressionAsync<string>(
                "Array.from(document.querySelectorAll('body *')).filter(e => e.getBoundingClientRect().right > window.innerWidth + 1 && !e.closest('.scroll')).map(e => e.tagName + '#' + e.id + '.' + e.className).slice(0, 5).join(' ')");
            // The script names up to five elements whose right edge passes the window by more than
            // 1 px, so an empty string means none. The spare pixel absorbs rounding.
            Assert.True(wide.Length == 0, $"sticking out at {w} px: {wide}");
        }
        // A rough check that a picture with some content was written; how it looks is left to a
        // person.
        Assert.True(new FileInfo(Path.Combine(ShotFolder, "dashboard-1280.png")).Length > 10_000);
    }

    /// <summary>A morning's worth of traffic from every kind of client.</summary>
    private static async Task FillAsync(RunningServer s)
    {
        // Network, ad unit and base revenue per impression.
        var networks = new[] { ("unity", "rewarded_video", 0.021), ("applovin", "interstitial", 0.012), ("admob", "banner", 0.0009), ("liftoff", "interstitial", 0.009) };
        // Runs on across the networks, from 0 to 15, so that the timestamps keep rising from one
        // network to the next.
        int n = 0;
        // Each further impression earns a tenth of the base more: unity gives 0.021, 0.0231,
        // 0.0252 and 0.0273.
        foreach (var (net, unit, rev) in networks)
            for (int i = 0; i < 4; i++) await s.PostTextAsync("/send-data/ironsource/v1", Impression(net, unit, n++, rev * (1 + i * 0.1)));
        // An impression with nearly every field left out, to have such a row among the full ones.
        await s.PostTextAsync("/send-data/ironsource/v1", """{"ad_mediation":"IronSource"}""");
        var queue = await s.PostTextAsync("/api/queue", """{"idfa":"00000000-0000-0000-0000-000000000000","idfv":null,"app_id":"com.tolvane.snackwick","device_region":"US","device_language":"en","ad_units":["banner","video","interstitial","rewarded"]}""");
        Assert.Equal(200, queue.Status);
        foreach (var q in new[] { "app=brinepop&unit=banner", "app=tacotumble&unit=interstitial", "app=brinepop&unit=rewarded" })
        {
            using var _ = await s.Http.GetAsync("/track/impression?" + q);
        }
        // Found can be seen only because this client does not follow redirects.
        using (var click = await s.Http.GetAsync("/track/click?app=tacotumble&unit=interstitial")) Assert.Equal(HttpStatusCode.Found, click.StatusCode);
        await s.PostTextAsync("/api/event", """{"event_type":"display","app_id":"com.tolvane.snackwick","placement_name":"rewarded","promoted_app_id":"com.tolvane.noodlenest","promoted_app_name":"Noodle Nest"}""");
        // The source at position i gets i + 1 events, so the five sources have 1 to 5 and 15 in
        // all. Each event has an id of its own.
        var events = string.Join(",", new[] { ("gameanalytics", "level_start"), ("gameanalytics", "level_complete"), ("firebase", "ad_impression"), ("attribution", "af_ad_revenue"), ("social", "fb_mobile_level_achieved") }
            .SelectMany((e, i) => Enumerable.Range(0, i + 1).Select(_ => $$$"""{"id":"{{{Guid.NewGuid()}}}","time":"2026-12-23T20:15:00Z","source":"{{{e.Item1}}}","name":"{{{e.Item2}}}","parameters":{}}""")));
        await s.PostTextAsync("/api/analytics", "{\"events\":[" + events + "]}");
        using (await s.Http.GetAsync("/api/remote-config?app_id=com.tolvane.snackwick")) { }
        // Comes last because the faults take effect at once: the queue call above would be delayed
        // by 800 ms, and about a quarter of the tracking calls would answer 500.
        await s.PostTextAsync("/admin/faults", """{"queue":{"delayMs":800},"tracking":{"status":500,"statusProbability":0.25}}""");
    }
}
