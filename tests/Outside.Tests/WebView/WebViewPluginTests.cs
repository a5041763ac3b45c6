/*
 * Drives the web-view ad plugin through a WebViewRig, which owns a real engine, a temporary asset
 * cache and a recording listener. The tests without a browser cover the answers given when none
 * exists, the refusal of pages by Prepare, and the replacement of the content placeholder. The
 * tests with Chromium show real pages, step engine frames until the page's events or first frame
 * arrive, then check texture pixels, placement and pointer input. Events arrive on the plugin's
 * own thread while the test steps frames on its own, so everything is awaited with StepUntil and
 * not read straight after Show.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Outside.WebView;
using Xunit.Abstractions;

namespace Snackwick.Outside.Tests.WebView;

public class WebViewPluginTests(ITestOutputHelper output)
{
    /// <summary>
    /// Decides only whether the browser tests run. The rig is created without a path in those
    /// tests, so the plugin keeps its own ChromiumPath setting.
    /// </summary>
    private const string Chromium = "/usr/bin/chromium";

    [Fact]
    public void Without_a_browser_every_show_answers_shown_false_on_the_plugin_thread_and_the_absence_is_logged_once()
    {
        // A path that cannot exist forces the no-browser branch even on a machine that has
        // Chromium.
        using var rig = new WebViewRig("/nonexistent/chromium");
        string page = rig.Page("page.html", "<p>ad</p>");

        // Both shows come before a listener is set, so their answers must be kept and delivered
        // once SetAdEventListener is called; losing either would leave the count below 2 and time
        // out.
        rig.Plugin.Show(WebViewAdKind.Interstitial, "one", page, WebViewRig.Contents(""));
        rig.Plugin.Show(WebViewAdKind.Interstitial, "two", page, WebViewRig.Contents(""));
        rig.Plugin.SetAdEventListener(WebViewAdKind.Interstitial, rig.Events);
        rig.StepUntil(() => rig.Events.All.Count == 2, what: "two answers");

        // Comparing the whole list checks the order too: "one" was shown first and must be
        // answered first.
        Assert.Equal([("one", "shown", "false"), ("two", "shown", "false")], rig.Events.All.Select(e => (e.AdId, e.EventId, e.Data)));
        Assert.All(rig.Events.All, e => Assert.Equal(rig.Plugin.EventThreadId, e.Thread));
        // Guards the check above, which would prove little if the plugin's event thread were the
        // test's own thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, rig.Plugin.EventThreadId);
        // Two shows failed, yet exactly one line with this full text may be in the log.
        Assert.Equal(1, rig.Engine.Log.Capture.Lines.Count(l => l.Message == "[webview] No browser at /nonexistent/chromium; HTML ads cannot be shown on this machine."));
        Assert.False(rig.Plugin.State.Started);
    }

    /// <summary>
    /// The first string picks a case in the switch of the test below, and the second is a fragment
    /// that the refusal text must contain.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "outside", "outside the asset cache" },
        { "remote", "only local files are shown" },
        { "missing", "no such file" },
        { "link", "a link" },
        { "content outside", "outside the asset cache" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Pages_and_contents_outside_the_asset_cache_are_refused(string what, string reason)
    {
        using var rig = new WebViewRig();
        string inside = rig.Page("page.html", "<p>ad</p>");
        // Lies in the rig's root, above the cache folder, and does exist, so its location is the
        // only ground for refusing it.
        string outside = Path.Combine(rig.Root, "elsewhere.html");
        File.WriteAllText(outside, "<p>not an ad</p>");
        // The link itself sits inside the cache, so a check of its path alone would accept it
        // although it leads outside.
        string link = Path.Combine(rig.Cache, "link.html");
        File.CreateSymbolicLink(link, outside);
        // The last arm serves "content outside": the host page is acceptable there and only the
        // content path is not, which shows that both are checked.
        var (host, content) = what switch
        {
            "outside" => (outside, ""),
            "remote" => ("http://127.0.0.1:9/page.html", ""),
            "missing" => (Path.Combine(rig.Cache, "gone.html"), ""),
            "link" => (link, ""),
            _ => (inside, "/etc/passwd"),
        };

        // Prepare is called directly, so these cases need no browser and no frames. A refusal is a
        // null address with the reason in the last out parameter.
        var url = rig.Plugin.Prepare(host, WebViewRig.Contents(content), out _, out string why);

        Assert.Null(url);
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }

    [Fact]
    public void The_content_placeholder_becomes_the_content_files_address_encoded_for_the_page()
    {
        using var rig = new WebViewRig();
        // Quotes, spaces and angle brackets are legal in a Linux file name but would break the
        // markup if they were copied in raw.
        string content = Path.Combine(rig.Cache, "clip \"one\" <a>.mp4");
        File.WriteAllText(content, "x");
        // The placeholder stands once in an attribute and once in a script string, so replacing
        // just the first one fails the test.
        string host = rig.Page("interstitial.html", "<video src=\"$asset_path_0$\"></video><script>var s='$asset_path_0$';</script>");

        var url = rig.Plugin.Prepare(host, WebViewRig.Contents(content), out var resolved, out _);

        Assert.NotNull(url);
        Assert.True(url!.IsFile);
        string html = File.ReadAllText(resolved!);
        // Two encodings in turn: the URI form makes a space %20, a quote %22 and < %3C, then HTML
        // encoding covers what a URI may still hold, such as an ampersand.
        string expected = System.Net.WebUtility.HtmlEncode(new Uri(content).AbsoluteUri);
        Assert.Equal("<video src=\"" + expected + "\"></video><script>var s='" + expected + "';</script>", html);
        // A raw quote from the file name would end the src attribute early.
        Assert.DoesNotContain("\"one\"", html, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_sandbox_is_switched_off_only_for_root(bool root, bool noSandbox)
    {
        Assert.Equal(noSandbox, ChromiumBrowser.LaunchFlags(root).Contains("--no-sandbox"));
    }

    // A portrait window's strip spans its width; a landscape window's is as wide as a portrait window of its
    // height would be, centred.
    [Theory]
    [InlineData(540, 960, 540, 84)]
    [InlineData(1280, 720, 405, 63)]
    public void A_banner_page_streams_into_the_bottom_strip_and_a_tap_on_it_reaches_the_page(int width, int height, int stripWidth, int stripHeight)
    {
        // Without the browser the test returns early and counts as passed; the output line is the
        // only sign that nothing was checked.
        if (!File.Exists(Chromium))
        {
            output.WriteLine("Skipped: no Chromium at " + Chromium + ".");
            return;
        }
        using var rig = new WebViewRig();
        // The size must be set before the banner is shown, because the strip is measured from the
        // window.
        rig.Engine.Screen.SetSize(width, height);
        // The body fills the strip, so a tap anywhere on it meets the click listener, which sends
        // the position back in whole page pixels, such as "304,35".
        string page = rig.Page("banner.html", """
            <!doctype html><html><body style="margin:0;background:#ff8800;height:100vh">
            <script>
            window.snackwickAdBridge('shown', 'true');
            document.body.addEventListener('click', function (e) { window.snackwickAdBridge('click', Math.round(e.clientX) + ',' + Math.round(e.clientY)); });
            </script></body></html>
            """);
        rig.Plugin.Show(WebViewAdKind.Banner, "b1", page, WebViewRig.Contents(""));
        rig.Plugin.SetAdEventListener(WebViewAdKind.Banner, rig.Events);
        // The longer limit leaves time for the browser to start.
        rig.StepUntil(() => rig.Events.Has("shown", "true"), seconds: 30, what: "the page's \"shown\"");
        // The page's "shown" event and its first streamed frame are separate arrivals, and the
        // texture can only be read after the second.
        rig.StepUntil(() => rig.Plugin.Overlay is { BannerVisible: true }, what: "the banner's first frame");

        var texture = rig.Plugin.Overlay!.BannerTexture!;
        // For 1280 by 720 the strip is 720 * 9 / 16 = 405 wide; in both cases its height is 7/45
        // of its width, giving 84 and 63.
        Assert.Equal((stripWidth, stripHeight), (texture.width, texture.height));
        var strip = ((RectTransform)rig.Plugin.Overlay.BannerArea!.transform).GetScreenRect();
        // The strip is centred and rests on the bottom edge, where y is 0: (1280 - 405) / 2 =
        // 437.5 from the left, or 0 in the portrait window.
        Assert.Equal(((width - stripWidth) / 2f, 0f, (float)stripWidth), (strip.x, strip.y, strip.width));
        Assert.Equal(stripHeight, strip.height, 0.5f);
        // The page's #ff8800 is red 1, green 0x88 / 255 = 0.53 and blue 0. The ranges leave room
        // for small colour shifts in streaming.
        var c = texture.GetPixel(stripWidth / 2, stripHeight / 2);
        Assert.InRange(c.r, 0.9f, 1f);
        Assert.InRange(c.g, 0.45f, 0.6f);
        Assert.InRange(c.b, 0f, 0.1f);

        // A tap on the strip's right half, through the window's pointer, lands at the page's right half.
        var at = new Vector2(strip.x + 0.75f * stripWidth, 0.45f * stripHeight);
        rig.Engine.Input.PointerDown(at);
        // A frame runs between press and release, so that the engine sees them as two states of
        // the pointer.
        rig.Engine.StepFrames(1, 1f / 30f);
        rig.Engine.Input.PointerUp(at);
        rig.StepUntil(() => rig.Events.Has("click"), what: "the page's click");
        var xy = rig.Events.All.First(e => e.EventId == "click").Data.Split(',').Select(int.Parse).ToArray();
        // In the landscape case the tap is at 437.5 + 303.75 = 741.25 in the window, and the page
        // must report about 304, with the strip's offset taken off.
        Assert.InRange(xy[0], 0.75 * stripWidth - 5, 0.75 * stripWidth + 5);
        // The window counts y from the bottom and the page from the top, so 0.45 of the height
        // becomes 0.55, about 35 of 63.
        Assert.InRange(xy[1], 0.55 * stripHeight - 4, 0.55 * stripHeight + 4);
        Assert.All(rig.Events.All, e => Assert.Equal(rig.Plugin.EventThreadId, e.Thread));

        rig.Plugin.HideBanner();
        rig.Engine.StepFrames(2, 1f / 30f);
        Assert.False(rig.Plugin.Overlay.BannerVisible);
        rig.Plugin.UnloadBanner();
        rig.StepUntil(() => rig.Events.Has("unloaded"), what: "\"unloaded\"");
        // Needs no wait of its own: the banner was hidden before it was unloaded, so "hidden" must
        // have arrived by the time "unloaded" has.
        Assert.True(rig.Events.Has("hidden"));
    }

    [Fact]
    public void A_full_window_page_shown_while_a_banner_shows_stays_visible_and_both_keep_streaming()
    {
        if (!File.Exists(Chromium))
        {
            output.WriteLine("Skipped: no Chromium at " + Chromium + ".");
            return;
        }
        using var rig = new WebViewRig();
        // Each page tells how the browser sees it: a page in the background pauses its muted video and streams black.
        static string Page(string colour) => "<!doctype html><html><body style=\"margin:0;background:" + colour + ";height:100vh\"><script>"
            + "window.snackwickAdBridge('shown', 'true');"
            + "setInterval(function () { window.snackwickAdBridge('visibility', document.visibilityState); }, 200);"
            + "</script></body></html>";
        // One listener records both kinds of ad, and the checks below tell them apart by AdId.
        rig.Plugin.SetAdEventListener(WebViewAdKind.Banner, rig.Events);
        rig.Plugin.SetAdEventListener(WebViewAdKind.Interstitial, rig.Events);
        rig.Plugin.Show(WebViewAdKind.Banner, "b1", rig.Page("banner.html", Page("#ff8800")), WebViewRig.Contents(""));
        // The banner must already be streaming when the second page opens, or the test would not
        // show that it survives being covered.
        rig.StepUntil(() => rig.Plugin.Overlay is { BannerVisible: true }, seconds: 30, what: "the banner's first frame");
        rig.Plugin.Show(WebViewAdKind.Interstitial, "i1", rig.Page("full.html", Page("#0044ff")), WebViewRig.Contents(""));
        rig.StepUntil(() => rig.Plugin.Overlay is { FullWindowVisible: true }, what: "the full-window page's first frame");

        // Reports up to here may date from before the full-window page was visible, so only later
        // ones are judged.
        int seen = rig.Events.All.Count;
        // Each page reports every 200 ms, so two fresh reports from both show that neither page's
        // timer has stopped.
        rig.StepUntil(() => rig.Events.All.Skip(seen).Count(e => e.EventId == "visibility" && e.AdId == "b1") >= 2
            && rig.Events.All.Skip(seen).Count(e => e.EventId == "visibility" && e.AdId == "i1") >= 2, what: "both pages' visibility");
        Assert.All(rig.Events.All.Skip(seen).Where(e => e.EventId == "visibility"), e => Assert.Equal("visible", e.Data));
        // The page is #0044ff, so blue is near 1 and red near 0; a black frame fails on blue and
        // the banner's orange fails on both.
        var c = rig.Plugin.Overlay!.FullWindowTexture!.GetPixel(100, 100);
        Assert.InRange(c.b, 0.9f, 1f);
        Assert.InRange(c.r, 0f, 0.1f);
    }
}
