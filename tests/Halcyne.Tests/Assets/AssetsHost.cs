using System.Diagnostics;
using Halcyne.Assets;
using Halcyne.Host;
using Halcyne.Runtime;
using Snackwick.Engine;

namespace Halcyne.Tests.Assets;

/// <summary>
/// A fresh engine with the service core started on the routine host and the assets service, over a given
/// "CoreAssets" node. Frames are stepped by hand; <see cref="RunUntil"/> also waits on the wall clock for
/// downloads from loopback servers.
/// </summary>
public sealed class AssetsHost : IDisposable
{
    private readonly EngineHost host;

    public AssetsHost(string assetsNodeJson = "{}", Func<DateTime>? wallClock = null, bool start = true)
    {
        host = new EngineHost(wallClock);
        host.LogEverything();
        ConfigTools.UseConfig(new Halcyne.Config.Config(PropertyTreeJson.Parse("{\"CoreAssets\": " + assetsNodeJson + "}")));
        var registry = new ServiceRegistry();
        registry.Register<RoutineHostService>();
        registry.AddModule(new AssetsModule());
        Halcyne.Core.UseRegistry(registry);
        if (start) Start();
    }

    public void Start()
    {
        bool? result = null;
        Halcyne.Core.Initialize(r => result = r);
        Assert.True(result, "the core did not start");
    }

    public AssetsService Service => (AssetsService)Halcyne.Core.GetService<IAssetsService>()!;
    public Engine Engine => host.Engine;
    public string Data => host.PersistentPath;
    public string Streaming => Path.Combine(host.Root, "streaming");

    public IEnumerable<string> Lines(LogType type) => host.Lines(type);
    // Warnings and errors also pass the logger's built-in output, so each shows up twice in the capture.
    public IEnumerable<string> Errors => host.Lines(LogType.Error).Distinct();
    public IEnumerable<string> Warnings => host.Lines(LogType.Warning).Distinct();
    public IEnumerable<string> Infos => host.Lines(LogType.Info);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(1f / 60f);
    }

    /// <summary>Steps frames until <paramref name="done"/>, waiting a little between them for worker threads.</summary>
    public void RunUntil(Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting");
            Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Writes a cached pair under the persistent data folder: the data file and its meta file.</summary>
    public void Cache(string basePath, uint version, byte[] data, string extension = "", string? mime = null)
    {
        string full = Path.Combine(Data, basePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full + extension, data);
        File.WriteAllText(full + ".meta", new AssetMetadata { fileVersion = version, fileExtension = extension, mimeType = mime }.ToJson());
    }

    /// <summary>Every file under the persistent data folder, relative, with "/" separators, sorted.</summary>
    public string[] Files(string under = "") =>
        Directory.Exists(Path.Combine(Data, under))
            ? Directory.GetFiles(Path.Combine(Data, under), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Data, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
            : [];

    public void Dispose() => host.Dispose();
}
