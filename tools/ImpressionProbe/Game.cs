using System.Globalization;
using Snackwick.Engine;
using Snackwick.Outside.Attribution;
using Snackwick.Outside.Publisher;
using Tolvane.HyperCasual;

namespace Snackwick.ImpressionProbe;

/// <summary>
/// The probe's game process: a headless engine on the data folder with the impression tracker. It tracks
/// the next numbered impression in every frame where fewer than 25 wait in the queue, so impressions keep
/// coming while the server fails; the count of tracked impressions is a preference written in the same
/// flush as the queue, so after a kill the game knows exactly which impression comes next. Frames advance
/// one second of game time (the back-off waits are game time) with a short sleep.
/// </summary>
internal static class Game
{
    private const string NextKey = "probe_next_impression";

    public static int Run(string data, string url, int total)
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions
        {
            PersistentDataPath = Path.Combine(data, "data"),
            TemporaryCachePath = Path.Combine(data, "cache"),
        });
        Halcyne.Utility.ThreadUtility.SetMainThreadId();
        AdImpressionTracker tracker = null!;
        engine.Clock.maximumDeltaTime = 1f;
        engine.Run(() =>
        {
            PublisherAddress.For(engine).BaseUrl = url;
            AttributionSdk.Install(engine, new AttributionSettings { Conversion = "none" });
            tracker = new GameObject("AdImpressionTracker").AddComponent<AdImpressionTracker>();
            tracker.Initialize();
        });
        int frames = 0;
        while (true)
        {
            bool done = false;
            engine.Run(() =>
            {
                int next = PlayerPrefs.GetInt(NextKey);
                if (next < total && tracker.Queue.Count < 25)
                {
                    PlayerPrefs.SetInt(NextKey, next + 1);
                    tracker.TrackImpression(Impression(next), "IronSource", 0.004);
                    next++;
                }
                done = next >= total && tracker.Queue.Count == 0;
            });
            if (done) break;
            engine.Step(1f);
            Thread.Sleep(1);
            if (++frames % 50 == 0) Status(engine, tracker);
        }
        Status(engine, tracker);
        return 0;
    }

    private static void Status(Snackwick.Engine.Engine engine, AdImpressionTracker tracker)
    {
        int next = 0;
        engine.Run(() => next = PlayerPrefs.GetInt(NextKey));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tracked {next}, queued {tracker.Queue.Count}, failed posts this run {tracker.BackOffs.Count}, longest wait {(tracker.BackOffs.Count == 0 ? 0 : tracker.BackOffs.Max())} s"));
    }

    private static Dictionary<string, object?> Impression(int n) => new()
    {
        ["auctionId"] = Program.Id(n), ["adUnit"] = "interstitial", ["country"] = "US", ["ab"] = "A", ["segmentName"] = "",
        ["placement"] = "TapArrow", ["adNetwork"] = "Brightbid", ["instanceName"] = "Brightbid All", ["instanceId"] = "11",
        ["revenue"] = 0.004, ["precision"] = "BID", ["lifetimeRevenue"] = 0.004 * (n + 1), ["encryptedCPM"] = "", ["conversionValue"] = 0,
    };
}
