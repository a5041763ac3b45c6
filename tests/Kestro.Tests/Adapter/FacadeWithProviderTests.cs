/*
 * Runs the whole start-up through the static facade, with the real ad and attribution providers
 * over simulated services. Local parameters, provider types and settings files must be ready
 * before StartKestro, because the providers create the services themselves and read the files
 * then. Consent and conversion data lead to mediation start, then a rewarded video is shown,
 * completed and closed. The test ends by checking that the facade reported exactly one success and
 * the tracker queued one impression.
 */
using Kestro.Tests.Support;
using System.Text.Json;
using Snackwick.Engine;
using Snackwick.Outside.Attribution;
using Snackwick.Outside.Mediation;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Adapter;

/// <summary>The facade with the real provider and attribution over the simulated network and attribution stand-in.</summary>
public class FacadeWithProviderTests
{
    [Fact]
    public void Consent_then_conversion_data_start_the_mediation_and_a_rewarded_video_pays_through_the_facade()
    {
        // The IronSource_id value must come out as the SDK's app key, which is asserted further
        // down.
        using var world = new SdkWorld(local: new[] { ("IronSource_id", "facade-key"), ("wait_for_deeplink", "TRUE"), ("deeplink_wait_time", "1"), ("appId", "com.tolvane.snackwick") });
        var state = KestroState.For(world.Engine);
        state.AdsProviderType = typeof(IronSourceProvider);
        state.AttributionProviderType = typeof(AppsFlyerProvider);
        // The stand-ins are made by the providers, as in the game, from the install's settings files.
        File.WriteAllText(Path.Combine(world.Host.DataPath, MediationSettings.OverrideFileName), JsonSerializer.Serialize(
            new MediationSettings { InitSeconds = 0.2f, RewardedSeconds = 2f, Seed = 5, Networks = OneNetwork() }, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
        File.WriteAllText(Path.Combine(world.Host.DataPath, AttributionSettings.OverrideFileName),
            "{\"conversion\":\"non-organic\",\"mediaSource\":\"pixelwave_int\",\"conversionDelaySeconds\":1}");
        int successes = 0;
        Tolvane.HyperCasual.Kestro.VideoSuccessEvent += () => successes++;

        world.GrantAll();
        Tolvane.HyperCasual.Kestro.StartKestro();
        // Looks the system up without assuming it exists: the pattern is false both while it is
        // missing and while it is still initialising.
        Assert.True(world.Engine.RunUntil(() => world.Engine.GetSystem<MediationSdk>() is { IsInitialized: true }, 5f),
            "the mediation never started:\n" + string.Join("\n", world.Host.AllLines));
        var sdk = MediationSdk.For(world.Engine);
        Assert.Equal("facade-key", sdk.AppKey);
        Assert.Equal("false", sdk.GetMetaData("do_not_sell"));
        // The media source "pixelwave_int" arrives one simulated second late, so finding it here,
        // without its underscore, shows that the segment was built after the conversion data.
        Assert.Equal("pixelwaveint", sdk.Segment!.CustomParameters["AdSource"]);
        Assert.True(world.Engine.RunUntil(() => Tolvane.HyperCasual.Kestro.IsRewardedReady("Speed", false), 5f));

        Tolvane.HyperCasual.Kestro.ShowRewarded("Speed");
        Assert.True(world.Engine.RunUntil(() => sdk.ShowingRewarded is { Completed: true }, 5f));
        Assert.True(sdk.PressClose());
        Assert.True(world.Engine.RunUntil(() => successes == 1, 2f));
        // Two more seconds give a repeated success the chance to appear before the count is
        // checked again.
        world.Step(2f);
        Assert.Equal(1, successes);
        var provider = GameObject.Find("IronSourceProvider")!.GetComponent<IronSourceProvider>()!;
        Assert.Single(provider.ImpressionTracker!.Queue);
    }

    private static List<NetworkSettings> OneNetwork() => new()
    {
        new NetworkSettings
        {
            Name = "Brightbid",
            Instances = { new InstanceSettings { Name = "Brightbid All", Id = "11", AdUnits = { "interstitial", "rewarded_video", "banner" }, FillRate = 1, LatencySeconds = 0.3f, Ecpm = { ["US"] = 10 }, EcpmSpread = 0 } },
        },
    };
}
