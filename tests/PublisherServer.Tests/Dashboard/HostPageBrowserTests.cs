/*
 * Loads the advert host pages into headless Chromium and checks what they report through the
 * bridge function. OpenAsync stands in for the web view: it exposes the bridge, puts a content
 * address in place of the placeholder and collects each report as "id:data" in a queue. The tests
 * then click as a player would and poll that queue with Until.
 */
using System.Collections.Concurrent;
using PuppeteerSharp;
using Snackwick.PublisherServer.Creatives;

namespace Snackwick.PublisherServer.Tests.Dashboard;

/// <summary>The advert host pages in a real browser, with the content placeholder replaced as the web view does.</summary>
public class HostPageBrowserTests
{
    /// <summary>
    /// The caller owns the returned browser and must dispose it, which closes the tab too. The
    /// queue goes on filling while the page lives.
    /// </summary>
    private static async Task<(IBrowser, IPage, ConcurrentQueue<string>)> OpenAsync(RunningServer s, string page, string content)
    {
        // The autoplay flag lets a video start without a click, since the pages must report
        // "shown" unaided.
        var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = ChromiumFactAttribute.Executable, Headless = true,
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--autoplay-policy=no-user-gesture-required"],
        });
        var tab = await browser.NewPageAsync();
        await tab.SetViewportAsync(new ViewPortOptions { Width = 360, Height = 640 });
        var events = new ConcurrentQueue<string>();
        // Must come before the content is set, because a page may report as soon as its script
        // runs.
        await tab.ExposeFunctionAsync<string, string, bool>(HostPages.BridgeFunction, (id, data) => { events.Enqueue(id + ":" + data); return true; });
        string html = await s.Http.GetStringAsync(page);
        // The markup is set directly and not loaded from the server's address, so the content
        // needs an absolute address.
        await tab.SetContentAsync(html.Replace(HostPages.ContentPlaceholder, s.Base + content, StringComparison.Ordinal));
        return (browser, tab, events);
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        // At most 200 waits of 50 ms, about 10 s. The assertion tests the condition once more, so
        // a change during the last wait still counts.
        for (int i = 0; i < 200 && !condition(); i++) await Task.Delay(50);
        Assert.True(condition(), "timed out waiting for " + what);
    }

    [ChromiumFact]
    public async Task The_rewarded_page_reports_shown_then_offers_close_after_its_countdown_and_grants_the_reward()
    {
        // The video is made with ffmpeg, so without it the test returns here and checks nothing.
        if (!Snackwick.PublisherServer.Tests.Endpoints.Ffmpeg.Installed) return;
        await using var s = await RunningServer.StartAsync();
        var (browser, page, events) = await OpenAsync(s, "/creatives/tacotumble/rewarded.html", "/creatives/tacotumble/rewarded.mp4");
        await using var _ = browser;

        await Until(() => events.Contains("shown:true"), "shown");
        // The close button must stay hidden while the countdown runs.
        Assert.True(await page.EvaluateExpressionAsync<bool>("document.getElementById('close').hidden"));
        await page.ClickAsync("#cta");
        // A click carries no data, so nothing follows the colon.
        await Until(() => events.Contains("click:"), "click");
        // The limit follows the page's own countdown with 5 s to spare, and so stays right if
        // RewardSeconds changes.
        await page.WaitForFunctionAsync("() => !document.getElementById('close').hidden",
            new WaitForFunctionOptions { Timeout = (HostPages.RewardSeconds + 5) * 1000 });
        await page.ClickAsync("#close");

        await Until(() => events.Contains("hidden:true"), "hidden");
        // Comparing the full list also rules out repeated or extra reports and fixes their order.
        Assert.Equal(["shown:true", "click:", "hidden:true"], events.ToArray());
    }

    [ChromiumFact]
    public async Task The_banner_page_reports_shown_for_its_picture_and_false_for_a_missing_one()
    {
        if (!Snackwick.PublisherServer.Tests.Endpoints.Ffmpeg.Installed) return;
        await using var s = await RunningServer.StartAsync();
        var (browser, page, events) = await OpenAsync(s, "/creatives/banner.html", "/creatives/noodlenest/banner-standard.png");
        await using (browser)
        {
            await Until(() => events.Contains("shown:true"), "shown");
            await page.ClickAsync("#art");
            await Until(() => events.Contains("click:"), "click");
        }
        // A second browser with its own queue, so that the good page's "shown:true" cannot mix
        // with this result.
        var (browser2, _, missing) = await OpenAsync(s, "/creatives/banner.html", "/creatives/noodlenest/none.png");
        await using (browser2) await Until(() => missing.Contains("shown:false"), "shown false");
    }
}
