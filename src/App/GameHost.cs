using System.Diagnostics;
using Snackwick.Engine;
using Snackwick.Engine.Desktop;

namespace Snackwick.App;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// Boots the engine and the game for one run and hands the frames to the desktop host: headless it steps
/// a fixed 1/60 s as fast as it can (paced to real time when no limit was given), in the window by the real
/// time that passed. Tests drive it in-process.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;

    private readonly AppOptions options;
    private readonly RunReport report = new();
    private readonly Stopwatch clock = new();
    private volatile bool stopRequested;
    private DesktopHost? host;
    private readonly EmbeddedPublisher publisher;

    public GameHost(AppOptions options)
    {
        this.options = options;
        var data = options.DataDir is { } d ? Path.GetFullPath(d) : AppPaths.DefaultPersistentData();
        StartTrace.Mark("main");
        publisher = EmbeddedPublisher.Begin(options, data);
        StartTrace.Mark("publisher begun");
        Engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            TemporaryCachePath = options.DataDir is null ? AppPaths.DefaultTemporaryCache() : Path.Combine(data, "cache"),
            BatchMode = options.Headless,
            // A scripted headless run reads dates off its stepped clock (from the start's date on), so the
            // advert pacing and everything else dated replay the same for a seed however fast the machine is.
            WallClock = options.Headless && options.Autoplay is not null ? null : () => DateTime.Now,
            Seed = options.Seed,
        });
        Engine.Clock.timeScale = options.TimeScale;
        publisher.Attach(Engine);
        StartTrace.Mark("engine");
        // The service core comes first, before any object of the main scene exists; it never throws,
        // and the game runs on whether its start succeeds or fails.
        foreach (var module in AppComposition.Modules(options)) Halcyne.Core.AddModule(module);
        Halcyne.Core.TryInitializeAutomatically();
        StartTrace.Mark("service core");
        Engine.Scenes.sceneLoaded += (s, _) => report.ScenesLoaded.Add($"{s.buildIndex}:{s.name}");
        GameContent.Start(Engine, new ContentOptions { Fader = options.Fader, Tuning = LoadTuning(options.TuningFile) });
        SaveCheck.Watch(Engine, data);
        KestroAppSetup.Start(options);
        report.Fader = options.Fader;
        StartTrace.Mark("content registered");
    }

    public Engine Engine { get; }

    private Tuning LoadTuning(string? file)
    {
        if (file is null) return new Tuning();
        try { return Tuning.Over(File.ReadAllText(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            Engine.Log.Error($"--tuning: '{file}' could not be read ({e.Message}); the shipped tuning plays");
            return new Tuning();
        }
    }

    /// <summary>Asks a running <see cref="Run"/> to stop after the current frame (Ctrl+C, tests).</summary>
    public void RequestStop()
    {
        stopRequested = true;
        host?.RequestStop();
    }

    /// <summary>
    /// Runs the desktop host's frame loop (the program's only one), windowed or headless, until a limit is
    /// reached, the game quits or a stop is requested; the host then quits the engine (which saves).
    /// </summary>
    public RunReport Run()
    {
        clock.Start();
        if (options.Headless && options.Screenshot is not null)
            Engine.Log.Warning($"--screenshot needs the window: '{options.Screenshot}' not taken");
        bool limited = options.Seconds is not null || options.Frames is not null;
        using (host = new DesktopHost(Engine, new HostOptions
        {
            Headless = options.Headless,
            Title = "Snackwick",
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            HeadlessDeltaTime = HeadlessFrame,
            // Without a limit a headless run keeps to real time, as a window would.
            PaceHeadless = !limited,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotAtEnd = options.Headless ? null : options.Screenshot,
        }))
        {
            report.Windowed = !options.Headless;
            StartTrace.Mark("window");
            if (!options.Headless) KestroAppSetup.WindowOpened(Engine);
            host.FrameDone += NoteFrame;
            if (stopRequested) host.RequestStop();
            host.Run();
            report.Screenshot = host.LastScreenshot;
        }
        host = null;
        return Finish();
    }

    /// <summary>Watches for the first frame that shows a level with the fader's input block released.</summary>
    private void NoteFrame()
    {
        if (report.FirstUncoveredFrame >= 0) return;
        StartTrace.Frame(Engine);
        if (Engine.Scenes.sceneCount < 2 || !GameStartProbe.IsUncovered()) return;
        report.FirstUncoveredFrame = Engine.Clock.frameCount;
        // Frames are shown one frame late; the first that shows the level is shown at once, and timed on screen.
        host?.PresentNow();
        Autoplay.PlayWatch.Begin(Engine, options.Autoplay);
        for (int i = 1; i < options.Location; i++) LevelController.Instance?.NextLevel();
        if (options.PrivacyChoices) Snackwick.Engine.Object.FindObjectOfType<Mossfern.UI.PrivacyChoicesUI>(includeInactive: true)?.Open();
        if (options.OpenTool is { } tool && !DeveloperToolsContent.OpenForInspection(tool))
            Engine.Log.Warning($"--open-tool: the tool '{tool}' is not in the scene");
        CrossPromoShowcase.Install(options.CrossPromo);
        RewardedDemo.Install(options.RewardedDemo);
        report.FirstUncoveredMs = StartTrace.SinceStart();
    }

    private RunReport Finish()
    {
        report.Frames = Engine.Clock.frameCount;
        report.Seed = Engine.Seed;
        report.WorldDigest = App.WorldDigest.Of(Engine);
        report.GameSeconds = Math.Round(Engine.Clock.timeAsDouble, 3);
        report.RealSeconds = Math.Round(clock.Elapsed.TotalSeconds, 3);
        var saved = ReadSaved();
        report.SavedLevel = saved?.Game.Level.Value ?? 0;
        report.Coins = saved?.Game.Coins.Value ?? 0;
        var capture = Engine.Log.Capture;
        report.Warnings = capture.WarningCount;
        report.Errors = capture.ErrorCount;
        var core = Halcyne.Core.GetReport();
        report.Core = new CoreSummary
        {
            State = core.State,
            ConfigHashValid = core.ConfigHashValid,
            ServicesInitialized = core.Services.Where(x => x.Initialized).Select(x => x.Type).ToList(),
            StartupError = core.StartupError,
        };
        foreach (var (name, read) in AppComposition.ReportSections(Engine))
            if (read() is { } section) report.Sections[name] = section;
        report.Problems = capture.Lines.Where(l => l.Type != LogType.Info).Take(10).Select(l => $"{l.Type}: {l.Message}").ToList();
        return report;
    }

    // What a next run would load: the stored text, not the live tree.
    private SaveLoadData? ReadSaved()
    {
        var text = Engine.Prefs.GetString(SaveLoadSystem.DataKey, "");
        if (text.Length == 0) return null;
        try { return Newtonsoft.Json.JsonConvert.DeserializeObject<SaveLoadData>(text); }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }

    public void Dispose()
    {
        publisher.Dispose();
        Engine.Dispose();
    }
}
