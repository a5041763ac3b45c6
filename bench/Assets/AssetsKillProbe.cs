using System.Diagnostics;
using System.Globalization;
using Halcyne;
using Halcyne.Assets;
using Halcyne.Host;
using Halcyne.Runtime;
using Snackwick.Engine;
using Snackwick.Outside.Publisher;

namespace Snackwick.Bench.Assets;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// The process side of tools/probes/assets-kill9.sh. "download DATA URL VERSION" downloads the publisher
/// server's large slow file as the configured resource "large" in that version and exits; the script kills
/// it with SIGKILL part way. "check DATA URL" starts the service (its start-up clean-up runs) and prints
/// one line: the cached version (0 for none), the data file's size, whether its bytes are the server's,
/// and how many unfinished files are left.
/// </summary>
internal static class AssetsKillProbe
{
    private const int Size = 4 * 1024 * 1024;

    public static int Run(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: assets-probe download|check DATA URL [VERSION]"); return 2; }
        string mode = args[0], data = args[1], url = args[2];
        uint version = args.Length > 3 ? uint.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        using var engine = new Engine(new EngineOptions { PersistPreferences = false, PersistentDataPath = data, TemporaryCachePath = Path.Combine(data, "..", "cache") });
        Halcyne.Utility.ThreadUtility.SetMainThreadId();
        PublisherAddress.For(engine).BaseUrl = url;
        ConfigTools.UseConfig(new Halcyne.Config.Config(PropertyTreeJson.Parse(
            "{\"CoreAssets\": {\"timeout\": 5000, \"serverConfig\": {\"url\": \"${publisher}/assets\"}, \"resources\": [{\"identifier\": \"large\", \"defaultVariant\": {\"requiredVersion\": " + version + ", \"serverRelativePath\": \"test/large-slow.bin\"}}]}}")));
        Halcyne.Core.AddModule(new AssetsModule());
        Halcyne.Core.Initialize();
        var service = (AssetsService)Halcyne.Core.GetService<IAssetsService>()!;
        if (mode == "check") return Check(data);
        bool? result = null;
        service.DownloadResource("large", null, _ => result = true, _ => result = false);
        var clock = Stopwatch.StartNew();
        while (result == null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            engine.Step(1f / 60f);
            Thread.Sleep(5);
        }
        Console.WriteLine(result == true ? "downloaded" : "failed");
        return result == true ? 0 : 1;
    }

    private static int Check(string data)
    {
        string basePath = Path.Combine(data, "AssetBundles", "large");
        var meta = AssetMetadata.Parse(File.Exists(basePath + ".meta") ? File.ReadAllText(basePath + ".meta") : null);
        long bytes = File.Exists(basePath) ? new FileInfo(basePath).Length : -1;
        bool whole = bytes == Size && File.ReadAllBytes(basePath).AsSpan().SequenceEqual(Pattern());
        int leftovers = Directory.Exists(Path.Combine(data, "AssetBundles"))
            ? Directory.GetFiles(Path.Combine(data, "AssetBundles"), "*", SearchOption.AllDirectories).Count(f => f.EndsWith(".part", StringComparison.Ordinal) || f.EndsWith(".download", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal))
            : 0;
        Console.WriteLine($"version={meta?.fileVersion ?? 0} bytes={bytes} whole={(whole ? 1 : 0)} leftovers={leftovers}");
        return 0;
    }

    /// <summary>The server's test pattern (xorshift bytes), to tell a whole file from a cut or mixed one.</summary>
    private static byte[] Pattern()
    {
        var bytes = new byte[Size];
        uint x = 2463534242;
        for (int i = 0; i < Size; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            bytes[i] = (byte)x;
        }
        return bytes;
    }
}
