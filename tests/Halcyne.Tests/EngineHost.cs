using Snackwick.Engine;

namespace Halcyne.Tests;

/// <summary>A fresh engine over a temporary persistent folder; the framework starts clean with it.</summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost(Func<DateTime>? wallClock = null)
        : this(Path.Combine(Path.GetTempPath(), "halcyne-tests-" + Guid.NewGuid().ToString("N")[..10]), keepFolder: false, wallClock)
    {
    }

    /// <summary>An engine over <paramref name="root"/>; with <paramref name="keepFolder"/> the folder outlives it (a restart).</summary>
    public EngineHost(string root, bool keepFolder, Func<DateTime>? wallClock = null)
    {
        Root = root;
        KeepFolder = keepFolder;
        Directory.CreateDirectory(Root);
        Engine = new Engine(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            TemporaryCachePath = Path.Combine(Root, "cache"),
            StreamingAssetsPath = Path.Combine(Root, "streaming"),
            WallClock = wallClock,
        });
        Halcyne.Utility.ThreadUtility.SetMainThreadId();
    }

    public string Root { get; }
    public bool KeepFolder { get; }
    public Engine Engine { get; }
    public string PersistentPath => Path.Combine(Root, "data");

    /// <summary>Lets every severity reach the engine log (the shipped configuration passes warnings and errors only).</summary>
    public EngineHost LogEverything()
    {
        Log.AddConfig(new EverythingToEngineLog());
        return this;
    }

    private sealed class EverythingToEngineLog : Halcyne.FilteredLogger.Config.ILoggerOutputConfig
    {
        public IList<Halcyne.FilteredLogger.Config.CategoryConfig>? Categories => null;
        public Severity TypeFilter => SeverityMask.Everything;
        public Type OutputProviderType => typeof(Halcyne.FilteredLogger.Output.EngineLogOutput);
        public bool DisableBuiltInOutput => false;
    }

    public IEnumerable<string> Lines(LogType type) => Engine.Log.Capture.Lines.Where(l => l.Type == type).Select(l => l.Message);

    public IEnumerable<string> AllLines => Engine.Log.Capture.Lines.Select(l => l.Message);

    public void Dispose()
    {
        Engine.Dispose();
        if (KeepFolder) return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
