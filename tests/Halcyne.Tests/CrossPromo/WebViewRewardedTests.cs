using System.Numerics;
using Halcyne.CrossPromo;
using Snackwick.Engine;
using Snackwick.Outside.WebView;
using Xunit.Abstractions;

namespace Halcyne.Tests.CrossPromo;

/// <summary>
/// The rewarded ad end to end in the real browser: the server's queue and files, the assets service's
/// downloads, the host page in headless Chromium, its frames in the overlay's texture, taps through the
/// engine's pointer. Wall-clock waits: the page's own countdown runs on the browser's clock.
/// </summary>
[Collection(ChromiumCollection.Name)]
public class WebViewRewardedTests(ITestOutputHelper output)
{
    private const string Chromium = "/usr/bin/chromium";

    private static (CrossPromoRig Rig, Rewarded Ad, List<string> Events) ShowRewarded()
    {
        var rig = new CrossPromoRig(webView: true).Start(realDownloads: true);
        rig.StepUntil(() => rig.Service.IsAdAvailable(AdUnit.Rewarded) && rig.Service.GetAd(AdUnit.Rewarded) != null, seconds: 90, what: "a rewarded ad with its files");
        var ad = (Rewarded)rig.Service.GetAd(AdUnit.Rewarded)!;
        var events = new List<string>();
        ad.Shown += () => events.Add("Shown");
        ad.ShowFailed += () => events.Add("ShowFailed");
        ad.Clicked += () => events.Add("Clicked");
        ad.HiddenWithResult += grant => events.Add("HiddenWithResult(" + grant + ")");
        ad.Show();
        return (rig, ad, events);
    }

    private static void Tap(CrossPromoRig rig, Vector2 screen)
    {
        rig.Engine.Input.PointerDown(screen);
        rig.Step();
        rig.Engine.Input.PointerUp(screen);
        rig.Step();
    }

    [Fact]
    public void A_rewarded_page_draws_into_the_overlay_grants_on_close_after_the_countdown_and_its_click_reaches_the_store()
    {
        if (!File.Exists(Chromium))
        {
            output.WriteLine("Skipped: no Chromium at " + Chromium + "; the web view answers every show with \"shown\" \"false\" there.");
            return;
        }
        var (rig, ad, events) = ShowRewarded();
        using var _ = rig;
        var plugin = WebViewAdPlugin.For(rig.Engine);
        rig.StepUntil(() => events.Contains("Shown"), seconds: 30, what: "the page's \"shown\"");
        rig.StepUntil(() => plugin.Overlay is { FullWindowVisible: true, FullWindowTexture: not null }, seconds: 10, what: "a frame in the overlay");

        // brinepop's creative: a green page (2f9e44 → a9e34b) with its video over it.
        var texture = plugin.Overlay!.FullWindowTexture!;
        Assert.Equal((540, 960), (texture.width, texture.height));
        var middle = texture.GetPixel(270, 480);
        output.WriteLine($"middle pixel {middle.r:F2} {middle.g:F2} {middle.b:F2}");
        Assert.True(middle.g > middle.r && middle.g > middle.b, $"the page's green, not {middle}");
        rig.StepUntil(() => rig.Service.DispatchCounts.ImpressionsHandled == 1, what: "the impression");

        // A tap on the ad (the "Play" button's row, bottom right) is a click: the store page through the tracking redirect.
        Tap(rig, new Vector2(480, 40));
        rig.StepUntil(() => events.Contains("Clicked"), seconds: 15, what: "the click");
        Assert.Equal([["brinepop", "rewarded", "click"]], rig.Rows("SELECT app, unit, kind FROM tracking_hits WHERE kind = 'click'"));
        Assert.Contains(rig.Server!.BaseAddress + "/store/apps/details?id=com.tolvane.brinepop", rig.Opened);

        // The close control (top right) shows once the countdown has run; a tap on it closes with the reward.
        Thread.Sleep(TimeSpan.FromSeconds(6));
        Tap(rig, new Vector2(540 - 32, 960 - 32));
        rig.StepUntil(() => events.Contains("HiddenWithResult(True)"), seconds: 15, what: "\"hidden\" \"true\"");
        Assert.True(ad.GrantReward);
        Assert.True(ad.isDestroyed);
        rig.Step(3);
        Assert.False(plugin.Overlay.FullWindowVisible);
        Assert.Equal(["Shown", "Clicked", "HiddenWithResult(True)"], events.Where(e => e != "Shown" || events.IndexOf(e) == events.IndexOf("Shown")).Distinct());
    }

    [Fact]
    public void A_browser_crash_while_an_ad_shows_closes_it_without_reward_and_the_next_show_starts_a_new_browser()
    {
        if (!File.Exists(Chromium))
        {
            output.WriteLine("Skipped: no Chromium at " + Chromium + ".");
            return;
        }
        var (rig, _, events) = ShowRewarded();
        using var __ = rig;
        var plugin = WebViewAdPlugin.For(rig.Engine);
        rig.StepUntil(() => events.Contains("Shown"), seconds: 30, what: "the page's \"shown\"");

        plugin.KillBrowserForTesting();
        rig.StepUntil(() => events.Contains("HiddenWithResult(False)"), seconds: 15, what: "the crash's \"hidden\"");
        Assert.Equal(1, plugin.State.Crashes);
        Assert.Contains("[webview] The browser process ended unexpectedly; HTML ads start a new one on the next show.", rig.Lines(LogType.Error));

        var next = (Rewarded)rig.Service.GetAd(AdUnit.Rewarded)!;
        bool shown = false;
        next.Shown += () => shown = true;
        next.Show();
        rig.StepUntil(() => shown, seconds: 30, what: "the next ad in a new browser");
        Assert.Equal(2, plugin.State.Launches);
    }
}

/// <summary>The tests that run a real browser take several cores; they run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChromiumCollection
{
    public const string Name = "Chromium";
}
