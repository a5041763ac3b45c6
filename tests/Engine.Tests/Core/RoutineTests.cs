/*
 * Steps a headless engine by hand and checks in which frame, order and phase routines resume, stop
 * or fail. A new engine stands at frame 0 and the first step makes frame 1; a routine runs to its
 * first yield in the frame it is started. Routines note their progress in a list, often stamped
 * with Time.frameCount, and the assertions read that list after the steps. The fixture is made
 * before the first GameObject or Time call, since those name no engine.
 */
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Its LateUpdate writes to the same list as the routines, so their order within a frame can be
    /// compared.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public List<string> Journal = new();
        protected override void LateUpdate() => Journal.Add($"late@{Time.frameCount}");
    }

    /// <summary>
    /// As an iterator, it does nothing until a routine runs it. It then writes one entry before the
    /// wait and one after it.
    /// </summary>
    private static IEnumerator<Wait> Record(List<string> j, Wait w, string label)
    {
        j.Add($"{label}:start@{Time.frameCount}");
        yield return w;
        j.Add($"{label}:resume@{Time.frameCount}");
    }

    [Theory]
    [InlineData("next", 1)]
    [InlineData("frames3", 3)]
    public void Frame_waits_resume_after_the_right_number_of_frames(string kind, int frames)
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        // This step makes the routine start at frame 1, so a wait of 3 frames has to resume at
        // frame 4.
        f.Engine.Step(1 / 60f);
        var w = kind == "next" ? Wait.NextFrame : Wait.Frames(3);
        h.StartRoutine(Record(h.Journal, w, "r"));
        // One step more than needed, so a resume that comes a frame late is recorded with the
        // wrong number.
        f.Engine.StepFrames(frames + 1);
        Assert.Contains($"r:resume@{1 + frames}", h.Journal);
    }

    [Theory]
    [InlineData(5, 5)]      // the condition comes true at frame 5: resume there
    [InlineData(-1, 30)]    // never true: resume once half a real second has passed, also with the game paused
    public void Until_with_a_time_out_resumes_on_the_condition_or_on_real_time(int trueAtFrame, int expectedFrame)
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        // With scaled time standing still, only real time can end the wait when the condition
        // stays false.
        Time.timeScale = 0f;
        // The frame count never equals -1, so that case rests on the time-out: 0.5 s is 30 frames
        // of 1/60 s.
        h.StartRoutine(Record(h.Journal, Wait.Until(() => Time.frameCount == trueAtFrame, 0.5f), "r"));
        f.Engine.StepFrames(40);
        Assert.Contains($"r:resume@{expectedFrame}", h.Journal);
    }

    [Fact]
    public void Scaled_second_at_time_scale_two_resumes_after_half_a_real_second()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        Time.timeScale = 2f;
        // Stays at -1 if the routine never resumes, which fails the comparison below.
        float resumedAt = -1;
        IEnumerator<Wait> R()
        {
            // At scale 2 one scaled second takes 0.5 s of real time.
            yield return Wait.Seconds(1f);
            resumedAt = Time.realtimeSinceStartup;
        }
        h.StartRoutine(R());
        f.Engine.RunFor(1f, 1 / 60f);
        Assert.Equal(0.5f, resumedAt, 3);
    }

    [Fact]
    public void Real_seconds_ignore_time_scale()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        Time.timeScale = 0f;
        bool done = false;
        IEnumerator<Wait> R() { yield return Wait.RealSeconds(0.25f); done = true; }
        h.StartRoutine(R());
        // 14 frames are 0.233 s and 16 are 0.267 s. Frame 15 falls on 0.25 s, where rounding could
        // go either way, so it is not checked.
        f.Engine.StepFrames(14, 1 / 60f);
        Assert.False(done);
        f.Engine.StepFrames(2, 1 / 60f);
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        f.Engine.Step(1 / 60f);
        h.StartRoutine(Record(h.Journal, Wait.EndOfFrame, "e"));
        f.Engine.Step(1 / 60f);
        // IndexOf gives -1 for a missing entry; the check for late >= 0 keeps a missing LateUpdate
        // from passing as an earlier one.
        int late = h.Journal.IndexOf("late@2");
        int resume = h.Journal.IndexOf("e:resume@2");
        Assert.True(late >= 0 && resume > late, string.Join(",", h.Journal));
    }

    [Fact]
    public void Nested_routines_and_until_conditions_chain()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        bool gate = false;
        var log = new List<string>();
        // The condition reads the captured variable at each check, so opening the gate later is
        // seen.
        IEnumerator<Wait> Inner() { log.Add("inner"); yield return Wait.Until(() => gate); log.Add("inner-done"); }
        IEnumerator<Wait> Outer() { yield return Wait.For(Inner()); log.Add("outer-done"); }
        var handle = h.StartRoutine(Outer());
        f.Engine.StepFrames(5);
        Assert.Equal(new[] { "inner" }, log);
        gate = true;
        // One step has to finish the inner routine and resume the outer one; a frame's delay
        // between them would fail.
        f.Engine.Step(1 / 60f);
        Assert.Equal(new[] { "inner", "inner-done", "outer-done" }, log);
        Assert.False(handle.IsRunning);
        handle.Stop(); // stopping a finished routine is harmless
    }

    [Fact]
    public void Nested_routines_between_frame_waits_start_at_once_and_resume_their_parent_in_the_frame_they_end()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator<Wait> Child(string name)
        {
            log.Add($"{name}:a@{Time.frameCount}");
            yield return Wait.NextFrame;
            log.Add($"{name}:b@{Time.frameCount}");
        }
        IEnumerator<Wait> Parent()
        {
            yield return Wait.NextFrame;
            log.Add($"p@{Time.frameCount}");
            yield return Wait.For(Child("c1"));
            log.Add($"p2@{Time.frameCount}");
            yield return Wait.For(Child("c2"));
            log.Add($"p3@{Time.frameCount}");
        }
        var handle = h.StartRoutine(Parent());
        f.Engine.StepFrames(4);
        // The parent starts c1 in frame 1. c1 ends in frame 2, where the parent resumes and starts
        // c2 at once, and the same happens again in frame 3.
        Assert.Equal(new[] { "p@1", "c1:a@1", "c1:b@2", "p2@2", "c2:a@2", "c2:b@3", "p3@3" }, log);
        Assert.False(handle.IsRunning);
        // Finished routines, nested ones included, must leave the engine's count.
        Assert.Equal(0, f.Engine.Routines.Count);
    }

    [Fact]
    public void Routines_stop_with_handle_deactivation_and_destruction_but_not_disable()
    {
        using var f = new EngineFixture();
        int ticks = 0;
        // Ticks once when started and once per frame after that, and never ends by itself.
        IEnumerator<Wait> Loop() { while (true) { ticks++; yield return Wait.NextFrame; } }

        var h = new GameObject("h").AddComponent<Host>();
        var byHandle = h.StartRoutine(Loop());
        byHandle.Stop();
        Assert.False(byHandle.IsRunning);

        var keep = h.StartRoutine(Loop());
        // Disabling the component leaves its routine running; deactivating its object below ends
        // it.
        h.enabled = false;
        f.Engine.StepFrames(2);
        Assert.True(keep.IsRunning);

        h.gameObject.SetActive(false);
        Assert.False(keep.IsRunning);

        var other = new GameObject("o").AddComponent<Host>();
        var onDestroyed = other.StartRoutine(Loop());
        // The handle reports the stop before any further step is taken.
        Object.Destroy(other.gameObject);
        Assert.False(onDestroyed.IsRunning);
        // Read once all three routines are stopped, so any later tick comes from one that still
        // runs.
        int before = ticks;
        f.Engine.StepFrames(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Due_routines_resume_in_start_order_whatever_they_wait_for_and_changes_in_the_phase_apply_next_frame()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        // Declared before Spawner, which captures it. The real handle is assigned before frame 1,
        // when Spawner first uses it.
        RoutineHandle victim = default;
        IEnumerator<Wait> Waiter(string name, Wait w)
        {
            yield return w;
            log.Add($"{name}@{Time.frameCount}");
        }
        IEnumerator<Wait> Spawner()
        {
            yield return Wait.NextFrame;
            log.Add($"spawner@{Time.frameCount}");
            // The victim is due in this same pass but comes later in it, so stopping it here must
            // keep it from resuming.
            victim.Stop();
            // A wait of zero seconds is due at once, yet a routine started during the pass first
            // resumes in the next frame.
            h.StartRoutine(Waiter("spawned", Wait.Seconds(0f)));
        }
        // Started in this order at frame 0; all four are due in frame 1.
        h.StartRoutine(Waiter("seconds", Wait.Seconds(1 / 120f)));
        h.StartRoutine(Spawner());
        victim = h.StartRoutine(Waiter("victim", Wait.NextFrame));
        h.StartRoutine(Waiter("until", Wait.Until(() => true)));
        h.StartRoutine(Waiter("frames", Wait.Frames(1)));
        f.Engine.StepFrames(2);
        // The order is that of the StartRoutine calls, not of the kinds of wait.
        Assert.Equal(new[] { "seconds@1", "spawner@1", "until@1", "frames@1", "spawned@2" }, log);
        Assert.False(victim.IsRunning);
        Assert.Equal(0, f.Engine.Routines.Count);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_the_engine_goes_on()
    {
        using var f = new EngineFixture();
        var h = new GameObject("h").AddComponent<Host>();
        // Throws when it resumes in frame 1, not inside StartRoutine.
        IEnumerator<Wait> Bad() { yield return Wait.NextFrame; throw new InvalidOperationException("kaput"); }
        // A failure in the nested routine ends this one too, so its entry must never appear.
        IEnumerator<Wait> Outer() { yield return Wait.For(Bad()); h.Journal.Add("outer resumed"); }
        IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                h.Journal.Add($"tick@{Time.frameCount}");
                yield return Wait.NextFrame;
            }
        }
        var handle = h.StartRoutine(Bad());
        var outer = h.StartRoutine(Outer());
        // Started after the throwing ones: the pass goes on to it in the very frame they throw.
        h.StartRoutine(Ticker());
        f.Engine.StepFrames(3);
        Assert.False(handle.IsRunning);
        Assert.False(outer.IsRunning);
        Assert.DoesNotContain("outer resumed", h.Journal);
        // Bad runs twice, once directly and once nested. Two errors therefore mean one per throw,
        // with none added for the parent.
        Assert.Equal(2, f.Engine.Log.Capture.Lines.Count(e => e.Type == LogType.Error && e.Message.Contains("kaput", StringComparison.Ordinal)));
        Assert.Equal(new[] { "tick@0", "tick@1", "tick@2", "tick@3" }, h.Journal.Where(j => j.StartsWith("tick", StringComparison.Ordinal)));
        Assert.Contains("late@3", h.Journal);
    }

    [Fact]
    public void Await_in_main_thread_code_resumes_on_the_main_thread_in_a_later_frame()
    {
        using var f = new EngineFixture();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedThread = -1, resumedFrame = -1;
        // Keeps SetResult from running the continuation directly on the worker thread.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Flow()
        {
            await tcs.Task;
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.frameCount;
        }
        // Started through Engine.Run so that the await begins in code run by the engine, which is
        // what brings the continuation back to this thread.
        f.Engine.Run(() => _ = Flow());
        var worker = new Thread(() => tcs.SetResult());
        worker.Start();
        // Waiting for the worker means the task is complete before the first step, so the frame of
        // the resume is certain.
        worker.Join();
        Assert.True(f.Engine.RunUntil(() => resumedFrame > 0, 1f));
        Assert.Equal(mainThread, resumedThread);
        // The task was completed at frame 0, and the continuation runs only in the first step
        // after that.
        Assert.Equal(1, resumedFrame);
    }
}
