/*
 * Feeds ad events into the static HandleAdEvent entry points, as the web page side would, and
 * checks what reaches the ad object, its controller and the log. The generic Ad helper prepares a
 * rig with one cached entry, requests an ad and records its events in order. Events find their ad
 * by identifier, so the ad has to be requested first. The last test goes through Show itself on a
 * machine without a browser.
 */
using Halcyne.CrossPromo;
using Snackwick.Engine;
using static Halcyne.Tests.CrossPromo.QueueRig;

namespace Halcyne.Tests.CrossPromo;

public class AdEventTests
{
    /// <summary>
    /// T must be the class that belongs to the unit, or the cast fails. HiddenWithResult exists on
    /// Rewarded alone, so it is recorded only for that type, with the grant written into the entry.
    /// </summary>
    private static (CrossPromoRig Rig, T Ad, List<string> Events) Ad<T>(AdUnit unit) where T : WebViewAd
    {
        var (rig, downloads) = Start();
        Cache(downloads, "a");
        rig.Service.GetAdUnitController(unit).SetWaterfallsData([Entry("a")]);
        var ad = (T)rig.Service.GetAd(unit)!;
        var events = new List<string>();
        ad.Shown += () => events.Add("Shown");
        ad.ShowFailed += () => events.Add("ShowFailed");
        ad.Hidden += () => events.Add("Hidden");
        if (ad is Rewarded r) r.HiddenWithResult += g => events.Add("HiddenWithResult(" + g + ")");
        return (rig, ad, events);
    }

    /// <summary>
    /// Adds handled and unhandled dispatches, so an impression counts whether or not the receiving
    /// end accepted it.
    /// </summary>
    private static int Impressions(CrossPromoRig rig)
    {
        var c = rig.Service.DispatchCounts;
        return c.ImpressionsHandled + c.ImpressionsUnhandled;
    }

    /// <summary>
    /// The answer is read as a boolean, ignoring case and surrounding blanks: " True " means shown,
    /// while "yes" is not a boolean and counts as a failure.
    /// </summary>
    [Theory]
    [InlineData("false", "ShowFailed", 0)]
    [InlineData(" True ", "Shown", 1)]
    [InlineData("yes", "ShowFailed", 0)]
    public void The_shown_answer_decides_between_a_display_with_one_impression_and_a_failure(string data, string raised, int impressions)
    {
        var (rig, ad, events) = Ad<Interstitial>(AdUnit.Interstitial);
        using var _ = rig;

        InterstitialController.HandleAdEvent(ad.identifier, "shown", data);
        // The repeat raises the event a second time but must not add a second impression.
        InterstitialController.HandleAdEvent(ad.identifier, "shown", data);
        rig.StepUntil(() => Impressions(rig) == impressions);

        Assert.Equal([raised, raised], events);
        Assert.Equal(impressions == 1, ad.impressionTracked);
        // Further steps give a late duplicate time to appear. This matters most in the rows
        // expecting 0, where the wait above is satisfied at once.
        rig.Step(5);
        Assert.Equal(impressions, Impressions(rig));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("x", false)]
    [InlineData("OnAdHidden", false)]
    public void A_rewarded_hidden_reports_its_grant_before_hidden_and_forgets_the_ad(string data, bool grant)
    {
        var (rig, ad, events) = Ad<Rewarded>(AdUnit.Rewarded);
        using var _ = rig;
        // The third row uses its data as the event name too, so "OnAdHidden" is checked as another
        // spelling of "hidden", one whose data grants nothing.
        string eventId = data == "OnAdHidden" ? "OnAdHidden" : "hidden";

        RewardedController.HandleAdEvent(ad.identifier, eventId, data);

        // The order is part of the contract: a listener to Hidden can already rely on the reward
        // decision.
        Assert.Equal(["HiddenWithResult(" + grant + ")", "Hidden"], events);
        Assert.Equal(grant, ad.GrantReward);
        Assert.True(ad.isDestroyed);
        Assert.Empty(((RewardedController)rig.Service.GetAdUnitController(AdUnit.Rewarded)).ActiveAds);
        // The ad has left ActiveAds, so a late event for it ends in a warning, and its "true"
        // grants nothing.
        RewardedController.HandleAdEvent(ad.identifier, "hidden", "true");
        Assert.Contains("Received a 'hidden' event for rewarded which is no longer available.", rig.Lines(LogType.Warning));
    }

    [Fact]
    public void Unknown_events_and_events_without_a_controller_are_logged()
    {
        var (rig, ad, _) = Ad<Interstitial>(AdUnit.Interstitial);
        using var __ = rig;

        InterstitialController.HandleAdEvent(ad.identifier, "wobble", "1");
        // HandleAdEvent is static and outlives the controller, so an event arriving after this has
        // nowhere to go and is logged as an error.
        rig.Service.GetAdUnitController(AdUnit.Interstitial).Deinitialize();
        InterstitialController.HandleAdEvent(ad.identifier, "shown", "true");
        BannerController.HandleAdEvent("nobody", "click", "");

        Assert.Contains("[CP] Unrecognized ad event wobble for interstitial with id " + ad.identifier + " and data: 1", rig.Lines(LogType.Error));
        Assert.Contains("[CP] Interstitial event received, but the controller is not set!", rig.Lines(LogType.Error));
        // A banner event for an unknown identifier leaves no line naming both the banner and that
        // identifier.
        Assert.DoesNotContain(rig.AllLines, l => l.Contains("banner", StringComparison.OrdinalIgnoreCase) && l.Contains("nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_is_marked_destroyed_on_override_and_forgotten_only_when_unloaded()
    {
        var (rig, ad, events) = Ad<Banner>(AdUnit.Banner);
        using var _ = rig;
        var controller = (BannerController)rig.Service.GetAdUnitController(AdUnit.Banner);

        BannerController.HandleAdEvent(ad.identifier, "hidden", "");
        BannerController.HandleAdEvent(ad.identifier, "override", "");
        Assert.True(ad.isDestroyed);
        // Override marks the ad as destroyed but keeps it in ActiveAds, so that the later
        // "unloaded" event can still find it.
        Assert.True(controller.ActiveAds.ContainsKey(ad.identifier));
        BannerController.HandleAdEvent(ad.identifier, "unloaded", "");

        Assert.Empty(controller.ActiveAds);
        // None of hidden, override and unloaded raises an event on the banner; they show only in
        // its state and the log.
        Assert.Empty(events);
        Assert.Contains("[CP] Banner hidden.", rig.AllLines);
        Assert.Contains("[CP] You've shown another banner w/o properly destroying previous banner.", rig.Lines(LogType.Warning));
        Assert.Equal(new System.Numerics.Vector2(320, 50), BannerController.GetSupportedBannerSize());
    }

    [Fact]
    public void A_destroyed_ad_refuses_to_show_through_the_usage_error()
    {
        var (rig, ad, _) = Ad<Interstitial>(AdUnit.Interstitial);
        using var __ = rig;
        var errors = new List<Exception>();
        // Collects the usage error that would be thrown if throwing were switched on, so Show
        // returns normally here.
        Exceptions.WouldThrow += errors.Add;

        ad.Destroy();
        ad.Show();

        Assert.Equal("This ad is disposed and should no longer be used. Request new ad through the service.", Assert.Single(errors).Message);
        Assert.DoesNotContain(rig.AllLines, l => l.StartsWith("[CP] Show interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_browser_a_show_answers_shown_false_on_the_plugin_thread()
    {
        var (rig, ad, events) = Ad<Rewarded>(AdUnit.Rewarded);
        using var _ = rig;

        // Starts at -1, which is no managed thread's id, so a handler that never ran cannot pass
        // the comparison.
        int raisedOn = -1;
        ad.ShowFailed += () => raisedOn = Environment.CurrentManagedThreadId;
        ad.Show();
        rig.StepUntil(() => events.Count > 0, what: "the plugin's answer");

        Assert.Equal(["ShowFailed"], events);
        // Holds only if the failure was raised on the thread that steps the rig, not on a worker.
        Assert.Equal(Environment.CurrentManagedThreadId, raisedOn);
        // The host address varies, so only the start and end of the message are pinned. The end
        // shows the content placeholder mapped to its local copy.
        Assert.Contains(rig.AllLines, l => l.StartsWith("[CP] Show rewarded with id " + ad.identifier + ".\nHost asset ", StringComparison.Ordinal)
            && l.EndsWith("\nContents:{\n\t\"$asset_path_0$\": \"" + FakeDownloader.LocalFor("content-a") + "\"\n}", StringComparison.Ordinal));
        Assert.Equal(1, rig.Count("[webview] No browser at /nonexistent/chromium; HTML ads cannot be shown on this machine."));
    }
}
