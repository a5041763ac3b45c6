/*
 * Checks tweens as the running engine drives them, on GameObjects and transforms instead of a
 * hand-stepped manager. Each test creates an EngineFixture before anything else: the static Tweens
 * calls and the transform extensions are given no engine, yet their tweens show up in
 * f.Engine.Tweens. StepFrames or RunFor then moves time on. The tests cover the tweens' place
 * within a frame, the time scale, destroyed objects, failing callbacks and a complete sequence.
 */
using System.Numerics;
using Snackwick.Engine.Tests.Core;
using Snackwick.Engine.Tweening;

namespace Snackwick.Engine.Tests.Tweening;

public class EngineTweenTests
{
    /// <summary>
    /// Writes down the tweened value at both callbacks of a frame, so the journal shows on which
    /// side of them the tween changed it.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public List<string> Journal = new();
        public float Value;
        protected override void Update() => Journal.Add($"update:{Value}");
        protected override void LateUpdate() => Journal.Add($"late:{Value}");
    }

    [Fact]
    public void Transform_tweens_start_by_themselves_and_run_between_update_and_late_update()
    {
        using var f = new EngineFixture();
        var go = new GameObject("mover");
        var m = go.AddComponent<Mover>();
        Tweens.To(m, static o => ((Mover)o).Value, static (o, v) => ((Mover)o).Value = v, 1f, 0.5f).SetEase(Ease.Linear);
        var move = go.transform.TweenMove(new Vector3(3f, 0f, 0f), 0.5f);
        f.Engine.StepFrames(2, 0.25f);
        Assert.Equal(new Vector3(3f, 0f, 0f), go.transform.position);
        Assert.False(move.IsActive);
        // The value differs between update and late update of the same frame, and the next update
        // still sees the late value. That pins the tween pass between the two.
        Assert.Equal(new[] { "update:0", "late:0.5", "update:0.5", "late:1" }, m.Journal);
    }

    [Fact]
    public void Real_time_tweens_ignore_the_engine_time_scale()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.TweenLocalMove(Vector3.One, 1f).SetEase(Ease.Linear).SetUpdate(realTime: true);
        b.TweenLocalMove(Vector3.One, 1f).SetEase(Ease.Linear);
        Time.timeScale = 0.25f;
        // Four frames of 0.25 s are one real second, which finishes the first tween; the scaled
        // one has seen only 0.25 s.
        f.Engine.StepFrames(4, 0.25f);
        Assert.Equal(Vector3.One, a.localPosition);
        Assert.Equal(0.25f, b.localPosition.X, 4);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_and_killing_by_transform_can_complete_them()
    {
        using var f = new EngineFixture();
        var doomed = new GameObject("doomed");
        var kept = new GameObject("kept").transform;
        int completes = 0;
        doomed.transform.TweenScale(2f, 1f).OnComplete(() => completes++);
        // One tween of the doomed object stands alone and one is a sequence child, so both ways of
        // being driven are tested.
        var inSequence = Tweens.Sequence().Append(doomed.transform.TweenLocalMove(Vector3.One, 1f).SetEase(Ease.Linear));
        kept.TweenLocalRotate(new Vector3(0f, 0f, 90f), 1f).SetEase(Ease.Linear);
        kept.TweenPunchScale(new Vector3(0.2f), 1f);
        f.Engine.StepFrames(1, 0.1f);
        Object.Destroy(doomed);
        // Read before any further frame, so a single write by a tween after the destruction would
        // show in the comparison below.
        var stopped = doomed.transform.localPosition;
        f.Engine.StepFrames(2, 0.1f);
        Assert.Equal(0, completes);
        Assert.Equal(stopped, doomed.transform.localPosition);
        // Killed by hand so that the sequence cannot be part of the count; the two tweens left are
        // the rotation and the punch of the kept object.
        inSequence.Kill();
        Assert.Equal(2, f.Engine.Tweens.ActiveCount);

        // Completing puts each tween at its own end: the rotation at 90 degrees, the punch back at
        // the scale it started from.
        Assert.Equal(2, kept.KillTweens(complete: true));
        Assert.Equal(90f, kept.localEulerAngles.Z, 2);
        Assert.Equal(Vector3.One, kept.localScale);
        Assert.False(Tweens.IsTweening(kept));
    }

    [Fact]
    public void A_throwing_tween_callback_is_logged_and_the_frame_goes_on()
    {
        using var f = new EngineFixture();
        var t = new GameObject("t").transform;
        t.TweenLocalMove(Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Shares the transform with the failing tween but animates the scale, and has to reach its
        // end although the exception comes halfway through it.
        var other = t.TweenScale(3f, 0.2f);
        f.Engine.RunFor(0.5f, 0.05f);
        Assert.Contains(f.Engine.Log.Capture.Lines, l => l.Type == LogType.Exception && l.Message.Contains("boom"));
        Assert.Equal(new Vector3(3f), t.localScale);
    }

    [Fact]
    public void Landing_sequence_jumps_turns_scales_then_punches_back_to_its_scale()
    {
        using var f = new EngineFixture();
        var item = new GameObject("item").transform;
        const float d = 0.4f;
        var target = new Vector3(0f, 0.5f, 2f);
        float maxY = 0f;
        // Join starts an item together with the one appended before it: jump and scale run from 0
        // to 0.4 s, the turn from 0 to 0.2 s, the punch from 0.4 to 0.6 s. The punch is created
        // while the scale is still 1, so it has to read its start value when it begins; otherwise
        // it would return to 1 and not to 0.5.
        Tweens.Sequence()
            .Append(item.TweenLocalJump(target, 1f, 1, d))
            .Join(item.TweenLocalRotate(new Vector3(0f, 180f, 0f), d * 0.5f))
            .Join(item.TweenScale(new Vector3(0.5f), d))
            .Append(item.TweenPunchScale(new Vector3(0.3f, -0.3f, 0.3f), d * 0.5f, 3, 1f))
            .OnUpdate(() => maxY = MathF.Max(maxY, item.localPosition.Y));
        f.Engine.RunFor(0.35f, 0.01f);
        Assert.NotEqual(new Vector3(0.5f), item.localScale); // punching
        f.Engine.RunFor(0.5f, 0.01f);
        Assert.Equal(target, item.localPosition);
        Assert.Equal(180f, item.localEulerAngles.Y, 2);
        Assert.All(new[] { item.localScale.X, item.localScale.Y, item.localScale.Z }, s => Assert.Equal(0.5f, s, 5));
        // Halfway the straight path is at 0.25, and the arc adds 1 to give 1.25.
        Assert.InRange(maxY, 1.2f, 1.3f); // the arc peaks 1 above the rising straight path
        Assert.Equal(0, f.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Colour_tweens_interpolate_every_channel()
    {
        using var f = new EngineFixture();
        var c = Color.Clear;
        Tweens.To(() => c, v => c = v, Color.White, 1f).SetEase(Ease.Linear);
        // Two frames of 0.25 s are half the duration, and alpha has to move along with the colour
        // channels.
        f.Engine.StepFrames(2, 0.25f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
    }
}
