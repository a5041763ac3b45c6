using Kestro.Tests.Support;
using Snackwick.Engine;
using Snackwick.Outside.Attribution;
using Snackwick.Outside.Publisher;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Revenue;

/// <summary>The impression tracker on a fresh engine, posting to <paramref name="baseUrl"/>; a root folder may be reused to play a restart.</summary>
internal sealed class TrackerRig : IDisposable
{
    public TrackerRig(string? baseUrl, string? root = null, Action<TrackerRig>? beforeInit = null)
    {
        Host = new TestEngine(root);
        Engine.Run(() =>
        {
            PublisherAddress.For(Engine).BaseUrl = baseUrl;
            AttributionSdk.Install(Engine, new AttributionSettings { Conversion = "none" });
            beforeInit?.Invoke(this);
            Tracker = new GameObject("AdImpressionTracker").AddComponent<AdImpressionTracker>();
            Tracker.Links = Links.Build();
            Tracker.Initialize();
        });
    }

    public TestEngine Host { get; }
    public Engine Engine => Host.Engine;
    public AdImpressionTracker Tracker { get; private set; } = null!;
    public LinkSet Links { get; } = new();

    public static Dictionary<string, object?> Impression(string auctionId, double revenue = 0.01) => new()
    {
        ["auctionId"] = auctionId, ["adUnit"] = "interstitial", ["country"] = "US", ["ab"] = "A", ["segmentName"] = "",
        ["placement"] = "TapArrow", ["adNetwork"] = "Brightbid", ["instanceName"] = "Brightbid All", ["instanceId"] = "11",
        ["revenue"] = revenue, ["precision"] = "BID", ["lifetimeRevenue"] = revenue, ["encryptedCPM"] = "x", ["conversionValue"] = 1,
    };

    public void Track(string auctionId, double? revenue = 0.01, string mediation = "IronSource") =>
        Engine.Run(() => Tracker.TrackImpression(Impression(auctionId, revenue ?? 0), mediation, revenue));

    /// <summary>Steps frames of <paramref name="dt"/> (game time) until the condition holds, letting the posts through.
    /// While a post is on the wire the frames carry no game time, so game-time figures do not depend on how
    /// fast loopback answers on a busy machine.</summary>
    public bool Until(Func<bool> condition, float dt = 0.05f, double wallSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Engine.Step(Tracker.PostInFlight ? 0f : dt);
            Thread.Sleep(Tracker.PostInFlight ? 1 : 0);
        }
        return condition();
    }

    public void Dispose() => Host.Dispose();
}
