/*
 * Prepares a cache folder on disk in the layout the assets service reads, then times the service
 * working from it. Run owns one temporary root; StartUp fills it with small files and starts the
 * service over it repeatedly, and Decode adds one large PNG to the same root and loads it again
 * and again while frames step. Both get their engine from NewEngine, which installs the
 * configuration and the module; Core.Initialize has to come after that, and only then can the
 * service be fetched. StepTimes, Median and P99 turn the samples into the printed figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Halcyne;
using Halcyne.Assets;
using Halcyne.Host;
using Halcyne.Runtime;
using Snackwick.Engine;

namespace Snackwick.Bench.Assets;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// The assets service's start-up with 1,000 cached resources (the clean-up and the up-to-date check of
/// every one; goal ≤ 50 ms), and a 1024 × 1024 PNG decoded off the main thread while frames step: the
/// frame step with and without decodes running, and what the same decode would cost on the main thread.
/// </summary>
internal static class AssetsBench
{
    private const int Resources = 1000;

    public static void Run()
    {
        // Eight random hex digits keep two runs on one machine out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "assets-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            StartUp(root);
            Decode(root);
        }
        finally
        {
            // Deleting is best effort: an IOException here, which includes the folder never having
            // been created, must not replace a result or an exception from the benchmark itself.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Builds an engine whose data and cache folders lie under root. The node text is pasted in
    /// unescaped as the value of CoreAssets, so it must be a complete JSON object. The caller still
    /// has to call Core.Initialize and dispose the engine.
    /// </summary>
    private static Engine NewEngine(string root, string node)
    {
        var engine = new Engine(new EngineOptions { PersistPreferences = false, PersistentDataPath = Path.Combine(root, "data"), TemporaryCachePath = Path.Combine(root, "cache") });
        Halcyne.Utility.ThreadUtility.SetMainThreadId();
        ConfigTools.UseConfig(new Halcyne.Config.Config(PropertyTreeJson.Parse("{\"CoreAssets\": " + node + "}")));
        Halcyne.Core.AddModule(new AssetsModule());
        return engine;
    }

    private static void StartUp(string root)
    {
        var node = new StringBuilder("{\"serverConfig\": {\"url\": \"http://127.0.0.1:9\"}, \"resources\": [");
        for (int i = 0; i < Resources; i++)
        {
            node.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"identifier\": \"r{i}\", \"variants\": [{{\"identifier\": \"hd\", \"requiredVersion\": 2, \"serverRelativePath\": \"r{i}.png\"}}]}}");
            // The path has no extension because two files share it: for i = 3 they are r3/hd.png
            // and r3/hd.meta. The three bytes are no real image, which is enough here since
            // StartUp never loads a texture.
            string basePath = Path.Combine(root, "data", "AssetBundles", "r" + i, "hd");
            Directory.CreateDirectory(Path.GetDirectoryName(basePath)!);
            File.WriteAllBytes(basePath + ".png", [1, 2, 3]);
            // Version 2 matches the requiredVersion written into the catalogue above; the count at
            // the end of each run depends on the two agreeing.
            File.WriteAllText(basePath + ".meta", new AssetMetadata { fileVersion = 2, mimeType = "image/png", fileExtension = ".png" }.ToJson());
        }
        string json = node.Append("]}").ToString();
        var starts = new List<double>();
        var nodes = new List<double>();
        var checks = new List<double>();
        int upToDate = 0;
        // Seven runs give the median a true middle, index 3 of the sorted times. Each run disposes
        // its engine before the next one is built, while the files on disk stay for all of them.
        for (int run = 0; run < 7; run++)
        {
            using var engine = NewEngine(root, json);
            // The catalogue is read first (the configuration's own cost, reported apart), then the service starts.
            var clock = Stopwatch.StartNew();
            ConfigTools.LoadConfig().GetConfigNode<AssetsConfigNode>(AssetsConfigNode.NodeKey);
            nodes.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            Halcyne.Core.Initialize();
            starts.Add(clock.Elapsed.TotalMilliseconds);
            var service = (AssetsService)Halcyne.Core.GetService<IAssetsService>()!;
            // Overwritten on each run, so the printed count is that of the last one.
            upToDate = service.Stats.ResourcesUpToDate;
            clock.Restart();
            int n = 0;
            for (int i = 0; i < Resources; i++) if (service.IsResourceUpToDate("r" + i, "hd")) n++;
            checks.Add(clock.Elapsed.TotalMilliseconds);
            // A time measured over resources that did not read as current would describe different
            // work, so the benchmark stops instead of printing it.
            if (n != Resources) throw new InvalidOperationException("not every cached resource read as up to date");
        }
        Console.WriteLine($"assets: reading a {Resources}-resource catalogue node: median {Median(nodes):F1} ms");
        Console.WriteLine($"assets: service start with {Resources} cached resources (one walk: clean-up + up-to-date count of all): median {Median(starts):F1} ms, best {starts.Min():F1} ms (goal <= 50 ms); {upToDate} up to date");
        Console.WriteLine($"assets: {Resources} IsResourceUpToDate calls: median {Median(checks):F1} ms");
    }

    private static void Decode(string root)
    {
        // Four bytes per pixel, 4,194,304 in all. The fixed seed below makes the pixels, and so
        // the decoding work, the same on each run.
        var rgba = new byte[1024 * 1024 * 4];
        var random = new Random(7);
        random.NextBytes(rgba); // noise compresses badly: the decoder does the most work
        byte[] png = PngEncoder.Encode(1024, 1024, rgba);
        string dir = Path.Combine(root, "data", "AssetBundles", "big");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "hd.png"), png);
        File.WriteAllText(Path.Combine(dir, "hd.meta"), new AssetMetadata { fileVersion = 1, mimeType = "image/png", fileExtension = ".png" }.ToJson());

        using var engine = NewEngine(root, "{\"serverConfig\": {\"url\": \"http://127.0.0.1:9\"}, \"resources\": [{\"identifier\": \"big\", \"variants\": [{\"identifier\": \"hd\", \"serverRelativePath\": \"big.png\"}]}]}");
        Halcyne.Core.Initialize();
        // A frame with some work in it: 2,000 objects with a per-frame component.
        for (int i = 0; i < 2000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        var service = (AssetsService)Halcyne.Core.GetService<IAssetsService>()!;
        // These frames are not measured; they let the new objects go through their first steps
        // before the idle figure is taken.
        engine.StepFrames(30);

        var idle = StepTimes(engine, 240, null);
        var decodes = new List<double>();
        ITextureRequest? pending = null;
        var started = Stopwatch.StartNew();
        // Keeps one request in flight at a time. The first call finds no request and starts one;
        // later calls return until it is done, record its time if it succeeded, and start the
        // next. Completion is noticed only between frames, so a time includes the wait for the
        // next call, and a request still running after the last frame is not counted.
        var busy = StepTimes(engine, 240, () =>
        {
            if (pending is { IsDone: false }) return;
            if (pending is { IsSuccessful: true }) decodes.Add(started.Elapsed.TotalMilliseconds);
            started.Restart();
            pending = service.LoadTexture("big", "hd");
        });
        var onMain = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            // Decodes from the bytes already in memory, so no file reading is in this figure.
            Texture2D.FromImage(png);
            onMain.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"assets: frame step with 2,000 components, no decode: median {Median(idle):F2} ms, p99 {P99(idle):F2} ms");
        Console.WriteLine($"assets: frame step while 1024x1024 PNGs decode off the main thread ({decodes.Count} done, {Median(decodes):F0} ms each, request to texture): median {Median(busy):F2} ms, p99 {P99(busy):F2} ms");
        Console.WriteLine($"assets: the same decode on the main thread would hold one frame for {Median(onMain):F0} ms");
    }

    /// <summary>
    /// Steps the engine the given number of times and returns each step's milliseconds. The
    /// callback runs before the clock starts, so the cost of issuing a request is not part of the
    /// frame time.
    /// </summary>
    private static List<double> StepTimes(Engine engine, int frames, Action? beforeEach)
    {
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            beforeEach?.Invoke();
            var clock = Stopwatch.StartNew();
            engine.Step(1f / 60f);
            times.Add(clock.Elapsed.TotalMilliseconds);
            // Pace like a 60 Hz loop so the decoder threads get the time a real frame leaves them.
            double rest = 16.7 - clock.Elapsed.TotalMilliseconds;
            // A step of 4.2 ms leaves 12.5, and the cast makes that a 12 ms sleep. A step that
            // used up the frame goes straight on to the next.
            if (rest > 1) Thread.Sleep((int)rest);
        }
        return times;
    }

    /// <summary>
    /// Takes the upper of the two middle values for an even count: 240 samples give index 120. An
    /// empty list gives NaN, which covers the case where no decode finished.
    /// </summary>
    private static double Median(List<double> values) => values.Count == 0 ? double.NaN : values.Order().ElementAt(values.Count / 2);

    /// <summary>
    /// For 240 samples 237.6 is cut to index 237, the third largest. The list must hold at least
    /// one value.
    /// </summary>
    private static double P99(List<double> values) => values.Order().ElementAt(Math.Min(values.Count - 1, (int)(values.Count * 0.99)));

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(0, 1, 0);
    }
}
