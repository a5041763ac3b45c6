namespace Halcyne.CrossPromo;

/// <summary>
/// Starts asynchronous work with the engine's main-thread context current, so each of its awaits resumes
/// on the main thread even when it was started outside a frame (the core starts before the first frame).
/// Where a context is already current, or off the main thread, nothing changes.
/// </summary>
internal static class MainThreadFlow
{
    public static void Run(Action start)
    {
        var current = SynchronizationContext.Current;
        if (current != null || Snackwick.Engine.Engine.Current is not { } engine || !engine.MainThread.IsMainThread)
        {
            start();
            return;
        }
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        try
        {
            start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(current);
        }
    }

    public static T Run<T>(Func<T> start)
    {
        T result = default!;
        Run(() => { result = start(); });
        return result;
    }
}
