using Kestro.Tests.Support;
using Snackwick.Engine;
using Snackwick.Outside.Attribution;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Attribution;

public class AppsFlyerProviderTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(AttributionSettings settings, string? root = null)
        {
            Host = new TestEngine(root);
            Host.Engine.Run(() =>
            {
                Sdk = AttributionSdk.Install(Host.Engine, settings);
                Provider = new GameObject("AppsFlyerProvider").AddComponent<AppsFlyerProvider>();
                Provider.Links = Links.Build();
                // Storing the engine's clock reading for each event lets a test check both how
                // often the event came and when.
                Provider.ReceivedConversionData += () => Received.Add(Host.Engine.Clock.realtimeSinceStartupAsDouble);
                Provider.SetConsent(true);
                Provider.Initialize("app", "dev-key");
            });
        }

        public TestEngine Host { get; }
        public AttributionSdk Sdk { get; private set; } = null!;
        public AppsFlyerProvider Provider { get; private set; } = null!;
        public LinkSet Links { get; } = new();
        public List<double> Received { get; } = new();
        public FakeAnalytics Analytics => Links.Analytics!;
        /// <summary>
        /// Null means the key was never written, which GetString alone could not tell from a stored
        /// empty text.
        /// </summary>
        public string? StoredSource => Host.Engine.Prefs.HasKey(AppsFlyerProvider.AdSourceKey) ? Host.Engine.Prefs.GetString(AppsFlyerProvider.AdSourceKey) : null;

        /// <summary>
        /// Time advances in steps of 0.05 s, so an event may be seen up to one step after it is
        /// due; the timing ranges in the tests allow for that.
        /// </summary>
        public void Seconds(float s) => Host.Engine.RunFor(s, 0.05f);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The status match is case-sensitive: "non-organic" in lower case is stored as organic
    /// although a media source is given. "Non-organic" without a media source also ends as organic.
    /// An answer with no status leaves the network and the stored source unset but still passes its
    /// campaign on.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Organic\"}", "organic", "organic", null)]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"pixelwave_int\",\"campaign\":\"launch\"}", "pixelwave_int", "pixelwave_int", "launch")]
    [InlineData("{\"af_status\":\"Non-organic\"}", "organic", "organic", null)]
    [InlineData("{\"af_status\":\"non-organic\",\"media_source\":\"x\"}", "organic", "organic", null)]
    [InlineData("{\"campaign\":\"c\"}", null, null, "c")]
    [InlineData("{not json", null, null, null)]
    public void Conversion_answers_set_the_ad_network_and_the_stored_source(string json, string? adNetwork, string? stored, string? campaign)
    {
        using var rig = new Rig(new AttributionSettings { Conversion = "none" });
        rig.Host.Engine.Run(() => rig.Provider.OnConversionDataSuccess(json));
        Assert.Equal(adNetwork, rig.Analytics.UserProperties.GetValueOrDefault("ad_network"));
        Assert.Equal(stored, rig.StoredSource);
        Assert.Equal(campaign, rig.Analytics.UserProperties.GetValueOrDefault("campaign"));
        // Even the malformed answer counts as received and raises the event once, so code waiting
        // for attribution is released and not held up by bad data.
        Assert.True(rig.Provider.HasConversionData);
        Assert.Single(rig.Received);
        // The equality works both ways: the "{not json" row must log the warning, and the
        // well-formed rows must not.
        Assert.Equal(json.StartsWith("{not", StringComparison.Ordinal), rig.Host.Lines(LogType.Warning).Any(l => l.StartsWith("AppsFlyerProvider :: onConversionDataSuccess :: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_an_answer_the_wait_ends_after_ten_seconds_as_unknown_and_a_late_answer_still_counts()
    {
        using var rig = new Rig(new AttributionSettings { Conversion = "none" });
        // Stops 0.1 s short of the limit; the next step of 0.2 s crosses it, at 10.1 s in total.
        rig.Seconds(9.9f);
        Assert.Empty(rig.Received);
        Assert.False(rig.Provider.HasConversionData);
        rig.Seconds(0.2f);
        Assert.Single(rig.Received);
        // The lower bound proves the wait is not cut short; the upper one allows a single 0.05 s
        // step plus a small margin.
        Assert.InRange(rig.Received[0], 10.0, 10.06);
        Assert.True(rig.Provider.HasConversionData);
        Assert.Equal("unknown", rig.Analytics.UserProperties["ad_network"]);

        // The late answer raises the event a second time and replaces "unknown", so handlers of
        // ReceivedConversionData have to cope with more than one call.
        rig.Host.Engine.Run(() => rig.Provider.OnConversionDataSuccess("{\"af_status\":\"Organic\"}"));
        Assert.Equal(2, rig.Received.Count);
        Assert.Equal("organic", rig.Analytics.UserProperties["ad_network"]);
    }

    /// <summary>
    /// The "fail" row gives the same "unknown" network as a timeout and writes no source to the
    /// preferences.
    /// </summary>
    [Theory]
    [InlineData("organic", "organic", "organic")]
    [InlineData("non-organic", "pixelwave_int", "pixelwave_int")]
    [InlineData("fail", "unknown", null)]
    public void The_stand_in_answers_after_its_delay_and_the_answer_arrives_once(string mode, string adNetwork, string? stored)
    {
        using var rig = new Rig(new AttributionSettings { Conversion = mode, ConversionDelaySeconds = 1.5f, MediaSource = "pixelwave_int", Campaign = "launch" });
        // 1.4 s and then 1.6 s bracket the configured delay of 1.5 s.
        rig.Seconds(1.4f);
        Assert.Empty(rig.Received);
        rig.Seconds(0.2f);
        Assert.Single(rig.Received);
        Assert.Equal(adNetwork, rig.Analytics.UserProperties["ad_network"]);
        Assert.Equal(stored, rig.StoredSource);
        // Runs on to 11.6 s, past the ten-second limit, to show that an answer cancels the timeout
        // and no second event follows.
        rig.Seconds(10f);
        Assert.Single(rig.Received);
    }

    [Fact]
    public void Start_sends_the_customer_id_and_starts_the_purchase_connector_and_ad_revenue_in_order()
    {
        using var rig = new Rig(new AttributionSettings { Conversion = "none" });
        Assert.Equal("instance-1", rig.Sdk.CustomerUserId);
        Assert.Equal("dev-key", rig.Sdk.DevKey);
        Assert.True(rig.Sdk.IsStarted && rig.Sdk.AdRevenueStarted);
        var connector = rig.Sdk.PurchaseConnector;
        Assert.True(connector.IsObserving);
        Assert.Equal("GooglePlay", connector.Store);
        Assert.False(connector.Sandbox);
        Assert.Equal(AutoLogPurchaseRevenue.AutoRenewableSubscriptions | AutoLogPurchaseRevenue.InAppPurchases, connector.AutoLog);
        // The customer id has to be recorded before the start call, so swapping those two steps in
        // the provider breaks this line.
        Assert.Equal(new[] { "init", "customer_user_id", "start" }, rig.Sdk.Recorded.Select(e => e.Name));
        // The trailing spaces belong to the logged text; trimming them here or in the provider
        // makes the comparison fail.
        Assert.Equal(new[] { "START APPS FLYER INITIALIZE ", "END APPS FLYER INITIALIZE " }, rig.Host.AllLines.Where(l => l.Contains("APPS FLYER", StringComparison.Ordinal)));

        // Everything the stand-in received is journalled for the ingest.
        var journal = File.ReadAllLines(Path.Combine(rig.Host.DataPath, "analytics", "attribution.jsonl"));
        // One line for each of the three recorded events above.
        Assert.Equal(3, journal.Length);
        Assert.Contains("\"source\":\"attribution\"", journal[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_billing_client_purchases_are_not_tracked()
    {
        using var rig = new Rig(new AttributionSettings { Conversion = "none", BillingClientPresent = false });
        // A missing billing client costs only the purchase connector: it stays unbuilt and a
        // warning is logged, while the SDK itself still starts.
        Assert.False(rig.Sdk.PurchaseConnector.IsBuilt);
        Assert.Contains("AppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.", rig.Host.Lines(LogType.Warning));
        Assert.True(rig.Sdk.IsStarted);
    }

    [Fact]
    public void The_additional_data_names_the_sdk_and_its_modules()
    {
        using var rig = new Rig(new AttributionSettings { Conversion = "none" });
        Dictionary<string, string> data = null!;
        rig.Host.Engine.Run(() => data = rig.Provider.AdditionalData());
        Assert.Equal("1.45.1 IS", data["kestro"]);
        // Three comma-separated fields, each empty: absent values keep their place in the list and
        // are not dropped.
        Assert.Equal(",,", data["iap"]);
        Assert.Equal("6.3.4.0,6.3.2.5", data["cp"]);
        Assert.Equal("", data["ads"]);
        Assert.Equal(Snackwick.Outside.Mediation.MediationSdk.PluginVersion, data["med"]);
    }

    [Fact]
    public void The_device_id_is_kept_per_install()
    {
        string root = Path.Combine(Path.GetTempPath(), "kestro-tests-af-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            string first;
            // The first Rig is disposed before the second opens the same root, so the id has to
            // come from what was kept there. The third Rig gets no root, and its different id
            // shows that the value is not simply a constant.
            using (var a = new Rig(new AttributionSettings { Conversion = "none" }, root)) first = a.Sdk.GetDeviceId();
            using var b = new Rig(new AttributionSettings { Conversion = "none" }, root);
            Assert.Equal(first, b.Sdk.GetDeviceId());
            using var other = new Rig(new AttributionSettings { Conversion = "none" });
            Assert.NotEqual(first, other.Sdk.GetDeviceId());
        }
        finally
        {
            // By now the Rigs declared inside the try block are disposed, so their engines have
            // let go of the folder. A failed delete with an IOException is ignored so that it
            // cannot hide the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void What_the_stand_in_received_reaches_the_publisher_servers_ingest()
    {
        using var server = ImpressionServer.Start();
        using var host = new TestEngine();
        Snackwick.Outside.Publisher.PublisherAddress.For(host.Engine).BaseUrl = server.BaseUrl;
        var sdk = AttributionSdk.Install(host.Engine, new AttributionSettings { Conversion = "organic", ConversionDelaySeconds = 0.2f });
        host.Engine.Run(() =>
        {
            var provider = new GameObject("AppsFlyerProvider").AddComponent<AppsFlyerProvider>();
            provider.Links = new LinkSet().Build();
            provider.Initialize("app", "dev-key");
            // Logged right after Initialize, while the conversion answer needs another 0.2 s of
            // engine time; that is why ad_revenue comes before conversion_data in the expected
            // list.
            sdk.LogAdRevenue(new AdRevenueData("Brightbid", "IronSource", "USD", 0.01, new Dictionary<string, string>()));
        });
        var expected = new[] { "init", "customer_user_id", "start", "ad_revenue", "conversion_data" };
        // Delivery takes a while, so the engine is stepped until the count is reached; only then
        // are names and order compared.
        Assert.True(host.StepUntil(() => server.AnalyticsNames("attribution").Count == expected.Length));
        Assert.Equal(expected, server.AnalyticsNames("attribution"));
    }
}
