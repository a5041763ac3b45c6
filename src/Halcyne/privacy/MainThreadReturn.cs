using Halcyne.Host;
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
