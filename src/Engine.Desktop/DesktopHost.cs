using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Runs an engine in a resizable desktop window (or headless): each frame it feeds the window's mouse
/// (as finger 0, y turned to a bottom-left origin), keys and typed text into the engine's input, steps
/// the engine by the real time that passed, and draws in the engine's render phase. Minimising pauses
/// the application, losing focus unfocuses it, resizing sets the engine's screen size, and closing the
/// window quits the engine (which writes the preferences). The first gamepad is the engine's rumble
/// device while the window is open; the audio device is an engine system working in the audio phase.
/// Create, run and dispose on one thread.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Engine engine;
    private readonly HostOptions options;
    private readonly StringBuilder typed = new();
    private readonly List<MouseButtonHook.ButtonEvent> buttons = new();
    private RaylibRenderer? renderer;
    private DesktopAudio? audio;
    private DesktopGamepad? gamepad;
    private bool windowOpen;
    private bool mouseDown;
    private Vector2 lastMouse = new(float.NaN);
    private bool wasMinimized;
    private bool hadFocus;
    private bool focused = true;
    private string? pendingShot;
    private Action<bool>? pendingShotDone;
    private bool disposed;
    private volatile bool stopRequested;
    private bool presentLate;
    private bool presentPending;
    private readonly FramePacer pacer = new();

    public DesktopHost(Engine engine, HostOptions? options = null)
    {
        this.engine = engine;
        this.options = options ?? new HostOptions();
        presentLate = this.options.PresentLate;
        if (!this.options.Headless) OpenWindow();
        else engine.Screen.SetSize(this.options.Width, this.options.Height);
    }

    public bool IsHeadless => options.Headless;

    /// <summary>The renderer, or null when headless.</summary>
    public RaylibRenderer? Renderer => renderer;

    /// <summary>Frames this host has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Runs frames until the window closes, the game quits, <see cref="RequestStop"/> is called or a limit of
    /// the options is reached; then quits the engine. This is the only frame loop of the program: the app,
    /// the tests and the benches all run through it, windowed or headless. Returns 0.
    /// </summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        double stepped = 0;
        bool shotAsked = false;
        long maxFrames = options.MaxFrames ?? long.MaxValue;
        double maxSeconds = options.MaxSeconds ?? double.PositiveInfinity;
        while (!stopRequested && !engine.QuitRequested)
        {
            if (FramesRun >= maxFrames) break;
            if (windowOpen && Raylib.WindowShouldClose()) break;
            float dt;
            bool lastFrame;
            if (options.Headless)
            {
                if (stepped + 1e-9 >= maxSeconds) break;
                dt = options.HeadlessDeltaTime;
                lastFrame = FramesRun == maxFrames - 1 || stepped + dt + 1e-9 >= maxSeconds;
            }
            else
            {
                double now = clock.Elapsed.TotalSeconds;
                // Time is up: one more frame only when the closing screenshot has not been asked for yet
                // (a slow frame can jump past the end without a frame that knew it was the last).
                bool timeUp = now >= maxSeconds;
                if (timeUp && (shotAsked || options.ScreenshotAtEnd is null || !windowOpen || pendingShot is not null)) break;
                dt = (float)Math.Max(now - last, 1e-4);
                last = now;
                lastFrame = timeUp || FramesRun == maxFrames - 1 || now + Math.Max(1.0 / 60, dt) >= maxSeconds;
            }
            if (lastFrame && !shotAsked && options.ScreenshotAtEnd is { } shot && windowOpen && pendingShot is null)
            {
                shotAsked = true;
                RequestScreenshot(shot, ok => LastScreenshot = ok ? Path.GetFullPath(shot) : null);
            }
            RunFrame(dt);
            stepped += dt;
            FrameDone?.Invoke();
            if (options.Headless && options.PaceHeadless)
            {
                double ahead = stepped - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        engine.Quit();
        return 0;
    }

    /// <summary>
    /// When true, a drawn frame is handed to GL at the end of the render phase and shown at the start of the next
    /// frame's render phase (or by <see cref="PresentNow"/>, or when the host is disposed). A GL that draws on the
    /// processor then draws one frame beside the next frame's game work, where the main thread would otherwise wait
    /// for it; the picture shows one frame later. Screenshots are of the frame just drawn either way. Setting it
    /// false shows a waiting frame at once.
    /// </summary>
    public bool PresentLate
    {
        get => presentLate;
        set
        {
            if (!value) PresentNow();
            presentLate = value;
        }
    }

    /// <summary>Shows the drawn frame that is waiting to be shown, if any (waits until GL has drawn it).</summary>
    public void PresentNow()
    {
        if (!presentPending || !windowOpen) return;
        presentPending = false;
        Raylib.SwapScreenBuffer();
    }

    /// <summary>Asks a running <see cref="Run"/> to stop after the current frame (Ctrl+C, tests). Safe from any thread.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Raised after every frame <see cref="Run"/> runs, on the host's thread.</summary>
    public event Action? FrameDone;

    /// <summary>The full path of the picture <see cref="HostOptions.ScreenshotAtEnd"/> wrote, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>One frame: input, engine step of <paramref name="dt"/> seconds, drawing.</summary>
    public void RunFrame(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (windowOpen)
        {
            PollWindow();
            PollInput();
            int fps = engine.TargetFrameRate > 0 ? engine.TargetFrameRate : options.TargetFps;
            Raylib.SetTargetFPS(Math.Max(0, fps));
        }
        engine.Step(dt);
        FramesRun++;
    }

    /// <summary>Writes the next drawn frame to a PNG; <paramref name="done"/> reports whether it was written. Headless: logged and reported false.</summary>
    public void RequestScreenshot(string path, Action<bool>? done = null)
    {
        if (!windowOpen)
        {
            engine.Log.Warning($"No window: screenshot '{path}' not taken");
            done?.Invoke(false);
            return;
        }
        pendingShot = path;
        pendingShotDone = done;
    }

    private void OpenWindow()
    {
        var level = options.NativeLog ? TraceLogLevel.Warning : TraceLogLevel.Error;
        NativeLog.Use(level);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The font's glyphs are rasterised on a worker while the window and its GL context come up.
        string? fontPath = options.FontPath;
        var font = Task.Run(() => PreparedFont.Load(fontPath));
        NativeLog.BeginWatch();
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        NativeLog.EndWatch();
        if (!Raylib.IsWindowReady())
        {
            font.ContinueWith(t => t.Result.Dispose(), TaskScheduler.Default);
            string why = NativeLog.Problems();
            throw new InvalidOperationException("The window could not be opened (is DISPLAY set? under a server run Xvfb)" + (why.Length > 0 ? ": " + why : ""));
        }
        windowOpen = true;
        Raylib.SetWindowMinSize(Math.Max(1, options.MinWidth), Math.Max(1, options.MinHeight));
        if (!MouseButtonHook.TryInstall()) engine.Log.Info("Mouse clicks are read once per frame (the button hook is not available here)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer = new RaylibRenderer(engine, font.GetAwaiter().GetResult());
        // Audio takes the frame's sounds in the engine's audio phase, after the render.
        if (options.Audio) audio = engine.Add(new DesktopAudio(engine));
        gamepad = new DesktopGamepad();
        engine.Input.RumbleDevice = gamepad;
        engine.Render = DrawFrame;
    }

    private void PollWindow()
    {
        if (Raylib.IsWindowResized())
            engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            engine.SetPaused(minimized);
        }
        // Servers without a window manager never give focus; only a focus the window once had can be lost.
        bool f = Raylib.IsWindowFocused();
        if (f) hadFocus = true;
        if (hadFocus && f != focused)
        {
            focused = f;
            engine.SetFocused(f);
        }
    }

    private void PollInput()
    {
        var input = engine.Input;
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, engine.Screen.height - m.Y);
        bool moved = p != lastMouse;
        lastMouse = p;
        if (MouseButtonHook.Installed)
        {
            buttons.Clear();
            MouseButtonHook.Take(buttons);
            FeedButtons(buttons, moved ? p : null);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
            {
                mouseDown = true;
                input.PointerDown(p);
            }
            else if (moved) input.PointerMove(p);
            if (mouseDown && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
            {
                mouseDown = false;
                input.PointerUp(p);
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
        foreach (var (key, rk) in KeyMap.All)
        {
            if (Raylib.IsKeyPressed(rk)) input.KeyDown(key);
            if (Raylib.IsKeyReleased(rk)) input.KeyUp(key);
        }
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.TypeText(typed.ToString());
    }

    /// <summary>
    /// Feeds the left button's transitions since the last frame to the engine in the order they came, each at
    /// its own position, so a press and release between two frames is a tap where the press was; then the
    /// pointer's move to <paramref name="moveTo"/> (window pixels, bottom-left origin) when it moved.
    /// </summary>
    internal void FeedButtons(IReadOnlyList<MouseButtonHook.ButtonEvent> events, Vector2? moveTo)
    {
        var input = engine.Input;
        foreach (var e in events)
        {
            if (e.Button != 0) continue;
            var at = new Vector2(e.Position.X, engine.Screen.height - e.Position.Y);
            if (e.Pressed && !mouseDown)
            {
                mouseDown = true;
                input.PointerDown(at);
            }
            else if (!e.Pressed && mouseDown)
            {
                mouseDown = false;
                input.PointerUp(at);
            }
        }
        if (moveTo is { } p) input.PointerMove(p);
    }

    /// <summary>The engine's render phase: scene, UI, screenshot, present.</summary>
    private void DrawFrame()
    {
        if (presentPending)
        {
            PresentNow();
            pacer.Pace(engine.TargetFrameRate > 0 ? engine.TargetFrameRate : options.TargetFps);
        }
        Raylib.BeginDrawing();
        try
        {
            renderer!.DrawFrame();
            string? shot = pendingShot;
            if (shot is null && options.ScreenshotPath is { } sp && engine.Clock.frameCount == options.ScreenshotFrame) shot = sp;
            if (shot is not null)
            {
                var done = pendingShotDone;
                pendingShot = null;
                pendingShotDone = null;
                bool written = SaveScreen(shot);
                done?.Invoke(written);
            }
        }
        finally
        {
            if (presentLate)
            {
                // What EndDrawing does, less the buffer swap and its frame-rate wait, which the next frame does.
                RlConvert.TryFlush();
                presentPending = true;
                Raylib.PollInputEvents();
            }
            else Raylib.EndDrawing();
        }
        engine.RenderHub.RaiseFrameRendered();
    }

    private bool SaveScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            engine.Log.Error($"Screenshot folder for '{path}' could not be created: {e.Message}");
            return false;
        }
        // The 2D batch is still waiting to be drawn; flush it so the picture holds the UI.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
        if (ok) engine.Log.Info($"Screenshot written to {path}");
        else engine.Log.Error($"Screenshot '{path}' could not be written");
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!windowOpen) return;
        if (engine.Render == DrawFrame) engine.Render = null;
        if (ReferenceEquals(engine.Input.RumbleDevice, gamepad)) engine.Input.RumbleDevice = null;
        if (audio is not null)
        {
            engine.Remove(audio);
            audio.Dispose();
        }
        PresentNow();
        renderer?.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
