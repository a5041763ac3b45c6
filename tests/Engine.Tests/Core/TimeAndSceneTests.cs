/*
 * Checks the engine's clocks, fixed steps, scene loading and transform maths by stepping a
 * headless engine with chosen frame lengths. Scaled time drives the fixed steps, while
 * realtimeSinceStartup counts the full length of each frame. Scene loads and unloads are only
 * requested by their calls and are carried out in a step, so the tests step between the request
 * and the check. Positions and rotations are mostly compared by distance within a small tolerance.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

public class TimeAndSceneTests
{
    /// <summary>
    /// Counts FixedUpdate calls, and also serves as a plain host for routines in the scene tests.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

    /// <summary>
    /// Fifty steps in a second mean 0.02 s each. Scale 2 passes two seconds of game time and gives
    /// 100, and scale 0 passes none.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 50)]
    [InlineData(2f, 1f, 100)]
    [InlineData(0f, 1f, 0)]
    public void Fixed_steps_follow_scaled_time(float scale, float seconds, int expected)
    {
        using var f = new EngineFixture();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        Time.timeScale = scale;
        // Frames of 0.01 s are shorter than a fixed step, so the remainder has to carry over from
        // one frame to the next.
        f.Engine.RunFor(seconds, 1 / 100f);
        // One step either way allows for rounding in the summed frame times.
        Assert.InRange(c.Count, expected - 1, expected + 1);
    }

    private sealed class StepLog : IEngineSystem
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The number of steps is announced before the first one runs, so it has to be worked out
        /// in advance.
        /// </summary>
        void IEngineSystem.BeforeFixedSteps(int steps) => Calls.Add($"before {steps}");
        void IEngineSystem.FixedStep(float dt) => Calls.Add("step");
        void IEngineSystem.AfterFixedSteps() => Calls.Add("after");
    }

    [Fact]
    public void A_frames_fixed_steps_are_bracketed_once_and_a_frame_without_any_hears_nothing()
    {
        using var f = new EngineFixture();
        var log = f.Engine.Add(new StepLog());
        // 0.01 s is less than one fixed step, so neither bracket call is made.
        f.Engine.Step(0.01f);
        Assert.Empty(log.Calls);
        f.Engine.Step(0.01f);
        // The step before this brought the sum to 0.02 s and used it up. These 0.05 s hold two
        // steps and leave 0.01 s over.
        f.Engine.Step(0.05f);
        Assert.Equal(new[] { "before 1", "step", "after", "before 2", "step", "step", "after" }, log.Calls);
    }

    [Fact]
    public void A_long_frame_is_capped_and_fixed_catch_up_is_bounded()
    {
        using var f = new EngineFixture();
        var c = new GameObject("c").AddComponent<FixedCounter>();
        f.Engine.Step(5f);
        // Game time is cut to a third of a second, while real time below keeps all 5 s.
        Assert.Equal(1f / 3f, Time.deltaTime, 4);
        Assert.Equal(5f, Time.realtimeSinceStartup, 4);
        // A third of a second would hold 16 steps of 0.02 s, so 8 shows a separate limit on steps
        // per frame.
        Assert.Equal(8, c.Count);
    }

    [Fact]
    public void Wall_clock_is_injectable_and_stepped_by_default()
    {
        var start = new DateTime(2026, 5, 1, 8, 0, 0);
        using (var f = new EngineFixture(new EngineOptions { StartTime = start }))
        {
            // Each 0.5 s frame is longer than the cap on game time, so the clock can show the full
            // 2 s only by following real time.
            f.Engine.RunFor(2f, 0.5f);
            Assert.Equal(start.AddSeconds(2), Time.Now);
        }
        var fixedNow = new DateTime(2030, 1, 1);
        using var g = new EngineFixture(new EngineOptions { WallClock = () => fixedNow });
        // The supplied function answers without any step being taken.
        Assert.Equal(fixedNow, Time.Now);
    }

    [Fact]
    public void Scenes_load_additively_in_order_and_unload()
    {
        using var f = new EngineFixture();
        var s = f.Engine.Scenes;
        // The function builds the scene's objects when the scene is loaded; the number is what the
        // load and unload calls ask for.
        s.Register(0, "Main", _ => new GameObject("main-root"));
        s.Register(1, "Level1", _ => new GameObject("level-root"));
        var events = new List<string>();
        s.sceneLoaded += (sc, _) => events.Add($"loaded {sc.name}");
        s.sceneUnloaded += sc => events.Add($"unloaded {sc.name}");

        var main = s.LoadSceneAsync(0);
        // The call only queues the load; the step below carries it out.
        Assert.False(main.isDone);
        f.Engine.Step(1 / 60f);
        Assert.True(main.isDone && main.succeeded);
        Assert.Equal("Main", s.GetActiveScene().name);

        var lvl = s.LoadSceneAsync(1);
        f.Engine.Step(1 / 60f);
        Assert.Equal(new[] { "Main", "Level1" }, Enumerable.Range(0, s.sceneCount).Select(i => s.GetSceneAt(i).name));
        // Loading a second scene additively must leave the first one active.
        Assert.Equal("Main", s.GetActiveScene().name);
        Assert.Equal("level-root", lvl.scene!.GetRootGameObjects().Single().name);

        s.UnloadSceneAsync(1);
        f.Engine.Step(1 / 60f);
        Assert.Null(GameObject.Find("level-root"));
        Assert.Equal(new[] { "loaded Main", "loaded Level1", "unloaded Level1" }, events);
    }

    [Fact]
    public void A_routine_can_wait_for_a_load_and_an_unknown_index_fails_with_an_error()
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register(1, "Level1", _ => new GameObject("l"));
        var host = new GameObject("host").AddComponent<FixedCounter>();
        var results = new List<bool>();
        IEnumerator<Wait> Load(int index)
        {
            var op = SceneManager.LoadSceneAsync(index);
            // The wait must also end when the load fails, or index 7 would never add its result.
            yield return Wait.For(op);
            results.Add(op.succeeded);
        }
        host.StartRoutine(Load(1));
        host.StartRoutine(Load(7));
        f.Engine.StepFrames(3);
        Assert.Equal(new[] { true, false }, results);
        // An unknown index shows up as a logged error and a failed operation, not as an exception.
        Assert.True(f.Engine.Log.Capture.Contains("build index 7 is not registered", LogType.Error));
    }

    [Fact]
    public void Kept_objects_survive_a_single_load()
    {
        using var f = new EngineFixture();
        // Both objects are made while scene A is being built, and only the marked one may outlive
        // it.
        f.Engine.Scenes.Register(0, "A", _ => { var k = new GameObject("kept"); Object.DontDestroyOnLoad(k); new GameObject("gone"); });
        f.Engine.Scenes.Register(1, "B", _ => new GameObject("b"));
        f.Engine.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
        f.Engine.Step(1 / 60f);
        // A single load replaces scene A, which takes the unmarked object with it.
        f.Engine.Scenes.LoadSceneAsync(1, LoadSceneMode.Single);
        f.Engine.Step(1 / 60f);
        Assert.NotNull(GameObject.Find("kept"));
        Assert.Null(GameObject.Find("gone"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_values()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // The parent is moved, scaled and turned, so keeping a child's world position needs all
        // three to be undone.
        parent.transform.rotation = Quat.Euler(0, 90, 0);

        var a = new GameObject("a");
        a.transform.position = new Vector3(1, 2, 3);
        a.transform.SetParent(parent.transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), a.transform.position);

        var b = new GameObject("b");
        b.transform.localPosition = new Vector3(1, 0, 0);
        b.transform.SetParent(parent.transform, worldPositionStays: false);
        // The local value is left untouched in this mode, so it can be compared exactly.
        Assert.Equal(new Vector3(1, 0, 0), b.transform.localPosition);
        // Local +X of a parent turned 90° about Y points along world -Z, scaled by 2.
        AssertNear(new Vector3(10, 0, -2), b.transform.position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // Different angles can describe the same rotation, so the test compares where each
        // rotation takes the three axes, not the angles.
        var back = Quat.Euler(Quat.ToEuler(q));
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertNear(Vector3.Transform(axis, q), Vector3.Transform(axis, back));
    }

    [Fact]
    public void Euler_y_turns_forward_towards_right()
    {
        // Fixes the direction of turn: a positive angle about Y takes +Z to +X.
        var fwd = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0));
        AssertNear(Vector3.UnitX, fwd);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
