/*
 * Exercises what a game asks of the facade: showing ads, consent popups, provider events, the
 * social SDK, Wi-Fi settings and failure tracking. Each test builds an SdkWorld with its
 * parameters and consent, usually starts the facade, makes its calls through the static K and then
 * inspects the fakes and logs the world exposes. Popups, failure events and network checks finish
 * only while the engine is stepped, so tests advance frames or time before they assert. K acts on
 * the world built last, which the final test relies on when it opens a second one.
 */
using Halcyne.Privacy;
using Kestro.Tests.Support;
using Snackwick.Engine;
using Snackwick.Outside.Native;
using Snackwick.Outside.Social;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Facade;

public class OperationsTests
{
    private const string ConsentWarning = "Consent is undefined! Configure the Consent Config Node.";

    /// <summary>
    /// Either consent being Unknown is enough for the warning. A denial is a decision, so the last
    /// row stays silent.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Unknown, ConsentStatus.Granted, true)]
    [InlineData(ConsentStatus.Granted, ConsentStatus.Unknown, true)]
    [InlineData(ConsentStatus.Denied, ConsentStatus.Denied, false)]
    public void Every_show_and_readiness_query_warns_while_consent_is_undecided_and_goes_on(ConsentStatus privacy, ConsentStatus advertising, bool warns)
    {
        using var world = new SdkWorld();
        world.Consent.SetConsentStatus(ConsentType.PrivacyPolicy, privacy);
        world.Consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, advertising);
        K.StartKestro();
        int fails = 0;
        K.VideoFailEvent += () => fails++;

        // Readiness queries are called for their side effect alone; their results do not matter
        // here.
        _ = K.IsInterstitialReady("Income");
        _ = K.IsRewardedReady("Speed", true);
        K.ShowRewarded("Speed");
        K.ShowBanner();
        world.Frames(1);

        // Four calls were made above, two queries and two shows, and each one logs the warning
        // once.
        Assert.Equal(warns ? 4 : 0, world.Warnings.Count(l => l == ConsentWarning));
        Assert.Equal(1, fails); // the request went on and failed: no provider, no cross promotion
    }

    [Fact]
    public void Review_mode_asks_for_the_advertising_identifier_once_per_run()
    {
        using var world = new SdkWorld();
        K.StartKestro();
        // Turning review mode off must not ask. Of the two calls that turn it on, only the first
        // does.
        K.SetReviewMode(false);
        K.SetReviewMode(true);
        K.SetReviewMode(true);
        world.Frames(2);
        Assert.Equal([ConsentType.AdvertisingIdentifier], world.Consent.Asked);
    }

    /// <summary>
    /// "false" suppresses the popup in either case, unlike the switches that need an exact "TRUE".
    /// A denial wins even over "TRUE", while an empty parameter leaves the popup on.
    /// </summary>
    [Theory]
    [InlineData("false", ConsentStatus.Unknown, false)]
    [InlineData("FALSE", ConsentStatus.Unknown, false)]
    [InlineData("TRUE", ConsentStatus.Denied, false)]
    [InlineData("", ConsentStatus.Granted, true)]
    public void The_review_mode_ask_is_suppressed_by_the_parameter_or_a_denial(string parameter, ConsentStatus advertising, bool asked)
    {
        using var world = new SdkWorld([("KESTRO_SHOW_IDFA_POPUP", parameter)]);
        world.Consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, advertising);
        K.StartKestro();
        K.SetReviewMode(true);
        world.Frames(2);
        Assert.Equal(asked, world.Consent.Asked.Count == 1);
    }

    [Fact]
    public void A_failing_review_mode_popup_is_logged()
    {
        using var world = new SdkWorld();
        // The exception from the consent service must not reach the game's call; it is expected to
        // end up in the error log.
        world.Consent.ThrowOnAsk = true;
        K.StartKestro();
        K.SetReviewMode(true);
        world.Frames(2);
        Assert.Contains("Error while showing popup", world.Errors);
    }

    [Fact]
    public void ShowConsent_asks_for_privacy_policy_and_analytics()
    {
        using var world = new SdkWorld();
        K.StartKestro();
        var task = K.ShowConsent();
        // The task is completed by engine frames, so the test steps the world itself; simply
        // waiting on the task would leave nothing to advance it.
        world.Frames(2);
        Assert.True(task.IsCompletedSuccessfully);
        // Both consents go out as one combined request, so the player sees one popup and not two
        // in a row.
        Assert.Equal([ConsentType.PrivacyPolicy | ConsentType.Analytics], world.Consent.Asked);
    }

    [Fact]
    public void A_ready_interstitial_tells_the_banner_about_the_full_screen_ad_and_an_unready_one_does_not()
    {
        using var world = new SdkWorld();
        var provider = world.StartWithAds();
        K.ShowBanner();
        provider.InterstitialReady = false;
        int fails = 0;
        K.InterstitialFailEvent += () => fails++;

        K.ShowInterstitial("Income");
        Assert.True(BannerMechanism.BannerOnScreen);
        // The failure is not raised inside ShowInterstitial but on the next frame, so a caller
        // must not expect it before the call returns. The banner stays up meanwhile.
        Assert.Equal(0, fails);
        world.Frames(1);
        Assert.Equal(1, fails);

        provider.InterstitialReady = true;
        K.ShowInterstitial("Income");
        // Once the ad can really be shown, the banner gives way and its mechanism remembers that a
        // full-screen ad is up.
        Assert.False(BannerMechanism.BannerOnScreen);
        Assert.True(BannerMechanism.Instance!.FullscreenAdOnScreen);
    }

    [Fact]
    public void Provider_events_reach_the_game_through_the_facade_and_are_counted_for_the_report()
    {
        using var world = new SdkWorld();
        var provider = world.StartWithAds();
        var events = new List<string>();
        K.VideoDisplayEvent += () => events.Add("display");
        K.VideoSuccessEvent += () => events.Add("success");
        K.VideoCancelEvent += () => events.Add("cancel");
        K.InterstitialClickEvent += () => events.Add("click");
        K.BannerDisplayEvent += () => events.Add("banner");

        K.ShowRewarded("Speed");
        Assert.Equal("ShowVideo:Speed", provider.Calls.Last());
        // Events are raised by hand on the fake provider, so each one must pass through the facade
        // exactly once and in this order.
        provider.RaiseVideoDisplay("Speed");
        provider.RaiseVideoSuccess();
        provider.RaiseVideoCanceled();
        provider.RaiseInterstitialClicked();
        provider.RaiseBannerShow();

        Assert.Equal(["display", "success", "cancel", "click", "banner"], events);
        var report = K.GetReport();
        // The report's counters are keyed by the name of the facade event, so renaming an event
        // changes the report.
        Assert.Equal(1, report.Rewarded["VideoSuccessEvent"]);
        Assert.Equal(1, report.Interstitial["InterstitialClickEvent"]);
        Assert.Equal(1, report.Banner["BannerDisplayEvent"]);
        // Other analytics events are filtered out, and sorting removes any dependence on the order
        // in which the keys were added.
        Assert.Equal(["ad", "ad_fill", "ad_video"], world.Analytics.EventCounts.Keys.Where(k => k.StartsWith("ad", StringComparison.Ordinal)).Order().ToArray());
    }

    [Fact]
    public void The_social_sdk_is_started_once_with_the_app_id_and_its_options_follow_consent()
    {
        using var world = new SdkWorld([("Facebook_appId", "4185")]);
        int fbDone = 0;
        K.FbInitComplete += () => fbDone++;
        world.Consent.SetConsentStatus(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        world.Consent.SetConsentStatus(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        K.StartKestro();
        var social = (DesktopSocialSdk)DesktopSocialSdk.For(world.Engine);
        // Initialization is still pending when StartKestro returns; it completes during the half
        // second stepped next.
        Assert.False(social.IsInitialized);
        world.Step(0.5f);

        Assert.Equal(1, fbDone);
        Assert.Equal("4185", social.AppId);
        Assert.Equal("en_US", social.Locale);
        Assert.Equal(Array.Empty<string>(), social.DataProcessingOptions);
        Assert.False(social.AdvertiserTrackingEnabled);
        // A later consent change updates the tracking option at once, and FbInitComplete is not
        // raised again.
        world.Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        Assert.True(social.AdvertiserTrackingEnabled);
        Assert.Equal(1, fbDone);
    }

    [Fact]
    public void Wifi_settings_open_the_desktops_network_settings_or_say_there_are_none()
    {
        using var world = new SdkWorld();
        var launcher = (DesktopIntentLauncher)DesktopIntentLauncher.For(world.Engine);
        // Each entry is a program followed by its arguments. Entries are tried in order, and one
        // that cannot be found is passed over.
        launcher.WifiSettingsPrograms = [["/nonexistent/network-settings"]];
        K.ShowWifiSettings();
        Assert.Contains(world.Infos, l => l == "Wi-Fi settings: no network settings program on this desktop");

        // The second entry must exist on the machine for this to pass; it stands for a settings
        // program and exits at once.
        launcher.WifiSettingsPrograms = [["missing-settings-tool"], ["/bin/true", "wifi"]];
        K.ShowWifiSettings();
        Assert.Equal(["/bin/true", "wifi"], launcher.LastStarted);
    }

    [Fact]
    public void Rewarded_failures_are_reported_only_while_the_reachability_address_answers()
    {
        using var ingest = new FakeIngest();
        using var world = new SdkWorld([("reachability_url", ingest.BaseUrl + "/health")]);
        K.StartKestro();
        K.TrackNoRewardedVideo("Speed");
        // The event depends on an answer from the health address, so the engine is stepped until
        // it appears.
        Assert.True(world.Host.StepUntil(() => world.Analytics.EventCounts.ContainsKey("ad_fail")));

        // Built while the first world is still open; from here on K works on this one.
        using var offline = new SdkWorld([("reachability_url", Snackwick.Outside.Publisher.PublisherAddress.OfflineBase + "/health")]);
        K.StartKestro();
        K.TrackNoRewardedVideo("Speed");
        // Waiting for the warning shows that the reachability check has finished, which gives the
        // missing event on the next line its meaning.
        Assert.True(offline.Host.StepUntil(() => offline.Warnings.Contains("No internet connection")));
        Assert.False(offline.Analytics.EventCounts.ContainsKey("ad_fail"));
    }
}
