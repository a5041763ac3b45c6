/*
 * Checks the clock of single tweens: when they start, what value they have at a given time, which
 * callbacks fire and when they die. Tests create a tween in TweenFixture's manager, configure it
 * with chained Set and On calls, which take effect because the tween begins only with a later
 * update, and then move time with Run or Step. Most expected values come from a linear ease, so
 * they are simply start plus range times elapsed time over duration.
 */
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void A_tween_starts_by_itself_reaches_its_end_on_time_and_dies()
    {
        var f = new TweenFixture();
        f.Box.Value = 2f;
        var t = f.Value(12f, 1f).SetEase(Ease.Linear).OnComplete(f.Note("complete")).OnKill(f.Note("kill"));
        f.Run(0.5f);
        // From 2 to 12, half the time gives 2 + 10 * 0.5 = 7.
        Assert.Equal(7f, f.Box.Value, 3);
        Assert.True(t.IsPlaying);
        Assert.Equal(0.5f, t.Elapsed, 3);
        f.Run(0.5f);
        // Compared without a tolerance, unlike the midpoint: the tween must land on its end value
        // itself.
        Assert.Equal(12f, f.Box.Value);
        Assert.False(t.IsActive);
        Assert.Equal(new[] { "complete", "kill" }, f.Log);
        Assert.Equal(0, f.Manager.ActiveCount);
    }

    [Fact]
    public void The_default_ease_applies_when_none_is_set()
    {
        var f = new TweenFixture();
        f.Value(1f, 1f);
        f.Run(0.5f);
        // The expected value is taken from the manager's own default, so the test does not depend
        // on which ease that is.
        Assert.Equal(Eases.Evaluate(f.Manager.DefaultEase, 0.5f), f.Box.Value, 3);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_reads_it_when_the_delay_ends()
    {
        var f = new TweenFixture();
        f.Value(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(f.Note("start"));
        f.Run(0.25f);
        f.Box.Value = 4f; // changed during the delay: the tween starts from here
        f.Run(0.25f);
        Assert.Empty(f.Log);
        // Now 0.5 s past the delay: halfway from 4 to 10 is 7. Had the start been read at
        // creation, it would be 5.
        f.Run(0.5f);
        Assert.Equal(new[] { "start" }, f.Log);
        Assert.Equal(7f, f.Box.Value, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_zero_or_negative_duration_completes_on_the_first_update_with_each_callback_once(float duration)
    {
        var f = new TweenFixture();
        f.Value(5f, duration).SetLoops(3)
            .OnStart(f.Note("start")).OnUpdate(f.Note("update")).OnStepComplete(f.Note("step"))
            .OnComplete(f.Note("complete")).OnKill(f.Note("kill"));
        // One frame runs all three loops: the step callback fires once per loop, the others once.
        // The three frames after it must add nothing.
        f.Step(1, 0.016f);
        Assert.Equal(5f, f.Box.Value);
        f.Step(3, 0.016f);
        Assert.Equal(new[] { "start", "update", "step", "step", "step", "complete", "kill" }, f.Log);
    }

    /// <summary>
    /// Yoyo at 1.25 s is a quarter into the way back: 10 - 2.5 = 7.5. Incremental at 1.5 s has one
    /// full loop behind it: 10 + 5 = 15. After three loops yoyo ends at 10, because the last one
    /// runs forwards.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Incremental, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    public void Loops_replay_mirror_or_accumulate(LoopType type, float at, float expected)
    {
        var f = new TweenFixture();
        f.Value(10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        f.Run(at);
        Assert.Equal(expected, f.Box.Value, 2);
    }

    /// <summary>
    /// An even number of yoyo loops ends at the start value, so 4 loops give 0; incremental gives 4
    /// * 10 = 40.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Incremental, 40f)]
    public void Loops_fire_one_step_per_loop_and_complete_once(LoopType type, float end)
    {
        var f = new TweenFixture();
        int steps = 0, completes = 0;
        var t = f.Value(10f, 0.5f).SetEase(Ease.Linear).SetLoops(4, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // 1.6 s is 3.2 loops of 0.5 s, so three are complete and the fourth is running.
        f.Run(1.6f);
        Assert.Equal(3, steps);
        Assert.Equal(3, t.CompletedLoops);
        f.Run(1f);
        Assert.Equal(4, steps);
        Assert.Equal(1, completes);
        Assert.Equal(end, f.Box.Value, 3);
    }

    [Fact]
    public void Forever_loops_never_complete_and_a_large_step_lands_where_small_steps_would()
    {
        var small = new TweenFixture();
        var large = new TweenFixture();
        int steps = 0;
        small.Value(1f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        large.Value(1f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Both managers advance 5 s, one in 100 frames and one in a single frame. 5 / 0.3 is
        // 16.67, so 16 loops have ended and the seventeenth is running forwards.
        small.Step(100, 0.05f);
        large.Step(1, 5f);
        Assert.Equal(small.Box.Value, large.Box.Value, 3);
        Assert.Equal(16, steps);
        Assert.Equal(1, small.Manager.ActiveCount);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_time_scale_and_scaled_ones_follow_it()
    {
        var f = new TweenFixture();
        var scaled = new Box();
        f.Value(1f, 1f).SetEase(Ease.Linear).SetUpdate(realTime: true);
        f.Manager.To(scaled, static b => ((Box)b).Value, static (b, v) => ((Box)b).Value = v, 1f, 1f).SetEase(Ease.Linear);
        // 50 frames make 0.5 s of real time but 0.25 s of scaled time.
        f.Step(50, 0.01f, timeScale: 0.5f);
        Assert.Equal(0.5f, f.Box.Value, 3);
        Assert.Equal(0.25f, scaled.Value, 3);
        // With a scale of 0 only the real-time tween moves on, by 10 * 0.01 = 0.1.
        f.Step(10, 0.01f, timeScale: 0f);
        Assert.Equal(0.6f, f.Box.Value, 3);
        Assert.Equal(0.25f, scaled.Value, 3);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        var f = new TweenFixture();
        var t = f.Value(1f, 1f).SetEase(Ease.Linear);
        f.Run(0.25f);
        t.Pause();
        // The pause is longer than the time the tween had left, so it would have finished if
        // paused time counted. After Play it goes on from 0.25 without catching up.
        f.Run(1f);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0.25f, f.Box.Value, 3);
        t.Play();
        f.Run(0.25f);
        Assert.Equal(0.5f, f.Box.Value, 3);
    }

    [Fact]
    public void Relative_and_from_are_resolved_against_the_value_at_start()
    {
        var f = new TweenFixture();
        f.Box.Value = 3f;
        // The end is an offset here: 3 + 2 = 5.
        f.Value(2f, 1f).SetEase(Ease.Linear).SetRelative();
        f.Run(1f);
        Assert.Equal(5f, f.Box.Value, 3);

        // From makes the given value the start and the box's current value, 5, the end.
        f.Value(0f, 1f).SetEase(Ease.Linear).From();
        // A frame of no length is enough to start the tween and write its start value.
        f.Step(1, 0f);
        Assert.Equal(0f, f.Box.Value, 3); // jumps to the from value at once
        f.Run(1f);
        Assert.Equal(5f, f.Box.Value, 3);
    }

    [Fact]
    public void Plain_getter_and_setter_tweens_work_without_a_target()
    {
        var f = new TweenFixture();
        float scale = 1f;
        // The getter and setter touch only the local variable. SetTarget merely ties the tween to
        // the box, which is how the manager finds it by target below.
        f.Manager.To(() => scale, v => scale = v, 3f, 0.5f).SetEase(Ease.Linear).SetTarget(f.Box);
        f.Run(0.25f);
        Assert.Equal(2f, scale, 3);
        Assert.True(f.Manager.IsTweening(f.Box));
    }
}
