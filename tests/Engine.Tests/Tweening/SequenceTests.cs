/*
 * Checks how a sequence lays out tweens, intervals and callbacks on one timeline and plays them as
 * a single tween. A child is first created in the manager like any other tween; passing it to
 * Append, Join or Insert hands it to the sequence, which drives it from then on and is the only
 * one of them counted as active. The tests step the manager by hand and read either values at
 * chosen times or the order of the notes in f.Log.
 */
using System.Numerics;
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_and_interval_place_items_on_the_timeline()
    {
        var f = new TweenFixture();
        var a = new Box();
        var s = f.Manager.Sequence()
            .Append(f.Value(10f, 1f).SetEase(Ease.Linear))                       // 0 – 1
            .Join(f.Position(new(4f, 0f, 0f), 0.5f).SetEase(Ease.Linear))         // 0 – 0.5
            .AppendInterval(0.5f)                                                // 1 – 1.5
            .Append(f.Value(20f, 1f).SetEase(Ease.Linear))                       // 1.5 – 2.5
            .Insert(0.25f, f.Manager.To(a, static b => ((Box)b).Value, static (b, v) => ((Box)b).Value = v, 1f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(2.5f, s.Duration, 4);

        // Frames of 0.25 s add up without rounding, so the first check can compare exactly: 10 *
        // 0.25 = 2.5, 4 * 0.5 = 2, and the inserted tween is only just at its start.
        f.Run(0.25f, dt: 0.25f);
        Assert.Equal((2.5f, 2f, 0f), (f.Box.Value, f.Box.Position.X, a.Value));
        f.Run(0.25f, dt: 0.25f);
        Assert.Equal(5f, f.Box.Value, 3);
        Assert.Equal(4f, f.Box.Position.X, 3);
        Assert.Equal(0.5f, a.Value, 3);
        f.Run(0.75f, dt: 0.25f); // inside the interval
        Assert.Equal(10f, f.Box.Value, 3);
        Assert.Equal(1f, a.Value, 3);
        f.Run(0.75f, dt: 0.25f); // the second value tween starts from where the first ended
        Assert.Equal(15f, f.Box.Value, 3);
        f.Run(0.5f, dt: 0.25f);
        Assert.Equal(20f, f.Box.Value, 3);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Callbacks_and_child_events_fire_in_timeline_order()
    {
        var f = new TweenFixture();
        f.Manager.Sequence()
            .OnStart(f.Note("seq start"))
            .AppendCallback(f.Note("cb 0"))
            .Append(f.Value(1f, 0.5f).OnStart(f.Note("a start")).OnComplete(f.Note("a done")))
            .AppendCallback(f.Note("cb 0.5"))
            .InsertCallback(0.25f, f.Note("cb 0.25"))
            .Append(f.Value(2f, 0.5f).OnStart(f.Note("b start")).OnComplete(f.Note("b done")))
            .OnComplete(f.Note("seq done")).OnKill(f.Note("seq kill"));
        f.Run(1.2f, dt: 0.05f);
        // InsertCallback is called late but sorts by its time, 0.25. Where several events share a
        // time, as at 0.5, they fire in the order they were added: the first child completes, then
        // the callback runs, then the second child starts.
        Assert.Equal(new[]
        {
            "seq start", "cb 0", "a start", "cb 0.25", "a done", "cb 0.5", "b start", "b done", "seq done", "seq kill",
        }, f.Log);
    }

    [Fact]
    public void A_sequence_run_in_one_large_step_fires_everything_once_and_ends_at_the_last_value()
    {
        var f = new TweenFixture();
        int calls = 0;
        f.Manager.Sequence()
            .Append(f.Value(5f, 0.3f))
            .AppendCallback(() => calls++)
            .Append(f.Value(8f, 0.3f));
        // One frame of 10 s passes the whole 0.6 s timeline, so the callback at 0.3 s must be
        // neither skipped nor repeated.
        f.Step(1, 10f);
        Assert.Equal(1, calls);
        Assert.Equal(8f, f.Box.Value);
    }

    /// <summary>
    /// At 1.25 s a restarted loop is 0.25 s in, giving 2.5, and has passed the callback again. A
    /// yoyo loop runs backwards and stands at 0.75 s, giving 7.5. By 2 s it has passed the callback
    /// in reverse, and the count is still 1: callbacks do not fire on the way back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f, 2)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f, 1)]
    [InlineData(LoopType.Yoyo, 2f, 0f, 1)]
    public void Sequence_loops_rewind_or_reverse_their_children(LoopType type, float at, float expected, int callbackCalls)
    {
        var f = new TweenFixture();
        int calls = 0;
        f.Manager.Sequence()
            .Append(f.Value(5f, 0.5f).SetEase(Ease.Linear))
            .Append(f.Value(10f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => calls++)
            .SetLoops(2, type);
        f.Run(at);
        Assert.Equal(expected, f.Box.Value, 3);
        Assert.Equal(callbackCalls, calls);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_children_leave_the_manager()
    {
        var f = new TweenFixture();
        var child = f.Value(10f, 1f);
        var s = f.Manager.Sequence().Append(child).Append(f.Position(Vector3.One, 1f)).SetTarget(f.Box);
        f.Run(0.1f);
        Assert.Equal(1, f.Manager.ActiveCount);
        child.Kill(complete: true); // a child is driven by its sequence, never completed on its own
        Assert.False(child.IsActive);

        // The count is 1 because only the sequence is matched, although its children animate the
        // same box.
        Assert.Equal(1, f.Manager.Kill(f.Box));
        Assert.False(s.IsActive);
        f.Run(0.5f);
        // The second child would have started at 1 s, so a position still at zero shows that it
        // was never driven.
        Assert.Equal(Vector3.Zero, f.Box.Position);
        Assert.Equal(0, f.Manager.ActiveCount);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay()
    {
        var f = new TweenFixture();
        int calls = 0;
        f.Manager.DelayedCall(0.5f, () => calls++);
        // Checked 0.05 s before the delay ends, to stay clear of rounding in the summed frames.
        // The later run goes far past it to show that the call does not repeat.
        f.Run(0.45f);
        Assert.Equal(0, calls);
        f.Run(1f);
        Assert.Equal(1, calls);
    }
}
