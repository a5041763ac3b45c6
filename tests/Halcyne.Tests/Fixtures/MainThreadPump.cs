using System.Diagnostics;
using Halcyne.Utility;

namespace Halcyne.Tests.Fixtures;

/// <summary>Runs the main-thread queue until a condition holds, for end-to-end tests against real servers.</summary>
public static class MainThreadPump
{
    /// <summary>Dispatches queued callbacks every few milliseconds until <paramref name="done"/> or the wall-clock <paramref name="limit"/>.</summary>
    public static bool Until(Func<bool> done, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var max = limit ?? TimeSpan.FromSeconds(20);
        while (!done())
        {
            if (clock.Elapsed > max) return false;
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Sleep(5);
        }
        ThreadUtility.InvokeAwaitingCallbacks();
        return true;
    }
}
