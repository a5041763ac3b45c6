/*
 * Follows the facade from StartKestro until ads are initialized and checks each thing that can
 * hold that back: consent, the deep link wait, attribution data, remote configuration and a core
 * that starts late. Each test sets up an SdkWorld, starts the facade, then feeds it consent
 * changes, attribution data or remote loads and steps engine time in between. Times are measured
 * from world.Now at the start, in engine time. Others cover parameter lookup, the stored
 * first-session flag, resuming from the background and the facade after its destruction.
 */
using Halcyne.Privacy;
using Kestro.Tests.Support;
using Snackwick.Engine;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Facade;

public class StartupTests
{
    /// <summary>
    /// An empty remote value counts as missing and lets the local one through, so a remote
    /// configuration cannot blank out a local parameter.
    /// </summary>
    [Theory]
    [InlineData("remote", "local", "remote")]
    [InlineData("", "local", "local")]
    [InlineData(null, "local", "local")]
    [InlineData("remote", null, "remote")]
    [InlineData(null, null, "")]
    public void Parameters_come_from_remote_values_then_local_values_then_empty(string? remote, string? local, string expected)
    {
        using var world = new SdkWorld(local is null ? [] : [("key", local)]);
        K.StartKestro();
        // With no remote value an unrelated key is loaded, so the test covers a completed load
        // that lacks the key, not the absence of a load.
        world.Remote.Load(remote is null ? [("other", "x")] : [("key", remote)]);

        Assert.Equal(expected, K.GetParameter("key"));
        Assert.Equal(local ?? "", K.GetLocalParameter("key"));
        Assert.Equal(remote ?? "", K.GetRemoteParameter("key"));
    }

    [Fact]
    public void Without_a_remote_configuration_service_every_parameter_is_local()
    {
        using var world = new SdkWorld([("key", "local")], remoteService: false);
        K.StartKestro();
        Assert.Equal("", K.GetRemoteParameter("key"));
        Assert.Equal("local", K.GetParameter("key"));
    }

    /// <summary>
    /// The start time is the later of two moments: the end of the 2.5 s wait, which applies to a
    /// first session only, and the arrival of the data. Data at 1.0 s gives 2.5 s and data at 4.0 s
    /// gives 4.0 s; in a later session data at 1.0 s gives 1.0 s.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0, 2.5)]   // first session: the 2.5 s wait, then the data that came during it
    [InlineData(true, 4.0, 4.0)]   // first session: the wait is over, ads wait for the data
    [InlineData(false, 1.0, 1.0)]  // later session: only the data wait
    public void The_deep_link_wait_holds_ads_for_the_first_session_time_and_for_attribution_data(bool firstSession, double dataAt, double expectedInitAt)
    {
        using var world = new SdkWorld([("wait_for_deeplink", "TRUE"), ("deeplink_wait_time", "2.5")], firstSession: firstSession);
        double? initAt = null;
        K.InitializationStartEvent += () => initAt = world.Now;
        // Granting all consents beforehand leaves the wait and the data as the only things that
        // can delay ads.
        world.GrantAll();
        double start = world.Now;
        K.StartKestro();

        // The tiny allowance absorbs rounding from adding up frame times; the 10 s limit keeps a
        // broken wait from running forever.
        world.Engine.RunUntil(() => world.Now - start >= dataAt - 1e-6, 10f, SdkWorld.Frame);
        Assert.Null(initAt);
        world.Attribution!.Deliver(("af_status", "Organic"));
        world.Engine.RunUntil(() => initAt is not null, 10f, SdkWorld.Frame);

        Assert.NotNull(initAt);
        // One millisecond early is allowed for rounding, and two frames late because the start is
        // only noticed when a frame is stepped.
        Assert.InRange(initAt!.Value - start, expectedInitAt - 1e-3, expectedInitAt + 2 * SdkWorld.Frame);
        Assert.NotNull(world.Provider);
    }

    [Theory]
    [InlineData("2.5", null, 2.5f)]
    [InlineData(null, "3", 3f)]
    [InlineData("2.5", "3", 2.5f)]
    [InlineData("abc", null, 6f)]
    [InlineData(null, "soon", 6f)]
    [InlineData("", "3", 6f)]     // the first key is present, so the second is not read
    [InlineData(null, null, 6f)]
    public void The_first_session_wait_reads_deeplink_then_deepling_and_falls_back_to_six_seconds(string? deeplink, string? deepling, float expected)
    {
        var local = new List<(string, string)> { ("wait_for_deeplink", "TRUE") };
        if (deeplink is not null) local.Add(("deeplink_wait_time", deeplink));
        // The second key really is spelled with a g at the end. Correcting it here would make the
        // rows that depend on it fall back to six seconds.
        if (deepling is not null) local.Add(("deepling_wait_time", deepling));
        using var world = new SdkWorld(local);
        K.StartKestro();
        Assert.Equal(expected, K.Instance!.DeeplinkWaitSeconds());
    }

    [Fact]
    public void A_non_numeric_wait_holds_ads_for_six_seconds_of_real_time()
    {
        using var world = new SdkWorld([("wait_for_deeplink", "TRUE"), ("deepling_wait_time", "later")]);
        world.GrantAll();
        double start = world.Now;
        K.StartKestro();
        // The data is delivered straight away, so only the six-second fallback is left to hold ads
        // back.
        world.Attribution!.Deliver(("af_status", "Organic"));
        world.Step(5.9f);
        Assert.False(K.InitializationComplete);
        world.Step(0.2f);
        Assert.True(K.InitializationComplete);
        Assert.InRange(world.Now - start, 6.0, 6.2);
    }

    [Fact]
    public void Consent_changes_rerun_the_provider_check_and_ads_start_once()
    {
        using var world = new SdkWorld();
        int starts = 0;
        K.InitializationStartEvent += () => starts++;
        K.StartKestro();
        world.Frames(3);
        // With no consent decided there is no attribution object yet, whereas the banner mechanism
        // already exists.
        Assert.Null(world.Attribution);
        Assert.NotNull(GameObject.Find("BannerMechanism"));

        world.Consent.Change(ConsentType.PrivacyPolicy, ConsentStatus.Granted);
        world.Frames(3);
        // The privacy policy answer alone is not enough to create attribution.
        Assert.Null(world.Attribution);

        world.Consent.Change(ConsentType.Analytics, ConsentStatus.Denied);
        // The analytics answer creates attribution immediately, without a frame in between. A
        // denial is enough for that; it is passed on as missing GDPR consent and does not block
        // the start.
        Assert.NotNull(world.Attribution);
        Assert.False(world.Attribution!.GdprConsent);
        world.Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        world.Consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        world.Frames(10);
        // An unrelated change after ads have started runs the check again; the counts below prove
        // that it creates no second provider or attribution object.
        world.Consent.Change(ConsentType.Profiling, ConsentStatus.Granted);
        world.Frames(3);

        Assert.Equal(1, starts);
        Assert.Single(GameObject.FindObjectsOfType<FakeAdsProvider>());
        Assert.Single(GameObject.FindObjectsOfType<FakeAttribution>());
        // Consent must reach the provider before Initialize, and each call is made once despite
        // the repeated checks.
        Assert.Equal(["SetConsent", "Initialize"], world.Provider!.Calls);
        Assert.True(world.Provider.Consent);
        Assert.True(world.Provider.AutoCaching);
        Assert.True(K.GetReport() is { AttributionStarted: true, AdsInitialized: true, CoreInitialized: true });
    }

    /// <summary>
    /// Only the exact text "TRUE" switches to manual loading; lower case or empty text leaves
    /// automatic caching on.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false)]
    [InlineData("true", true)]
    [InlineData("", true)]
    public void Manual_interstitial_caching_turns_the_providers_own_loading_off(string value, bool autoCaching)
    {
        using var world = new SdkWorld([("manual_interstitial_caching", value)]);
        var provider = world.StartWithAds();
        Assert.Equal(autoCaching, provider.AutoCaching);
    }

    [Fact]
    public void Without_a_consent_service_ads_are_never_initialised()
    {
        using var world = new SdkWorld(consentService: false);
        K.StartKestro();
        // Two seconds without any wait configured would be ample for ads to start, so the missing
        // consent service is what stops them.
        world.Step(2f);
        Assert.False(K.InitializationComplete);
        Assert.Null(world.Provider);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waiting_for_remote_configuration_ends_with_its_first_load_or_failure(bool succeeds)
    {
        using var world = new SdkWorld([("initialize_after_remote_config", "TRUE")]);
        world.GrantAll();
        K.StartKestro();
        world.Step(1f);
        Assert.False(K.InitializationComplete);
        // A failed load has to release ads as well, or a device that cannot fetch its
        // configuration would never show any.
        if (succeeds) world.Remote.Load(("a", "b"));
        else world.Remote.Fail();
        world.Frames(2);
        Assert.True(K.InitializationComplete);
    }

    [Fact]
    public void The_core_step_sets_crash_keys_in_table_order_and_fetches_remote_configuration_when_it_is_ready()
    {
        using var world = new SdkWorld();
        K.StartKestro();
        // StartKestro alone does not fetch. The fetch follows as soon as the remote service
        // reports that it is ready, with no frame needed.
        Assert.Equal(0, world.Remote.Fetches);
        world.Remote.MarkInitialized();
        Assert.Equal(1, world.Remote.Fetches);

        var keys = world.Crash.CustomKeys.ToList();
        // The version entry comes first and the module table follows unchanged, so a new module
        // shows up in the crash keys by itself.
        Assert.Equal(KeyValuePair.Create("Kestro Version", "1.45.1"), keys[0]);
        Assert.Equal(HCCoreModules.Modules.ToList(), keys.Skip(1).ToList());
    }

    [Fact]
    public void A_core_initialised_after_the_facade_started_runs_the_core_step_then()
    {
        using var world = new SdkWorld(startCore: false);
        K.StartKestro();
        Assert.False(K.GetReport().CoreInitialized);
        // The facade started without a core and has to pick it up when it arrives, without a
        // second StartKestro.
        Halcyne.Core.Initialize();
        Assert.True(K.GetReport().CoreInitialized);
        // Consent handling must work after the late start too; attribution is what shows it.
        world.Consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        Assert.NotNull(world.Attribution);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", false)]
    [InlineData("", false)]
    public void The_QA_overlay_is_created_by_a_successful_remote_load_with_TESTER_GUI_ON(string value, bool created)
    {
        using var world = new SdkWorld();
        K.StartKestro();
        world.Remote.Load(("TESTER_GUI_ON", value));
        Assert.Equal(created, GameObject.Find("TesterGUI") is not null);
        // A further load must not add a second overlay. The bound is "at most one" because the
        // same check serves rows that had none before.
        world.Remote.Load(("TESTER_GUI_ON", "TRUE"));
        Assert.True(GameObject.FindObjectsOfType<TesterGUI>().Count <= 1);
    }

    [Fact]
    public void The_first_session_is_stored_and_read_once()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestro-first-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var first = new SdkWorld(root: root))
            {
                K.StartKestro();
                Assert.True(K.GetReport().FirstSession);
                // The default of 1 makes a missing key read as 1, so 0 proves that the flag was
                // actually written.
                Assert.Equal(0, PlayerPrefs.GetInt(K.FirstSessionKey, 1));
                // The first run is ended before the second world opens the same root, so the
                // second reads the flag back from storage.
                first.Engine.Quit();
            }
            using var second = new SdkWorld(root: root);
            K.StartKestro();
            Assert.False(K.GetReport().FirstSession);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Resuming_after_a_pause_raises_BackFromBackgroundEvent()
    {
        using var world = new SdkWorld();
        int back = 0;
        K.BackFromBackgroundEvent += () => back++;
        K.StartKestro();
        // A resume with no pause before it must not raise the event, nor may the pause itself;
        // both are covered by the zero count below.
        world.Engine.SetPaused(false);
        world.Engine.SetPaused(true);
        Assert.Equal(0, back);
        world.Engine.SetPaused(false);
        Assert.Equal(1, back);
    }

    [Fact]
    public void A_destroyed_facade_stays_dead()
    {
        using var world = new SdkWorld([("appId", "com.tolvane.snackwick")]);
        var provider = world.StartWithAds();
        Assert.Equal("com.tolvane.snackwick", K.GetAppId());

        UnityLikeDestroy(K.Instance!.gameObject);
        // The frame gives the destruction time to take effect before the facade is examined.
        world.Frames(1);

        Assert.Null(K.Instance);
        Assert.Equal("", K.GetLocalParameter("appId"));
        Assert.False(K.IsInterstitialReady("x"));
        Assert.False(K.IsRewardedReady("x", true));
        K.ShowInterstitial("x");
        K.ShowRewarded("x");
        // Starting again must not bring the facade back: no new "Kestro" object may appear once
        // the first was destroyed.
        K.StartKestro();
        Assert.Null(GameObject.Find("Kestro"));
        // The provider was live and ready for calls earlier, so an empty result shows that the
        // dead facade dropped both show requests.
        Assert.DoesNotContain(provider.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
    }

    /// <summary>
    /// The full name is needed because Object alone would be ambiguous between the engine's class
    /// and System.Object.
    /// </summary>
    private static void UnityLikeDestroy(GameObject go) => Snackwick.Engine.Object.Destroy(go);
}
