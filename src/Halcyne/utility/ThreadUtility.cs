using Halcyne.Runtime;

namespace Halcyne.Utility;

/// <summary>
/// Knows the main thread, queues work for it from other threads, and runs methods on named threads with
/// uniform start, result and failure lines. The queue is lock-free: appends compare-and-swap, the
/// dispatcher takes the whole list in one exchange; no lock is held while callbacks run.
/// </summary>
public static class ThreadUtility
{
    private const string NeverDispatchedWarning =
        "The main thread dispatcher method was never called. Make sure that ThreadUtility.InvokeAwaitingCallbacks is invoked once per frame, or that the routine host service (IRoutineHostService) is installed and initialised.";

    /// <summary>The main-thread queue of one run.</summary>
    private sealed class DispatchState
    {
        public int MainThreadId = -1;
        public volatile bool WasDispatched;
        public Action? AwaitingCallbacks;
    }

    /// <summary>Records the calling thread as the main thread. Run once on the main thread at start-up.</summary>
    public static void SetMainThreadId() => HalcyneRuntime.Current.Get<DispatchState>().MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread recorded by <see cref="SetMainThreadId"/>.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == HalcyneRuntime.Current.Get<DispatchState>().MainThreadId;

    /// <summary>Runs <paramref name="callback"/> now on the main thread, else queues it for the next dispatch.</summary>
    public static void ExecuteOnMainThread(Action? callback) => ExecuteOnMainThread(HalcyneRuntime.Current, callback);

    /// <summary>The same for a run captured earlier, for callers on threads that do not carry it.</summary>
    internal static void ExecuteOnMainThread(HalcyneRuntime run, Action? callback)
    {
        if (callback == null) return;
        var runtime = run.Get<DispatchState>();
        bool onMain = Environment.CurrentManagedThreadId == runtime.MainThreadId;
        if (!runtime.WasDispatched && onMain) Log.Warning(NeverDispatchedWarning);
        if (onMain)
        {
            callback();
            return;
        }
        while (true)
        {
            var current = Volatile.Read(ref runtime.AwaitingCallbacks);
            var next = (Action)Delegate.Combine(current, callback)!;
            if (Interlocked.CompareExchange(ref runtime.AwaitingCallbacks, next, current) == current) return;
        }
    }

    /// <summary>Runs everything queued so far, in order of queuing. Main thread, once per frame.</summary>
    public static void InvokeAwaitingCallbacks()
    {
        var runtime = HalcyneRuntime.Current.Get<DispatchState>();
        runtime.WasDispatched = true;
        var taken = Interlocked.Exchange(ref runtime.AwaitingCallbacks, null);
        if (taken == null) return;
        foreach (var callback in taken.GetInvocationList())
        {
            // One failing callback must not drop the ones queued after it.
            try
            {
                ((Action)callback)();
            }
            // Callbacks come from anywhere; their failures are logged, never fatal to the frame.
            catch (Exception e)
            {
                Log.Error("Exception in a main-thread callback:\n" + e);
            }
        }
    }

    /// <summary>Runs <paramref name="targetMethod"/> on a new thread named after it; <paramref name="callback"/> runs on that thread afterwards.</summary>
    public static Thread RunMethodInThread(Action? targetMethod, Action? callback)
    {
        var thread = new Thread(state => RunTarget((Action?)state, callback)) { Name = targetMethod?.Method.Name, IsBackground = true };
        thread.Start(targetMethod);
        return thread;
    }

    /// <summary>Like <see cref="RunMethodInThread"/>, awaiting the task the target returns.</summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action? callback)
    {
        var thread = new Thread(state => RunTargetAsync((Func<Task>?)state, callback)) { Name = targetMethod?.Method.Name, IsBackground = true };
        thread.Start(targetMethod);
        return thread;
    }

    // A worker's failure is reported by its result line, never escapes the thread.
    private static void RunTarget(Action? target, Action? callback)
    {
        if (target == null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }
        string name = target.Method.Name;
        string result = "Success";
        Log.InfoFormat("[Thread / {0}] Started", name);
        try
        {
            target();
        }
        catch (Exception e)
        {
            result = Classify(e, name, cancelled: false);
        }
        Finish(name, result, callback);
    }

    private static void RunTargetAsync(Func<Task>? target, Action? callback)
    {
        if (target == null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }
        string name = target.Method.Name;
        string result = "Success";
        Log.InfoFormat("[Thread / {0}] Started", name);
        try
        {
            target().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            result = Classify(e, name, cancelled: e is OperationCanceledException);
        }
        Finish(name, result, callback);
    }

    private static string Classify(Exception e, string name, bool cancelled)
    {
        if (e is ThreadAbortException)
        {
            Log.Error("Thread aborted while executing " + name);
            return "Aborted";
        }
        if (cancelled) return "Async task cancelled.";
        if (e.InnerException is ThreadAbortException)
        {
            Log.Error("Thread aborted with nested exception while executing " + name);
            return "Aborted with nested exception";
        }
        Log.ErrorFormat("Exception while executing thread:\n{0}", e.ToString());
        return "Unexpected error";
    }

    private static void Finish(string name, string result, Action? callback)
    {
        Log.InfoFormat("[Thread / {0}] Result: {1}", name, result);
        callback?.Invoke();
    }

}
