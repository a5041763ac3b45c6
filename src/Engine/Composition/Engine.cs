using System.Numerics;
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine;

/// <summary>
/// One running game: clock, scenes, objects, routines, preferences, input, log and the subsystems
/// (<see cref="IEngineSystem"/>). The engine owns the frame; game code never loops. The static facades
/// (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="PlayerPrefs"/>, <see cref="Debug"/>, ...) resolve
/// through <see cref="Current"/>, which is the engine created last in the calling flow, so a fresh engine
/// in a test starts with fresh state.
///
/// Frame order of <see cref="Step"/> (the <see cref="EnginePhase"/> values), which every layer relies on:
///  1. Time: advance time (scaled, unscaled, smoothed; frame count);
///  2. FixedSteps: first-frame handlers of behaviours enabled since the last frame, then fixed steps of scaled
///     time, bounded per frame: FixedUpdate handlers, then <see cref="IEngineSystem.FixedStep"/> (physics and its contact events);
///  3. Input: queued pointer and key events become this frame's state; <see cref="IEngineSystem.AfterInput"/> (pointer routing, UI first, then the play area);
///  4. Start: first-frame handlers of behaviours enabled since the last frame;
///  5. Update: frame handlers;
///  6. Routines: routines whose waits are over;
///  7. Tweens: <see cref="IEngineSystem.Animate"/> (the tween manager);
///  8. LateUpdate: late frame handlers;
///  9. MainThread: the main-thread queue (work posted from other threads, await continuations), then <see cref="IEngineSystem.BeforeRender"/>;
/// 10. Render: the host's <see cref="Render"/> callback;
/// 11. Audio: <see cref="IEngineSystem.AfterRender"/> (the host's audio);
/// 12. EndOfFrame: end-of-frame routines;
/// 13. Destruction: objects destroyed this frame (OnDestroy) and due delayed destructions, then scene loads and unloads;
/// 14. Preferences: the preference store's delayed flush.
/// A new subsystem implements <see cref="IEngineSystem"/>, overrides the hooks of the phases it works in,
/// and is added with <see cref="Add{T}"/>; nothing else in the engine changes. <see cref="Timings"/> holds
/// how long each phase took.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> FlowCurrent = new();
    [ThreadStatic] private static Engine? steppingCurrent;

    private readonly List<GameObject> created = new();
    private readonly List<Object> pendingDestroy = new();
    private readonly List<(Object Target, double Due)> delayedDestroy = new();
    private readonly string? ownedTempRoot;
    private int buildDepth;
    private bool disposed;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        MainThreadId = Environment.CurrentManagedThreadId;
        var previous = FlowCurrent.Value;
        FlowCurrent.Value = this;
        PreviousEngine = previous;

        string persistent;
        if (Options.PersistentDataPath is { } p) persistent = Path.GetFullPath(p);
        else
        {
            ownedTempRoot = Path.Combine(Path.GetTempPath(), "snackwick-engine-" + Guid.NewGuid().ToString("N")[..12]);
            persistent = Path.Combine(ownedTempRoot, "data");
        }
        var cache = Options.TemporaryCachePath ?? Path.Combine(ownedTempRoot ?? Path.Combine(Path.GetTempPath(), "snackwick-cache"), "cache");
        var streaming = Options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

        Random = new RandomStream(Options.Seed ?? unchecked((int)DateTime.UtcNow.Ticks ^ Environment.ProcessId));
        Clock = new Clock(Options.WallClock, Options.StartTime);
        Log = new EngineLog(() => Clock.frameCount, Options.LogCapacity);
        if (Options.ConsoleLog) Log.AddSink(new ConsoleSink());
        Paths = new AppPaths(persistent, cache, streaming);
        TryCreate(persistent);
        TryCreate(cache);
        Scenes = new SceneSystem(this);
        Routines = new RoutineRunner(this);
        Loop = new BehaviourLoop();
        Input = new InputState();
        Screen = new ScreenState();
        MainThread = new MainThreadContext(MainThreadId);
        Prefs = new PreferenceStore(Options.PersistPreferences ? persistent : null, () => Clock.realtimeSinceStartupAsDouble);
        // The engine's own subsystems, in the order their hooks run.
        Tweens = Add(new TweenManager(Random.Source)
        {
            IsTargetGone = static target => target is Object o && o.IsDestroyed,
            OnError = ReportTweenError,
        });
        PhysicsWorld = Add(new PhysicsWorld());
        Quitting += PhysicsWorld.Dispose;
        Ui = Add(new UiSystem(this));
        Audio = Add(new AudioState());
    }

    /// <summary>The engine the static facades use in this flow of execution, or null.</summary>
    public static Engine? Current => steppingCurrent ?? FlowCurrent.Value;

    internal static Engine Require() => steppingCurrent ?? FlowCurrent.Value ?? throw NoEngine();

    private static InvalidOperationException NoEngine() => new("No engine is running: create a Snackwick.Engine.Engine first");

    public EngineOptions Options { get; }
    public AppPaths Paths { get; }
    public Clock Clock { get; }
    public SceneSystem Scenes { get; }
    public RoutineRunner Routines { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public EngineLog Log { get; }
    public PreferenceStore Prefs { get; }
    public MainThreadContext MainThread { get; }

    /// <summary>The tweens of this engine (a system; <see cref="Tweening.Tweens"/> resolves to the current engine's).</summary>
    public TweenManager Tweens { get; }

    /// <summary>The rigid-body world of this engine (a system stepping in the fixed steps, after the FixedUpdate handlers).</summary>
    public PhysicsWorld PhysicsWorld { get; }

    /// <summary>The screen UI: canvases, pointer routing, the immediate-mode pass (a system).</summary>
    public UiSystem Ui { get; }

    /// <summary>Global volume and the sounds waiting for the audio backend (a system).</summary>
    public AudioState Audio { get; }

    /// <summary>The engine's one random stream (<see cref="Rng"/> resolves to it).</summary>
    public RandomStream Random { get; }

    /// <summary>The seed of <see cref="Random"/>: <see cref="EngineOptions.Seed"/>, or the one taken from the clock.</summary>
    public int Seed => Random.Seed;

    /// <summary>How long each phase of the last frames took.</summary>
    public EngineTimings Timings { get; } = new();

    /// <summary>Where the UI and the renderer meet (draw list, text metrics).</summary>
    public RenderHub RenderHub { get; } = new();
    internal BehaviourLoop Loop { get; }
    internal int MainThreadId { get; }
    private Engine? PreviousEngine { get; }

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; hosts stop stepping when they see it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Called in the render phase by the host that draws (null when headless).</summary>
    public Action? Render { get; set; }

    /// <summary>How the host opens an address; the default only logs it.</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    internal event Action? Quitting;

    /// <summary>Runs one frame of <paramref name="realDt"/> seconds of real time.</summary>
    public void Step(float realDt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var prevEngine = steppingCurrent;
        var prevContext = SynchronizationContext.Current;
        steppingCurrent = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        var t = Timings;
        t.Begin();
        try
        {
            Clock.Advance(realDt);
            t.End(EnginePhase.Time);

            // Behaviours enabled since the last frame get their first-frame handler before any other.
            Loop.RunStarts();
            t.End(EnginePhase.Start);
            int fixedSteps = Clock.TakeFixedSteps();
            var list = Volatile.Read(ref systems);
            if (fixedSteps > 0)
            {
                foreach (var s in list) s.BeforeFixedSteps(fixedSteps);
                try
                {
                    for (int i = 0; i < fixedSteps; i++)
                    {
                        Clock.inFixedTimeStep = true;
                        try
                        {
                            Loop.RunFixedUpdate();
                            foreach (var s in list) s.FixedStep(Clock.fixedDeltaTime);
                            Clock.NoteFixedStep();
                        }
                        finally { Clock.inFixedTimeStep = false; }
                    }
                }
                finally
                {
                    foreach (var s in list) s.AfterFixedSteps();
                }
            }
            t.End(EnginePhase.FixedSteps);

            Input.Apply();
            list = Volatile.Read(ref systems);
            foreach (var s in list) s.AfterInput();
            t.End(EnginePhase.Input);

            Loop.RunStarts();
            t.End(EnginePhase.Start);
            Loop.RunUpdate();
            t.End(EnginePhase.Update);
            Routines.Tick();
            t.End(EnginePhase.Routines);
            list = Volatile.Read(ref systems);
            foreach (var s in list) s.Animate(Clock.deltaTime, Clock.unscaledDeltaTime);
            t.End(EnginePhase.Tweens);
            Loop.RunLateUpdate();
            t.End(EnginePhase.LateUpdate);
            MainThread.Drain();
            list = Volatile.Read(ref systems);
            foreach (var s in list) s.BeforeRender();
            t.End(EnginePhase.MainThread);
            if (Render is { } render)
            {
                try { render(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            t.End(EnginePhase.Render);
            foreach (var s in list) s.AfterRender();
            t.End(EnginePhase.Audio);
            Routines.TickEndOfFrame();
            t.End(EnginePhase.EndOfFrame);
            ProcessDestruction();
            Scenes.ProcessPending();
            ProcessDestruction();
            t.End(EnginePhase.Destruction);
            Prefs.Tick();
            t.End(EnginePhase.Preferences);
        }
        finally
        {
            t.Finish();
            SynchronizationContext.SetSynchronizationContext(prevContext);
            steppingCurrent = prevEngine;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> real seconds each.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / dt);
        StepFrames(Math.Max(frames, seconds > 0 ? 1 : 0), dt);
    }

    /// <summary>Steps frames until the condition holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float dt = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Runs an action as main-thread code of this engine (facades and await resolve to it).</summary>
    public void Run(Action action)
    {
        var prevEngine = steppingCurrent;
        var prevContext = SynchronizationContext.Current;
        steppingCurrent = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try { action(); }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(prevContext);
            steppingCurrent = prevEngine;
        }
    }

    /// <summary>Tells every behaviour the application was paused or resumed; pausing flushes preferences.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
        if (paused) Prefs.Save();
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Quits: OnApplicationQuit on every behaviour, the quitting event, then preferences are written.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Run(() =>
        {
            Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");
            try { Quitting?.Invoke(); }
            catch (Exception e) { Debug.LogException(e); }
            Prefs.Save();
        });
    }

    internal void RequestQuit() => QuitRequested = true;

    internal void OpenUrl(string url)
    {
        if (UrlOpener is { } open && open(url)) return;
        Log.Info($"Open URL: {url}");
    }

    private void Broadcast(Action<Behaviour> call, string handler)
    {
        foreach (var go in Scenes.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.ComponentList.ToArray())
            {
                if (c is not Behaviour b || !b.isActiveAndEnabled) continue;
                try { call(b); }
                catch (Exception e) { Report(b, handler, e); }
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Quit();
        disposed = true;
        if (FlowCurrent.Value == this) FlowCurrent.Value = PreviousEngine;
        if (ownedTempRoot is not null)
        {
            try { Directory.Delete(ownedTempRoot, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    internal static void Guard(Behaviour b, string handler, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Report(b, handler, e); }
    }

    internal static void Report(Behaviour b, string handler, Exception e)
    {
        var engine = Current;
        var msg = $"{b.GetType().Name}.{handler} on '{b.name}' threw {e.GetType().Name}: {e.Message}";
        if (engine is null) { Console.Error.WriteLine(msg); return; }
        engine.Log.Write(LogType.Exception, msg, e.StackTrace);
    }

    private void TryCreate(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Folder {dir} could not be created ({e.Message})");
        }
    }

    private void ReportTweenError(Exception e) =>
        Log.Write(LogType.Exception, $"A tween callback threw {e.GetType().Name}: {e.Message}", e.StackTrace);
}
