/*
 * Checks the ways a tween can end before its time and what its handle does afterwards. A tween is
 * killed or completed through its handle, through the manager by target, from inside a callback,
 * by an exception in a callback, or because its target is reported gone. Finished tweens give
 * their storage back to a pool, so a Tween is a handle that must stop working once its storage
 * serves another tween. Several tests keep stepping after the end to show that nothing moves or
 * fires any more.
 */
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine.Tests.Tweening;

public class TweenKillTests
{
    /// <summary>
    /// A plain kill at 0.25 s leaves the value at 2.5 and fires only the kill callback. Completing
    /// first jumps to 10 and fires the step and complete callbacks before it.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, "kill")]
    [InlineData(true, 10f, "step,complete,kill")]
    public void Kill_stops_where_it_is_or_completes_first(bool complete, float expected, string log)
    {
        var f = new TweenFixture();
        var t = f.Value(10f, 1f).SetEase(Ease.Linear)
            .OnStepComplete(f.Note("step")).OnComplete(f.Note("complete")).OnKill(f.Note("kill"));
        f.Run(0.25f);
        t.Kill(complete);
        f.Run(1f);
        Assert.Equal(expected, f.Box.Value, 3);
        Assert.Equal(log, string.Join(",", f.Log));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_takes_only_that_targets_tweens()
    {
        var f = new TweenFixture();
        var other = new Box();
        f.Value(10f, 1f).SetEase(Ease.Linear);
        f.Position(new(1f, 2f, 3f), 1f);
        // Uses the same kind of getter and setter on another box, so only the target object tells
        // it apart.
        var survivor = f.Manager.To(other, static b => ((Box)b).Value, static (b, v) => ((Box)b).Value = v, 10f, 1f);
        f.Run(0.5f);

        Assert.Equal(2, f.Manager.Kill(f.Box, complete: true));
        Assert.Equal(10f, f.Box.Value);
        Assert.Equal(new(1f, 2f, 3f), f.Box.Position);
        Assert.True(survivor.IsActive);
        Assert.False(f.Manager.IsTweening(f.Box));
        // Nothing is left for this target, so a second kill finds 0 tweens.
        Assert.Equal(0, f.Manager.Kill(f.Box));
    }

    [Fact]
    public void A_tween_made_by_a_completion_during_kill_by_target_survives()
    {
        var f = new TweenFixture();
        Tween next = default;
        // The completion adds a tween for the same target while the kill is still under way. It
        // must be neither killed nor counted, hence the 1 below.
        f.Value(10f, 1f).OnComplete(() => next = f.Value(0f, 1f));
        Assert.Equal(1, f.Manager.Kill(f.Box, complete: true));
        Assert.True(next.IsActive);
    }

    [Fact]
    public void Completing_a_forever_loop_ends_its_current_loop()
    {
        var f = new TweenFixture();
        int completes = 0;
        var t = f.Value(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnComplete(() => completes++);
        f.Run(2.5f);
        // At 2.5 s the third loop is running. Completing goes to the end of that loop, 3 * 10 =
        // 30, and fires the complete callback that an endless loop would never reach by itself.
        t.Complete();
        Assert.Equal(30f, f.Box.Value, 3);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Old_handles_stay_inert_after_the_storage_is_reused()
    {
        var f = new TweenFixture();
        var old = f.Value(1f, 0.1f);
        f.Run(0.2f);
        old.Kill(); // killing a finished tween is harmless
        old.Complete();
        var fresh = f.Value(5f, 1f).SetEase(Ease.Linear); // reuses the pooled storage
        // These calls on the old handle must not reach the fresh tween, even though it sits in the
        // same storage.
        old.Kill();
        old.Pause();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsPlaying);
        Assert.NotEqual(old, fresh);
        // A handle that never had a tween accepts calls without throwing.
        default(Tween).Kill();
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void A_callback_may_kill_its_own_tween_or_start_new_ones()
    {
        var f = new TweenFixture();
        // Declared before the tween so that the callback can capture it; the handle is assigned by
        // the time the first update runs.
        Tween self = default;
        int updates = 0;
        self = f.Value(10f, 1f).OnUpdate(() => { updates++; if (updates == 2) self.Kill(); });
        // Starts a tween from within the manager's own update. The 0.5 s run leaves room for both
        // 0.1 s tweens to finish.
        f.Value(1f, 0.1f).OnComplete(() => f.Position(new(1, 1, 1), 0.1f).SetEase(Ease.Linear));
        f.Run(0.5f);
        Assert.Equal(2, updates);
        Assert.Equal(new(1, 1, 1), f.Box.Position);
        Assert.Equal(0, f.Manager.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_kills_only_its_tween_and_is_reported()
    {
        var f = new TweenFixture();
        var errors = new List<Exception>();
        // With a handler set, the exception goes there and does not escape from the update.
        f.Manager.OnError = errors.Add;
        var bad = f.Value(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = f.Position(new(2, 2, 2), 0.1f);
        f.Run(0.2f);
        // One error over 20 frames shows that the tween died at its first throw.
        Assert.Single(errors);
        Assert.False(bad.IsActive);
        Assert.Equal(new(2, 2, 2), f.Box.Position);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void Tweens_of_a_target_that_is_gone_are_killed_without_completing()
    {
        var f = new TweenFixture();
        bool gone = false;
        // The manager asks this hook about targets, so flipping the flag makes the box count as
        // gone without destroying anything.
        f.Manager.IsTargetGone = _ => gone;
        int completes = 0;
        f.Value(10f, 1f).OnComplete(() => completes++);
        f.Run(0.2f);
        float before = f.Box.Value;
        gone = true;
        f.Run(1f);
        Assert.Equal(before, f.Box.Value);
        Assert.Equal(0, completes);
        Assert.Equal(0, f.Manager.ActiveCount);
    }
}
