/*
 * Drives an Animator through a small state graph and checks the current state, the events and the
 * pose on the transform. Make builds the graph, and the tests set parameters and step the engine,
 * because transitions are taken during a step and not when a parameter is set. The rest pose is
 * the local position (1, 2, 3), which animated poses are measured against. The last test samples
 * the built-in clips directly, without an engine.
 */
using System.Numerics;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// The position is set before the Animator is added, so that it becomes the rest pose. Zero
    /// durations remove blending, so a state name can be checked straight after the step that
    /// switches to it. A live EngineFixture must exist first.
    /// </summary>
    private static Animator Make(out AnimatorController c)
    {
        var go = new GameObject("anim");
        go.transform.localPosition = new Vector3(1, 2, 3);
        var a = go.AddComponent<Animator>();
        c = new AnimatorController();
        c.AddState("Idle");
        c.AddState("Punch");
        c.AddState("Spin");
        c.AddState("Bounce");
        c.AddAnyStateTransition("Punch").When(AnimatorConditionMode.Trigger, "hit").duration = 0;
        // This transition has no parameter condition; it waits for Punch to reach its exit time.
        c.AddTransition("Punch", "Idle").AfterExit().duration = 0;
        c.AddTransition("Idle", "Spin").When(AnimatorConditionMode.If, "spinning").duration = 0;
        c.AddTransition("Spin", "Idle").When(AnimatorConditionMode.IfNot, "spinning").duration = 0;
        c.AddTransition("Idle", "Bounce").When(AnimatorConditionMode.Greater, "speed", 0.5f).duration = 0;
        a.runtimeAnimatorController = c;
        return a;
    }

    [Fact]
    public void A_trigger_is_used_once_and_an_exit_time_transition_returns()
    {
        using var f = new EngineFixture();
        var a = Make(out _);
        var entered = new List<string>();
        a.stateEntered += entered.Add;
        a.SetTrigger("hit");
        f.Engine.Step(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Punch"));
        // Taking the transition uses up the trigger; if it stayed set, the any-state transition
        // could fire Punch again.
        Assert.False(a.IsTriggerSet("hit"));
        f.Engine.StepFrames(5, 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));
        // The starting Idle is not in the list, so the Idle here is the return from Punch.
        Assert.Equal(new[] { "Punch", "Idle" }, entered);
    }

    [Fact]
    public void Bools_and_floats_drive_transitions_and_the_pose_sits_on_the_rest_pose()
    {
        using var f = new EngineFixture();
        var a = Make(out _);
        a.SetBool("spinning", true);
        // Three steps make 0.75 s, but the first goes to entering Spin, which leaves 0.5 s of
        // turning.
        f.Engine.StepFrames(3, 0.25f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Spin"));
        // Spin turns 360° a second around Y; 0.5 s in, the object faces backwards.
        Assert.True(Vector3.Distance(a.transform.forward, -Vector3.UnitZ) < 1e-3f, $"{a.transform.forward}");
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);

        a.SetBool("spinning", false);
        f.Engine.Step(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));
        // The threshold is 0.5, so 0.4 stays in Idle and 0.6 leaves it.
        a.SetFloat("speed", 0.4f);
        f.Engine.Step(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));
        a.SetFloat("speed", 0.6f);
        // One step enters Bounce and the next advances it, lifting Y above the rest height of 2.
        f.Engine.Step(0.15f);
        f.Engine.Step(0.15f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Bounce"));
        Assert.True(a.transform.localPosition.Y > 2f);
        Assert.Equal(1f, a.transform.localPosition.X, 5);
    }

    [Fact]
    public void Unknown_parameters_warn_and_disabling_restores_the_rest_pose()
    {
        using var f = new EngineFixture();
        var a = Make(out _);
        Assert.False(a.GetBool("nope"));
        Assert.True(f.Engine.Log.Capture.Contains("has no parameter 'nope'", LogType.Warning));
        a.Play("Bounce", 0.5f);
        f.Engine.Step(0.01f);
        // The pose must have left the rest position first, or the check after disabling would
        // prove nothing.
        Assert.NotEqual(new Vector3(1, 2, 3), a.transform.localPosition);
        a.enabled = false;
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
    }

    [Fact]
    public void Stock_clips_loop_or_hold_their_last_pose()
    {
        var spin = AnimationClip.Builtin("Spin")!;
        var punch = AnimationClip.Builtin("Punch")!;
        Assert.True(spin.isLooping);
        // The two times are one full turn apart, so a looping clip gives the same rotation.
        Assert.Equal(spin.Sample(0.25f).Rotation.Y, spin.Sample(1.25f).Rotation.Y, 3);
        Assert.Equal(Vector3.One, punch.Sample(10f).Scale);
        Assert.Null(AnimationClip.Builtin("Nope"));
        Assert.Contains("Hop", AnimationClip.BuiltinNames);
    }
}
