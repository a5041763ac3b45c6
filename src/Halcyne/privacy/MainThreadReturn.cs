using Halcyne.Runtime;
using Halcyne.Utility;

namespace Halcyne.Privacy;

/// <summary>
/// How the stand-ins' worker-thread callbacks come back: queued through <see cref="ThreadUtility"/>, with a
/// nudge on the engine's own main-thread queue that drains it, because before the service core's routine
/// host runs (the core may wait for remote configuration) nothing else would.
/// </summary>
internal static class MainThreadReturn
{
    public static void Post(HalcyneRuntime runtime, Snackwick.Engine.Engine? engine, Action callback)
    {
        ThreadUtility.ExecuteOnMainThread(runtime, callback);
        engine?.MainThread.Post(ThreadUtility.InvokeAwaitingCallbacks);
    }
}

/// <summary>
/// Makes the engine's main-thread context current while an asynchronous operation starts, so every
/// await inside it resumes on the main thread even when it was started outside a frame (the core starts
/// before the first frame, and a host such as a test runner may have a context of its own on that thread).
/// </summary>
internal readonly struct MainThreadScope : IDisposable
{
    private readonly SynchronizationContext? previous;
    private readonly bool changed;

    private MainThreadScope(SynchronizationContext? previous, bool changed)
    {
        this.previous = previous;
        this.changed = changed;
    }

    public static MainThreadScope Enter()
    {
        var current = SynchronizationContext.Current;
        if (Snackwick.Engine.Engine.Current is not { } engine || !engine.MainThread.IsMainThread || ReferenceEquals(current, engine.MainThread)) return new MainThreadScope(current, false);
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        return new MainThreadScope(current, true);
    }

    public void Dispose()
    {
        if (changed) SynchronizationContext.SetSynchronizationContext(previous);
    }
}
