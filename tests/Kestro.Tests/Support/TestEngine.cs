using System.Diagnostics;
using Snackwick.Engine;

namespace Kestro.Tests.Support;

/// <summary>A fresh engine over a persistent folder that may outlive it (to play a restart).</summary>
public sealed class TestEngine : IDisposable
{
    private readonly bool ownsRoot;

    public TestEngine(string? root = null)
    {
        ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "kestro-tests-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
        Engine = new Engine(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            TemporaryCachePath = Path.Combine(Root, "cache"),
            StreamingAssetsPath = Path.Combine(Root, "streaming"),
        });
        Halcyne.Utility.ThreadUtility.SetMainThreadId();
    }

    public string Root { get; }
    public Engine Engine { get; }
    public string DataPath => Path.Combine(Root, "data");

    public IEnumerable<string> Lines(LogType type) => Engine.Log.Capture.Lines.Where(l => l.Type == type).Select(l => l.Message);

    public IEnumerable<string> AllLines => Engine.Log.Capture.Lines.Select(l => l.Message);

    /// <summary>Steps frames of <paramref name="dt"/> until the condition holds, giving worker threads wall-clock time between frames.</summary>
    /// <param name="holdClock">While it holds (a post on the wire, say) the frames carry no time, so figures on
    /// the stepped clock do not depend on how fast loopback answers on a busy machine.</param>
    public bool StepUntil(Func<bool> condition, float dt = 1f / 60f, double wallSeconds = 15, Func<bool>? holdClock = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Engine.Step(holdClock?.Invoke() == true ? 0f : dt);
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
