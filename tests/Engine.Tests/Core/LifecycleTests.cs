using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Handlers_run_in_frame_order_and_start_precedes_first_update()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        // Awake/OnEnable ran inside AddComponent before the journal was attached; track frames from here.
        f.Engine.Step(1 / 60f);
        // Start is absent from the second frame's entries, which shows that it runs once, ahead of
        // the first Update.
        f.Engine.Step(1 / 60f);
        Assert.Equal(new[] { "p.Start@1", "p.Update@1", "p.LateUpdate@1", "p.Update@2", "p.LateUpdate@2" }, journal);
    }

    [Fact]
    public void Built_objects_awake_after_the_builder_wired_them()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var template = new Template("t", () =>
        {
            var root = new GameObject("root");
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            root.AddComponent<Probe>().Journal = journal;
            var c = child.AddComponent<Probe>();
            c.Journal = journal;
            // The tag is set after AddComponent, yet the Awake entry below reads "c": inside a
            // template, Awake waits until the builder has returned. Were it run within
            // AddComponent, it would see neither this tag nor the journal.
            c.Tag = "c";
            journal.Add("built");
            return root;
        });
        var made = Object.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.NotNull(made);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made!.transform.position);
        Assert.Equal(new[] { "built", "p.Awake@0", "p.OnEnable@0", "c.Awake@0", "c.OnEnable@0" }, journal);
    }

    [Fact]
    public void A_template_that_throws_leaves_nothing_behind()
    {
        using var f = new EngineFixture();
        var bad = new Template("bad", () =>
        {
            var go = new GameObject("half");
            go.AddComponent<Probe>();
            throw new InvalidOperationException("boom");
        });
        // The builder's exception does not reach the caller: Instantiate returns null, the
        // half-built object can't be found by name, and the failure goes to the log as an error.
        Assert.Null(Object.Instantiate(bad));
        Assert.Null(GameObject.Find("half"));
        Assert.True(f.Engine.Log.Capture.Contains("Building template bad failed", LogType.Error));
    }

    [Fact]
    public void Destroyed_object_stops_at_once_and_is_torn_down_at_frame_end()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        f.Engine.Step(1 / 60f);
        // Drops the entries of the first frame so that only the effects of Destroy remain.
        journal.Clear();
        Object.Destroy(root);
        Assert.True(root.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(new[] { "p.OnDisable@1" }, journal);
        f.Engine.Step(1 / 60f);
        Assert.Equal(new[] { "p.OnDisable@1", "p.OnDestroy@2" }, journal);
    }

    [Fact]
    public void Destroy_after_delay_uses_scaled_time()
    {
        using var f = new EngineFixture();
        var go = new GameObject("x");
        Object.Destroy(go, 1f);
        Time.timeScale = 2f;
        // At time scale 2 each step advances 2/60 s: 29 steps give about 0.97 s, short of the 1 s
        // delay, and 31 give about 1.03 s. Stopping on either side of step 30 keeps rounding at
        // exactly 1 s out of the result.
        f.Engine.StepFrames(29, 1 / 60f);
        Assert.False(go.IsDestroyed);
        f.Engine.StepFrames(2, 1 / 60f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.AddComponent<Probe>().Journal = journal;
        root.SetActive(false);
        // The child keeps its own active flag; only its effective state follows the parent, which
        // is why reactivating the parent is enough to enable it again.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        root.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable@0", "p.OnEnable@0" }, journal);
    }

    [Fact]
    public void An_object_created_inactive_awakes_on_first_activation()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var go = new GameObject("x");
        // The parent must be inactive before the component is added; otherwise Awake would run
        // inside AddComponent, before the journal is attached.
        go.transform.SetParent(parent.transform);
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        f.Engine.Step(1 / 60f);
        Assert.Empty(journal);
        parent.SetActive(true);
        f.Engine.Step(1 / 60f);
        // Activation runs Awake and OnEnable immediately, while the frame count is still 1; Start
        // waits for the following step.
        Assert.Equal(new[] { "p.Awake@1", "p.OnEnable@1", "p.Start@2", "p.Update@2", "p.LateUpdate@2" }, journal);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_others_keep_running()
    {
        using var f = new EngineFixture();
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("oops");
        var journal = new List<string>();
        var good = new GameObject("good").AddComponent<Probe>();
        good.Journal = journal;
        f.Engine.StepFrames(2);
        // An entry from frame 2 shows that the good probe still updates after the bad one has
        // already thrown in frame 1.
        Assert.Contains("p.Update@2", journal);
        Assert.True(f.Engine.Log.Capture.Contains("Probe.Update on 'bad' threw InvalidOperationException", LogType.Exception));
    }

    /// <summary>
    /// Target for SendMessage, which picks methods by name; the two fields show which method ran
    /// and with what argument.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public object? Got;
        public int Calls;
        public void Ping() => Calls++;
        public void Take(int value) => Got = value;
    }

    [Fact]
    public void SendMessage_finds_methods_with_and_without_argument()
    {
        using var f = new EngineFixture();
        var go = new GameObject("r");
        var r = go.AddComponent<Receiver>();
        Assert.Equal(1, go.SendMessage("Ping"));
        Assert.Equal(1, go.SendMessage("Take", 7));
        // An unknown name returns 0 handlers reached rather than throwing.
        Assert.Equal(0, go.SendMessage("Nope"));
        Assert.Equal(1, r.Calls);
        Assert.Equal(7, r.Got);
    }

    [Fact]
    public void Find_and_component_queries_respect_inactive_flag()
    {
        using var f = new EngineFixture();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(root.GetComponentInChildren<Receiver>());
        Assert.NotNull(root.GetComponentInChildren<Receiver>(includeInactive: true));
        Assert.Null(Object.FindObjectOfType<Receiver>());
        Assert.NotNull(Object.FindObjectOfType<Receiver>(includeInactive: true));
        // Unlike GameObject.Find, a lookup through the parent's transform also returns an inactive
        // child.
        Assert.Same(root.transform.Find("hidden"), hidden.transform);
    }

    private sealed class Busy : Behaviour
    {
        protected override void Update()
        {
            // Spins until the stopwatch reads 3 ms, giving the Update phase a known lower bound
            // for the timing test.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (sw.Elapsed.TotalMilliseconds < 3) { }
        }
    }

    [Fact]
    public void Step_timings_put_a_slow_frame_handler_in_the_update_phase()
    {
        using var f = new EngineFixture();
        new GameObject("busy").AddComponent<Busy>();
        f.Engine.StepFrames(3);
        var t = f.Engine.Timings;
        Assert.Equal(3, t.Frames);
        Assert.True(t.LastMs(EnginePhase.Update) >= 3, $"update {t.LastMs(EnginePhase.Update)} ms");
        // Other phases are compared with Update instead of a fixed limit, since their absolute
        // times depend on the machine.
        foreach (var phase in Enum.GetValues<EnginePhase>())
            if (phase != EnginePhase.Update) Assert.True(t.LastMs(phase) < t.LastMs(EnginePhase.Update), phase.ToString());
        Assert.InRange(t.LastTotalMs, t.LastMs(EnginePhase.Update), double.MaxValue);
    }
}
