using Kestro.Tests.Support;
using Snackwick.Outside.Mediation;

namespace Kestro.Tests.Outside;

public class MediationNetworkTests
{
    /// <summary>
    /// Rich pays 20 in the US but 1 elsewhere and fills half the time, while Steady pays 4
    /// everywhere and always fills. The order of the two therefore flips with the country. Rich has
    /// no banner unit, so a banner can come from Steady alone.
    /// </summary>
    private static MediationSettings Demand(string country) => new()
    {
        Country = country,
        Networks =
        {
            new NetworkSettings { Name = "Rich", Instances = { new InstanceSettings { Name = "R", Id = "1", AdUnits = { "interstitial" }, FillRate = 0.5, LatencySeconds = 1, Ecpm = { ["US"] = 20, ["default"] = 1 }, EcpmSpread = 0.2 } } },
            new NetworkSettings { Name = "Steady", Instances = { new InstanceSettings { Name = "S", Id = "2", AdUnits = { "interstitial", "banner" }, FillRate = 1, LatencySeconds = 0.5f, Ecpm = { ["default"] = 4 }, EcpmSpread = 0 } } },
        },
    };

    [Theory]
    [InlineData("US", "Rich", 0.5, 20.0)]
    [InlineData("IN", "Steady", 1.0, 4.0)]
    public void The_waterfall_asks_the_best_paying_instance_of_the_country_first(string country, string first, double firstShare, double firstEcpm)
    {
        // In the US Rich (20) is asked before Steady (4) and wins about half of the 2000 runs. In
        // IN its default of 1 puts it behind Steady, which then wins them all.
        var model = new DemandModel(Demand(country), new Random(3));
        var results = Enumerable.Range(0, 2000).Select(_ => model.Run(MediationAdUnit.Interstitial)).ToList();
        // Steady's fill rate of 1 catches each run that Rich passes up, so no run may end empty.
        Assert.All(results, r => Assert.True(r.Filled));
        var wins = results.Where(r => r.Network!.Name == first).ToList();
        Assert.InRange(wins.Count / 2000.0, firstShare - 0.05, firstShare + 0.05);
        // The draw is spread around the configured eCPM, and its mean stays on it.
        Assert.InRange(wins.Average(r => r.Ecpm), firstEcpm * 0.95, firstEcpm * 1.05);
        // Steady's spread is 0, so its price is exact rather than an average.
        Assert.All(results.Where(r => r.Network!.Name == "Steady"), r => Assert.Equal(4.0, r.Ecpm, 9));
    }

    [Fact]
    public void No_fill_takes_the_time_of_every_instance_and_slow_loads_multiply_it()
    {
        var settings = Demand("US");
        settings.NoFill = true;
        settings.LatencyFactor = 10;
        var result = new DemandModel(settings, new Random(1)).Run(MediationAdUnit.Interstitial);
        Assert.False(result.Filled);
        Assert.Equal(0, result.Revenue);
        // Both instances are asked and neither fills: 1 s + 0.5 s = 1.5 s, times the factor 10
        // gives 15 s. The bounds allow 30 percent either way, 10.5 to 19.5 s.
        Assert.InRange(result.LatencySeconds, 0.7f * 15, 1.3f * 15);
        // Neither network lists a rewarded video unit, so the run ends unfilled even with NoFill
        // off.
        Assert.False(new DemandModel(Demand("US"), new Random(1)).Run(MediationAdUnit.RewardedVideo).Filled);
    }

    [Fact]
    public void Placements_are_capped_per_session_and_paced()
    {
        using var rig = new Adapter.AdapterRig(s => s.Placements.Add(new PlacementSettings { Name = "Paced", PacingSeconds = 10 }));
        var sdk = rig.Sdk;
        Assert.True(rig.Until(() => sdk.IsInterstitialReady()));
        Assert.False(sdk.IsInterstitialPlacementCapped("Capped"));
        rig.Run(() => sdk.ShowInterstitial("Capped"));
        rig.Seconds(2.1f);
        sdk.PressClose();
        Assert.True(sdk.IsInterstitialPlacementCapped("Capped"));

        // A shown interstitial is used up, so another must be loaded before the paced placement
        // can be tried.
        rig.Run(() => sdk.LoadInterstitial());
        Assert.True(rig.Until(() => sdk.IsInterstitialReady()));
        rig.Run(() => sdk.ShowInterstitial("Paced"));
        rig.Seconds(2.1f);
        sdk.PressClose();
        Assert.True(sdk.IsInterstitialPlacementCapped("Paced"));
        // 2.1 s + 8 s makes 10.1 s since the show but 8 s since the close. The 10 s pacing must
        // therefore count from the show for the cap to be lifted here.
        rig.Seconds(8f);
        Assert.False(sdk.IsInterstitialPlacementCapped("Paced"));
        Assert.False(sdk.IsInterstitialPlacementCapped("Unknown"));
    }

    [Fact]
    public void Impression_data_has_the_network_keys_and_lifetime_revenue_survives_a_restart()
    {
        string root = Path.Combine(Path.GetTempPath(), "kestro-tests-med-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var seen = new List<ImpressionData>();
            // The first engine is disposed before the second opens the same root, so the revenue
            // checked at the end can come from stored data alone.
            using (var engine = new TestEngine(root))
            {
                var sdk = MediationSdk.Install(engine.Engine, Demand("US"));
                sdk.ImpressionDataReady += seen.Add;
                engine.Engine.Run(() => sdk.Init("key"));
                engine.Engine.RunUntil(() => sdk.IsInitialized, 2f);
                engine.Engine.Run(() => sdk.LoadBanner(BannerSize.Smart, BannerPosition.Bottom));
                engine.Engine.RunUntil(() => seen.Count == 1, 3f);
            }
            var data = Assert.Single(seen);
            Assert.Equal(new[] { "auctionId", "adUnit", "country", "ab", "segmentName", "placement", "adNetwork", "instanceName", "instanceId", "revenue", "precision", "lifetimeRevenue", "encryptedCPM", "conversionValue" },
                data.AllData.Keys);
            Assert.Equal("banner", data.AllData["adUnit"]);
            // Steady's eCPM of 4 is a price per thousand impressions, so one banner earns 4 / 1000
            // = 0.004.
            Assert.Equal(0.004, data.Revenue);
            using var again = new TestEngine(root);
            // The lifetime total is expected straight after Install, without Init or a new
            // impression.
            Assert.Equal(0.004, MediationSdk.Install(again.Engine, Demand("US")).LifetimeRevenue, 9);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_override_file_replaces_the_shipped_settings_and_a_broken_one_is_ignored_with_a_warning()
    {
        var shipped = MediationSettings.Shipped();
        Assert.Equal(3, shipped.Networks.Count);
        Assert.False(shipped.FailInit || shipped.NoFill || shipped.FailShow);
        Assert.Contains(shipped.Placements, p => p.Name == "Speed");

        string dir = Path.Combine(Path.GetTempPath(), "kestro-tests-medset-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            // The factor is written as a JSON string on purpose: the loader must accept "10" as
            // the number 10.
            File.WriteAllText(Path.Combine(dir, MediationSettings.OverrideFileName), "{ \"failInit\": true, \"latencyFactor\": \"10\" }");
            var custom = MediationSettings.Load(dir);
            Assert.True(custom.FailInit);
            Assert.Equal(10f, custom.LatencyFactor);

            File.WriteAllText(Path.Combine(dir, MediationSettings.OverrideFileName), "{ broken");
            var warnings = new List<string>();
            var fallback = MediationSettings.Load(dir, warnings.Add);
            // Three networks is the shipped count, which shows that the fallback is the shipped
            // settings and not an empty object.
            Assert.Equal(3, fallback.Networks.Count);
            Assert.Single(warnings);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_click_opens_the_publisher_servers_store_page_of_the_advertised_game()
    {
        using var server = ImpressionServer.Start();
        using var rig = new Adapter.AdapterRig();
        // The address is set before the banner is shown, so that the click leads to this test's
        // server.
        Snackwick.Outside.Publisher.PublisherAddress.For(rig.Engine).BaseUrl = server.BaseUrl;
        rig.Run(() => rig.Provider.ShowBanner());
        Assert.True(rig.Until(() => rig.Sdk.BannerVisible));
        Assert.True(rig.Sdk.ClickBanner());
        string url = Assert.Single(rig.Opened);
        Assert.True(Snackwick.Outside.Opening.AddressOpener.IsAllowed(url, out _));
        using var http = new HttpClient();
        using var page = await http.GetAsync(new Uri(url));
        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Berry Bakery", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
