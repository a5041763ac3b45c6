using Halcyne;
using Halcyne.CrossPromo;
using Halcyne.Privacy;
using Kestro.Tests.Support;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Mechanisms;

/// <summary>
/// The fallback through the real cross-promotion service, fed by the publisher server in-process: its
/// queues arrive once the advertising-identifier consent is decided. End to end, so these wait on the wall clock.
/// </summary>
public sealed class CrossPromoFallbackTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "kestro-crosspromo-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly Snackwick.PublisherServer.PublisherServer server;

    public CrossPromoFallbackTests()
    {
        // Creatives of its own: made on demand here, not shared with servers of other test runs.
        server = Snackwick.PublisherServer.PublisherServer.StartAsync(new Snackwick.PublisherServer.PublisherServerOptions
        {
            DataDirectory = data, Port = 0, Creatives = Snackwick.PublisherServer.CreativeMaking.OnDemand,
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private SdkWorld Start()
    {
        var world = new SdkWorld(publisherUrl: server.BaseAddress,
            modules: [new Halcyne.Metadata.MetadataModule(), new Halcyne.Assets.AssetsModule(), new CrossPromoModule()]);
        var provider = world.StartWithAds();
        provider.InterstitialReady = false;
        provider.VideoAvailable = false;
        world.Remote.Load(("ZelvoInterstitialInterval", "0"), ("ZelvoRewardedInterval", "0"), ("CpInterstitialPossibleFirst", "TRUE"), ("CpRewardedPossibleFirst", "TRUE"));
        world.Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        var service = Core.GetService<CrossPromoService>()!;
        Assert.True(service.IsInitialized);
        // Ready means both assets of an ad are on disk, the host page too; the mechanisms hold the ads they got.
        Assert.True(world.Host.StepUntil(() => K.IsInterstitialReady("Income") && K.IsRewardedReady("Speed", true), wallSeconds: 90),
            "no cross-promotion ads: queues interstitial " + service.IsAdAvailable(AdUnit.Interstitial) + ", rewarded " + service.IsAdAvailable(AdUnit.Rewarded)
            + "; " + System.Text.Json.JsonSerializer.Serialize(CrossPromoReport.Snapshot()));
        return world;
    }

    [Fact]
    public void Unready_mediation_falls_back_to_the_services_interstitial_and_rewarded_ads()
    {
        using var world = Start();
        var events = new List<string>();
        K.InterstitialDisplayEvent += () => events.Add("interstitial display");
        K.InterstitialFailEvent += () => events.Add("interstitial fail");
        K.VideoDisplayEvent += () => events.Add("video display");
        K.VideoFailEvent += () => events.Add("video fail");

        K.ShowInterstitial("Income");
        Assert.True(world.Host.StepUntil(() => events.Count > 0, wallSeconds: 30));
        // With a browser the page reports its display; without one the show fails cleanly.
        bool browser = File.Exists("/usr/bin/chromium");
        Assert.Equal(browser ? "interstitial display" : "interstitial fail", events[0]);

        K.ShowRewarded("Speed");
        Assert.True(world.Host.StepUntil(() => events.Count > 1, wallSeconds: 30));
        Assert.Equal(browser ? "video display" : "video fail", events[1]);
        Assert.DoesNotContain(world.Provider!.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
    }
}

