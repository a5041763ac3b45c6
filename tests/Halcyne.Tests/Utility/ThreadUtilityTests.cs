/*
 * Checks how ThreadUtility hands callbacks to the main thread and how it runs methods on worker
 * threads. The test thread plays the main thread: callbacks issued there run at once, while those
 * from a worker are queued until InvokeAwaitingCallbacks is called. Worker runs are judged by
 * their log lines, the thread's name and the thread on which the callback ran. Each test creates
 * its own EngineHost first and joins its workers before asserting.
 */
using Halcyne.Utility;
using Snackwick.Engine;

namespace Halcyne.Tests.Utility;

public class ThreadUtilityTests
{
    [Fact]
    public void Callback_from_the_main_thread_runs_before_the_call_returns_and_warns_until_dispatched()
    {
        using var host = new EngineHost();
        bool ran = false;
        ThreadUtility.ExecuteOnMainThread(() => ran = true);
        Assert.True(ran);
        Assert.Single(host.Lines(LogType.Warning), l => l.StartsWith("The main thread dispatcher method was never called.", StringComparison.Ordinal));

        ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.ExecuteOnMainThread(() => { });
        // The count is still one: after the dispatcher has run once, the second call adds no
        // further warning.
        Assert.Single(host.Lines(LogType.Warning));
    }

    [Fact]
    public void Callbacks_from_workers_wait_for_the_dispatcher_and_run_in_order_on_the_main_thread()
    {
        using var host = new EngineHost();
        var seen = new List<(int Value, bool OnMain)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The lambda runs after the loop has ended, and a for variable is shared by all
                // iterations. Without this copy each callback would record 3.
                int value = i;
                ThreadUtility.ExecuteOnMainThread(() => seen.Add((value, ThreadUtility.IsMainThread)));
            }
        });
        worker.Start();
        // Joining ensures all three callbacks are queued, so the empty list proves they are
        // waiting rather than merely late.
        worker.Join();
        Assert.Empty(seen);

        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal([(0, true), (1, true), (2, true)], seen);
    }

    [Fact]
    public void A_failing_callback_does_not_drop_the_rest()
    {
        using var host = new EngineHost();
        bool later = false;
        var worker = new Thread(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("boom"));
            ThreadUtility.ExecuteOnMainThread(() => later = true);
        });
        worker.Start();
        worker.Join();
        ThreadUtility.InvokeAwaitingCallbacks();
        // Both callbacks sit in one queue, so the exception must be caught per callback, not
        // around the whole dispatch.
        Assert.True(later);
        Assert.Contains(host.Lines(LogType.Error), l => l.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// The log label and thread name come from the target's method name, so renaming Work or Fails
    /// changes the expected text. A null result line marks the case where the target is refused.
    /// </summary>
    public static TheoryData<string, Action?, string?> ThreadCases => new()
    {
        { "ok", Work, "[Thread / Work] Result: Success" },
        { "throws", Fails, "[Thread / Fails] Result: Unexpected error" },
        { "null", null, null },
    };

    private static void Work() { }
    private static void Fails() => throw new InvalidOperationException("worker failure");

    [Theory]
    [MemberData(nameof(ThreadCases))]
    public void RunMethodInThread_logs_start_and_result_and_calls_back_on_the_worker(string name, Action? target, string? resultLine)
    {
        using var host = new EngineHost().LogEverything();
        // Managed thread ids are positive, so -1 remaining here means the callback did not run.
        int callbackThread = -1;
        var thread = ThreadUtility.RunMethodInThread(target, () => callbackThread = Environment.CurrentManagedThreadId);
        // A thread is returned even for a null target, so joining works in all three cases.
        thread.Join();

        if (resultLine == null)
        {
            Assert.Contains("Target method passed to the thread is null", host.Lines(LogType.Error));
            Assert.Equal(-1, callbackThread);
            return;
        }
        Assert.Equal(name == "ok" ? "Work" : "Fails", thread.Name);
        Assert.Contains(resultLine, host.Lines(LogType.Info));
        Assert.Contains("[Thread / " + thread.Name + "] Started", host.Lines(LogType.Info));
        // This holds for the throwing target as well: the callback follows a failure, on the same
        // worker.
        Assert.Equal(thread.ManagedThreadId, callbackThread);
        if (name == "throws") Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("Exception while executing thread:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void RunMethodInThreadAsync_reports_a_cancelled_task_without_an_error()
    {
        using var host = new EngineHost().LogEverything();
        // The task is already cancelled when returned, and that outcome is logged as information,
        // not as an error.
        ThreadUtility.RunMethodInThreadAsync(Cancelled, null).Join();
        Assert.Contains("[Thread / Cancelled] Result: Async task cancelled.", host.Lines(LogType.Info));
        Assert.Empty(host.Lines(LogType.Error));
    }

    private static Task Cancelled() => Task.FromCanceled(new CancellationToken(canceled: true));
}
