using Snackwick.Engine;
using Snackwick.Outside.Mediation;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Adapter;

public class ConsentAndSegmentTests
{
    /// <summary>
    /// The do_not_sell value is the inverse of consent, sent as lower-case text: consent true gives
    /// "false". The other SDKs receive the consent value unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, "false")]
    [InlineData(false, "true")]
    public void Consent_reaches_the_networks_and_sets_do_not_sell(bool consent, string doNotSell)
    {
        using var rig = new AdapterRig(initialize: false);
        rig.Run(() =>
        {
            rig.Provider.SetConsent(consent);
            rig.Provider.Initialize(true);
        });
        Assert.Equal(doNotSell, rig.Sdk.GetMetaData("do_not_sell"));
        Assert.Equal(consent, rig.Sdk.Consent);
        Assert.Equal(consent, AdQualitySdk.For(rig.Engine).UserConsent);
        Assert.Equal("test-app-key", AdQualitySdk.For(rig.Engine).AppKey);
        Assert.Empty(AudienceNetworkSettings.For(rig.Engine).DataProcessingOptions!);
        Assert.Equal("test-app-key", rig.Sdk.AppKey);
        Assert.True(rig.Sdk.ClientSideCallbacks && rig.Sdk.TracksNetworkState);
        Assert.Equal(rig.Attribution.GetDeviceId(), rig.Sdk.UserId);
        // Comparing the filtered lines as a whole checks the order and also that initialisation
        // ran only once.
        Assert.Equal(new[] { "START Init IronSource", "END Init IronSource" }, rig.Host.AllLines.Where(l => l.Contains("Init IronSource", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only an explicit refusal warns. Null, meaning no decision yet, stays as quiet as a grant.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(null, false)]
    public void Ad_operations_warn_when_the_advertising_identifier_is_not_granted(bool? granted, bool warns)
    {
        using var rig = new AdapterRig();
        rig.Links.AdvertisingId = granted;
        rig.Seconds(1f);
        int Warnings() => rig.Host.Lines(LogType.Warning).Count(l => l == "Advertising identifier consent not granted!");
        // Baseline taken after start-up, so warnings logged earlier do not enter the counts.
        int start = Warnings();
        rig.Run(() => rig.Provider.IsVideoAvailable("Speed"));
        int one = Warnings() - start;
        rig.Run(() => rig.Provider.IsInterstitialReady("TapArrow"));
        rig.Run(() => rig.Provider.ShowVideo("Speed"));
        // One warning each for the two queries and two for ShowVideo make four. In the quiet cases
        // both sides are 0.
        Assert.Equal(warns, one > 0);
        // Every operation warns once (and ShowVideo's own availability check once more).
        Assert.Equal(4 * one, Warnings() - start);
    }

    /// <summary>
    /// A custom value needs both its name and its value under the same number. Number 1 has both
    /// and is kept, number 2 lacks a value and number 3 lacks a name, so both are dropped. The ad
    /// source loses its dash, underscore and space: "pixel-wave_int us" becomes "pixelwaveintus".
    /// </summary>
    [Fact]
    public void The_segment_carries_custom_values_memory_ad_source_and_the_paying_flag()
    {
        using var rig = new AdapterRig(initialize: false);
        rig.Links.Parameters["ironsource_custom_segment_name_1"] = "cohort";
        rig.Links.Parameters["ironsource_custom_segment_value_1"] = "b";
        rig.Links.Parameters["ironsource_custom_segment_name_2"] = "empty";
        rig.Links.Parameters["ironsource_custom_segment_value_3"] = "orphan";
        rig.Run(() =>
        {
            // These preferences must be written before Initialize, because the segment is built
            // and handed to the SDK during that call.
            PlayerPrefs.SetString(AppsFlyerProvider.AdSourceKey, "pixel-wave_int us");
            PlayerPrefs.SetInt("HC_HAVE_SUBSCRIPTION", 1);
        });
        rig.Initialize();
        rig.Seconds(0.2f);
        var segment = rig.Sdk.Segment!;
        Assert.Equal(new Dictionary<string, string> { ["cohort"] = "b", ["RAMMemory"] = "4096", ["AdSource"] = "pixelwaveintus" }, segment.CustomParameters);
        Assert.Equal(1, segment.IsPaying);
        Assert.Contains("IronSourceProvider :: onSegmentReceivedEvent :: payers", rig.Host.AllLines);
    }

    [Fact]
    public void Without_an_ad_source_or_a_purchase_the_segment_has_neither()
    {
        using var rig = new AdapterRig();
        Assert.False(rig.Sdk.Segment!.CustomParameters.ContainsKey("AdSource"));
        Assert.NotEqual(1, rig.Sdk.Segment.IsPaying);
    }

    /// <summary>
    /// The parameter switches off only the tracker's queue, and only when it is exactly "TRUE"; the
    /// lower-case "true" still queues. Analytics and attribution receive the impression in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("TRUE", 0)]
    [InlineData("true", 1)]
    public void Each_impression_fans_out_to_the_tracker_analytics_and_attribution(string disable, int queued)
    {
        using var rig = new AdapterRig();
        rig.Links.Parameters["KESTRO_DISABLE_SENDING_IMPRESSION_DATA_IS"] = disable;
        Assert.True(rig.Until(() => rig.Count("InterstitialCached") == 1));
        rig.Run(() => rig.Provider.ShowAdWithLocation("TapArrow"));
        rig.Seconds(0.1f);

        var tracker = rig.Provider.ImpressionTracker!;
        Assert.Equal(queued, tracker.Queue.Count);
        // An eCPM of 10 is paid per thousand impressions, so one impression adds 0.01. With the
        // queue disabled the lifetime total stays at 0 as well.
        Assert.Equal(0.01 * queued, tracker.LifetimeRevenue, 6);
        if (queued == 1)
        {
            var record = tracker.Queue[0];
            // Only the presence of these keys is checked here; the values that matter are compared
            // one by one below.
            foreach (var key in new[] { "auctionId", "adUnit", "country", "ab", "segmentName", "placement", "adNetwork", "instanceName", "instanceId", "revenue", "precision", "lifetimeRevenue", "encryptedCPM", "conversionValue" })
                Assert.True(record.ContainsKey(key), key);
            Assert.Equal("IronSource", record["ad_mediation"]);
            Assert.Equal("TapArrow", record["placement"]);
            Assert.Equal("com.tolvane.snackwick", record["app_id"]);
            Assert.Equal(rig.Attribution.GetDeviceId(), record["appsflyer_id"]);
        }
        // Exactly one analytics event is allowed in total, so a duplicate or an extra event fails
        // here.
        var (name, parameters) = Assert.Single(rig.Links.Analytics!.Events);
        Assert.Equal("ad_impression", name);
        Assert.Equal(new Dictionary<string, object>
        {
            ["ad_platform"] = "ironSource", ["ad_source"] = "Brightbid", ["ad_format"] = "interstitial",
            ["ad_unit_name"] = "Brightbid All", ["currency"] = "USD", ["value"] = 0.01,
        }, parameters);
        // The filter ignores other recorded attribution events but still demands exactly one
        // revenue event.
        var revenue = Assert.Single(rig.Attribution.Recorded, e => e.Name == "ad_revenue");
        Assert.Equal("Brightbid", revenue.Parameters["monetization_network"]);
        Assert.Equal("IronSource", revenue.Parameters["mediation_network"]);
        Assert.Equal("interstitial", revenue.Parameters["ad_format"]);
        Assert.Equal("Brightbid All", revenue.Parameters["ad_unit_name"]);
    }

    [Fact]
    public void The_QA_panel_integration_check_lists_each_network_and_the_sdk_state()
    {
        using var rig = new AdapterRig();
        // The provider registers its check on the shared state during initialisation. The test
        // fetches the delegate first and runs it in a second engine call, as a panel button would.
        var check = rig.Run(() => Tolvane.HyperCasual.KestroState.For(rig.Engine).IntegrationValidation);
        Assert.NotNull(check);
        rig.Run(() => check!());
        Assert.Contains("Brightbid: VERIFIED (1 instance(s))", rig.Host.AllLines);
        Assert.Contains(rig.Host.AllLines, l => l.StartsWith("  Brightbid All [11] serves interstitial, rewarded_video, banner", StringComparison.Ordinal));
        // The line says "given" because the rig's Initialize grants consent.
        Assert.Contains(rig.Host.AllLines, l => l.StartsWith("App key: ", StringComparison.Ordinal) && l.Contains("consent: given", StringComparison.Ordinal));
    }
}
