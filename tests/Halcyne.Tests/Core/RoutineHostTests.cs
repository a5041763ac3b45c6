/*
 * Checks the routine host, which runs delayed callbacks, coroutine-like enumerators, frame events
 * and work queued from other threads. Start brings up a core holding that one service, and each
 * test then moves time by stepping the engine by hand. Nothing runs between steps, so frame counts
 * are exact enough to assert on. Counters and lists captured by the callbacks record what
 * happened.
 */
using Halcyne.Utility;
using Snackwick.Engine;

namespace Halcyne.Tests.Core;

public class RoutineHostTests
{
    /// <summary>
    /// Relies on the start completing inside Initialize, since the host is read straight afterwards
    /// and is null until then.
    /// </summary>
    private static IRoutineHostService Start(EngineHost host)
    {
        var registry = new ServiceRegistry();
        registry.Register<RoutineHostService>();
        Halcyne.Core.UseRegistry(registry);
        Halcyne.Core.Initialize();
        return Halcyne.Core.RoutineHost!;
    }

    [Fact]
    public void InvokeAfter_zero_seconds_calls_back_on_the_next_step_never_the_same_frame()
    {
        using var host = new EngineHost();
        var routines = Start(host);
        host.Engine.Step(1 / 60f);
        int calls = 0;
        routines.InvokeAfter(() => calls++, 0f);
        Assert.Equal(0, calls);
        host.Engine.Step(1 / 60f);
        Assert.Equal(1, calls);
        // Three further frames show that the callback fires once and does not repeat.
        host.Engine.StepFrames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InvokeAfter_follows_scaled_time_and_realtime_follows_unscaled()
    {
        using var host = new EngineHost();
        var routines = Start(host);
        Time.timeScale = 0.5f;
        int scaled = 0, real = 0;
        routines.InvokeAfter(() => scaled = Time.frameCount, 0.5f);
        routines.InvokeAfterRealtime(() => real = Time.frameCount, 0.5f);
        // Real time needs 0.5 / 0.05 = 10 frames. At half speed a frame adds 0.025 scaled seconds,
        // so the other callback needs 20. Forty frames cover both, and the ranges leave two frames
        // of slack.
        host.Engine.StepFrames(40, 0.05f);
        Assert.InRange(real, 10, 12);
        Assert.InRange(scaled, 20, 22);
    }

    [Fact]
    public void CancelInvokeAfter_stops_a_pending_callback_and_warns_for_an_unknown_one()
    {
        using var host = new EngineHost();
        var routines = Start(host);
        bool called = false;
        // Kept in a variable because the delegate itself is the key for cancelling; a second
        // lambda with the same body would be a different delegate.
        Action callback = () => called = true;
        routines.InvokeAfter(callback, 0.1f);
        routines.CancelInvokeAfter(callback);
        host.Engine.StepFrames(20);
        Assert.False(called);

        // The first cancel removed the entry, so this one finds nothing and has to log a warning
        // instead of throwing.
        routines.CancelInvokeAfter(callback);
        Assert.Contains("Could not find delegate. Impossible to cancel invokation.", host.Lines(LogType.Warning));
    }

    [Fact]
    public void Routine_with_callback_reports_its_end_and_can_be_stopped()
    {
        using var host = new EngineHost();
        var routines = Start(host);
        IEnumerator<Wait>? finished = null;
        var quick = Frames(2);
        routines.StartRoutine(quick, r => finished = r);
        var slow = Frames(100);
        bool slowDone = false;
        routines.StartRoutine(slow, _ => slowDone = true);
        // Stopping is not finishing: the end callback of a stopped routine must not run.
        routines.StopRoutine(slow);
        host.Engine.StepFrames(5);
        // The callback receives the very enumerator that was started, which lets a caller tell
        // several routines apart.
        Assert.Same(quick, finished);
        Assert.False(slowDone);
    }

    [Fact]
    public void StopRoutine_stops_a_routine_started_without_a_callback()
    {
        using var host = new EngineHost();
        var routines = Start(host);
        int steps = 0;
        var counting = Count(() => steps++);
        routines.StartRoutine(counting);
        host.Engine.StepFrames(3);
        int before = steps;
        // Without this check, a routine that never ran would pass the comparison below with 0
        // equal to 0.
        Assert.True(before > 0);

        routines.StopRoutine(counting);
        host.Engine.StepFrames(5);
        Assert.Equal(before, steps);
    }

    /// <summary>
    /// Never ends by itself, so the counter can stand still only if the routine was stopped.
    /// </summary>
    private static IEnumerator<Wait> Count(Action step)
    {
        while (true)
        {
            step();
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Frame_events_and_the_main_thread_queue_are_driven_by_the_host()
    {
        using var host = new EngineHost();
        var routines = Start(host);
        var order = new List<string>();
        routines.FrameUpdate += () => order.Add("frame");
        routines.AfterFrameUpdate += () => order.Add("after");
        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => order.Add("queued")));
        worker.Start();
        // Joining makes sure the action is queued before the step. It must not run on the worker,
        // or "queued" would come ahead of "frame".
        worker.Join();

        host.Engine.Step(1 / 60f);
        Assert.Equal(["frame", "queued", "after"], order);
    }

    [Fact]
    public void Deinitialising_the_core_destroys_the_host_object()
    {
        using var host = new EngineHost();
        Start(host);
        host.Engine.Step(1 / 60f);
        Assert.NotNull(GameObject.Find(nameof(RoutineHostService)));
        Halcyne.Core.Deinitialize();
        // One more step lets the destruction take effect before the object is looked up.
        host.Engine.Step(1 / 60f);
        Assert.Null(GameObject.Find(nameof(RoutineHostService)));
    }

    /// <summary>
    /// Yields n times and then ends, so Frames(2) is over well within the five steps its test
    /// takes.
    /// </summary>
    private static IEnumerator<Wait> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return Wait.NextFrame;
    }
}
