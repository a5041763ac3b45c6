using System.Diagnostics;
using Raylib_cs;
using Snackwick.Engine;
using Snackwick.Engine.Desktop;

namespace Snackwick.App;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// Boots the engine and the game for one run and drives its frames: headless by stepping a fixed 1/60 s
/// as fast as it can (paced to real time when no limit was given), in the window through the desktop host.
/// Tests drive it in-process.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;

    private readonly AppOptions options;
    private readonly RunReport report = new();
    private readonly Stopwatch clock = new();
    private volatile bool stopRequested;
    private readonly EmbeddedPublisher publisher;

    public GameHost(AppOptions options)
    {
        this.options = options;
        var data = options.DataDir is { } d ? Path.GetFullPath(d) : AppPaths.DefaultPersistentData();
        publisher = EmbeddedPublisher.Begin(options, data);
        Engine = new Engine(new EngineOptions
        {
            PersistentDataPath = data,
            TemporaryCachePath = options.DataDir is null ? AppPaths.DefaultTemporaryCache() : Path.Combine(data, "cache"),
            BatchMode = options.Headless,
            WallClock = () => DateTime.Now,
        });
        Engine.Clock.timeScale = options.TimeScale;
        publisher.Attach(Engine);
        // The service core comes first, before any object of the main scene exists; it never throws,
        // and the game runs on whether its start succeeds or fails.
        foreach (var module in AppComposition.Modules(options)) Halcyne.Core.AddModule(module);
        Halcyne.Core.TryInitializeAutomatically();
        Engine.Scenes.sceneLoaded += (s, _) => report.ScenesLoaded.Add($"{s.buildIndex}:{s.name}");
        GameContent.Start(Engine, new ContentOptions { Fader = options.Fader });
        report.Fader = options.Fader;
    }

    public Engine Engine { get; }

    /// <summary>Asks a running <see cref="Run"/> to stop after the current frame (Ctrl+C, tests).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Runs until a limit is reached, the game quits or a stop is requested; then quits the engine (which saves).</summary>
    public RunReport Run()
    {
        clock.Start();
        if (options.Headless)
        {
            if (options.Screenshot is not null) Engine.Log.Warning($"--screenshot needs the window: '{options.Screenshot}' not taken");
            RunHeadless();
        }
        else RunWindowed();
        Engine.Quit();
        return Finish();
    }

    private void RunWindowed()
    {
        using var host = new DesktopHost(Engine, new HostOptions { Headless = false, Title = "Snackwick" });
        Snackwick.Outside.Haptics.HapticsStandIn.For(Engine).Device = new GamepadRumble();
        report.Windowed = true;
        double limitSeconds = options.Seconds ?? double.PositiveInfinity;
        long limitFrames = options.Frames ?? long.MaxValue;
        long frames = 0;
        double last = clock.Elapsed.TotalSeconds;
        while (!stopRequested && !Engine.QuitRequested && !Raylib.WindowShouldClose()
               && frames < limitFrames && clock.Elapsed.TotalSeconds < limitSeconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (options.Screenshot is { } shot && (frames == limitFrames - 1 || now + 1.0 / 60 >= limitSeconds))
                host.RequestScreenshot(shot, ok => report.Screenshot = ok ? Path.GetFullPath(shot) : null);
            host.RunFrame((float)Math.Max(now - last, 1e-4));
            last = now;
            frames++;
            NoteFrame();
        }
    }

    private void RunHeadless()
    {
        bool limited = options.Seconds is not null || options.Frames is not null;
        double limitSeconds = options.Seconds ?? double.PositiveInfinity;
        long limitFrames = options.Frames ?? long.MaxValue;
        long frames = 0;
        double stepped = 0;
        while (!stopRequested && !Engine.QuitRequested && frames < limitFrames && stepped + 1e-9 < limitSeconds)
        {
            Engine.Step(HeadlessFrame);
            frames++;
            stepped += HeadlessFrame;
            NoteFrame();
            if (!limited)
            {
                // No limit: keep to real time, as a window would.
                double ahead = stepped - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
    }

    /// <summary>Watches for the first frame that shows a level with the fader's input block released.</summary>
    private void NoteFrame()
    {
        if (report.FirstUncoveredFrame >= 0) return;
        if (Engine.Scenes.sceneCount < 2 || !GameStartProbe.IsUncovered()) return;
        report.FirstUncoveredFrame = Engine.Clock.frameCount;
        for (int i = 1; i < options.Location; i++) LevelController.Instance?.NextLevel();
        if (options.OpenTool is { } tool && !DeveloperToolsContent.OpenForInspection(tool))
            Engine.Log.Warning($"--open-tool: the tool '{tool}' is not in the scene");
        CrossPromoShowcase.Install(options.CrossPromo);
        report.FirstUncoveredMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    private RunReport Finish()
    {
        report.Frames = Engine.Clock.frameCount;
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
