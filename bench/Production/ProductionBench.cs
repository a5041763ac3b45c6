/*
 * Runs the production line under several set-ups and prints timings for each. Run goes through
 * PhysicsThreads, then Headless, and opens windows only when DISPLAY is set. Each measurement
 * creates its own engine, builds a ProductionStage inside it, shows one location and lets the line
 * fill before timing anything, so that order has to be kept. Times are gathered per frame in a
 * list, sorted, and read by index for the median and the 95th percentile. Engines are disposed
 * before the next one is created, and preferences are not persisted, so runs do not hand saved
 * state on that way.
 */
using System.Diagnostics;
using Snackwick.Engine;
using Snackwick.Engine.Desktop;

namespace Snackwick.Bench.Production;

/// <summary>
/// The busiest line (five level-4 potato stations) at time scale 2: live bodies once it has settled,
/// the game-and-physics step per frame headless, the heap and the body count over 30 minutes of game
/// time, and, when a display is there, the median frame in the 540 × 960 window with a screenshot of
/// each line (written to the folder in SNACKWICK_SHOTS, else the temporary folder).
/// </summary>
public static class ProductionBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        Console.WriteLine($"production: physics on {PhysicsWorld.DefaultThreadCount} threads with the deterministic solver (the engine's default), fixed step 1/50 s, frames of 1/60 s, {Environment.ProcessorCount} cores");
        PhysicsThreads();
        Headless();
        // An empty DISPLAY counts as none, so the windowed part is skipped and the headless
        // figures still print.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            RealGameWindow.Run();
            Window();
        }
        else Console.WriteLine("production window: no DISPLAY (run under xvfb-run for the window figures and screenshots)");
    }

    /// <summary>The busiest line's engine-world step per fixed step, by thread count and solver.</summary>
    private static void PhysicsThreads()
    {
        int n = PhysicsWorld.DefaultThreadCount;
        // Comparing the pairs separates the cost of the deterministic solver from the gain of more
        // threads. With a default of one thread the last two entries repeat the first two.
        var configs = new List<(int Threads, bool Deterministic)> { (1, false), (1, true), (n, false), (n, true) };
        // Eight threads are tried only where there are that many processors and the default has
        // not covered them already.
        if (Environment.ProcessorCount >= 8 && n != 8) configs.Add((8, true));
        foreach (var (threads, deterministic) in configs)
        {
            using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
            engine.PhysicsWorld.threadCount = threads;
            engine.PhysicsWorld.deterministic = deterministic;
            engine.Screen.SetSize(540, 960);
            var stage = ProductionStage.Build(new[] { 4, 4, 4, 4, 4 });
            stage.Show(0);
            Time.timeScale = 2f;
            // 30 s of frames at time scale 2 make 60 s of game time, enough to fill the line
            // before sampling.
            engine.RunFor(30f, Frame);
            var steps = new List<double>();
            var stages = new Dictionary<string, double>();
            for (int i = 0; i < 900; i++)
            {
                engine.Step(Frame);
                // A frame covers 2/60 s of game time, or about 1.67 fixed steps of 1/50 s, so this
                // samples the latest step of each frame and not every step.
                steps.Add(engine.PhysicsWorld.lastStepMilliseconds);
                // Dividing each sample by the 900 frames while adding leaves the mean per stage in
                // the dictionary; a stage seen for the first time starts from 0.
                foreach (var (stageName, ms) in engine.PhysicsWorld.StageTimings())
                    stages[stageName] = stages.GetValueOrDefault(stageName) + ms / 900;
            }
            // Sorted ascending, 900 samples put the median at index 450 and the 95th percentile at
            // index 855.
            steps.Sort();
            // The censuses describe the scene more than the solver, so they are printed for the
            // single-threaded regular set-up, after the sampling so as not to disturb it.
            if (threads == 1 && !deterministic)
            {
                foreach (var kv in engine.PhysicsWorld.ContactCensus().OrderByDescending(kv => kv.Value).Take(6)) Console.WriteLine($"  contacts {kv.Value,4} {kv.Key}");
                var pairs = engine.PhysicsWorld.PairCensus();
                Console.WriteLine($"  broad-phase pairs: {pairs.Candidates} candidates ({pairs.Slots} slots), {pairs.Overlapping} overlapping, {pairs.Tested} tested, {pairs.Filtered} turned away");
                foreach (var kv in pairs.FilteredByName.OrderByDescending(kv => kv.Value).Take(4)) Console.WriteLine($"  turned away {kv.Value,5} {kv.Key}");
            }
            Console.WriteLine($"production physics step, {threads} thread(s), {(deterministic ? "deterministic" : "regular")} solver: " +
                              $"median {steps[steps.Count / 2]:F2} ms, p95 {steps[(int)(steps.Count * 0.95)]:F2} ms per fixed step ({engine.PhysicsWorld.BodyCount} bodies); stages: " +
                              string.Join(", ", stages.Where(kv => kv.Value >= 0.01).Select(kv => $"{kv.Key} {kv.Value:F2}")));
        }
    }

    private static void Headless()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        engine.Screen.SetSize(540, 960);
        var stage = ProductionStage.Build(new[] { 4, 4, 4, 4, 4 });
        stage.Show(0);
        Time.timeScale = 2f;
        engine.RunFor(30f, Frame);   // 60 s of game time: the line is full

        var sw = new Stopwatch();
        var times = new List<double>();
        // Read before the 600 timed frames, so the count belongs to the 60 s mark that the printed
        // line names.
        int bodies = engine.PhysicsWorld.BodyCount;
        for (int i = 0; i < 600; i++)
        {
            sw.Restart();
            engine.Step(Frame);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"production busiest line (5 × level 4, time scale 2): {bodies} live bodies after 60 s of game time; " +
                          $"step median {times[times.Count / 2]:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms per 1/60 s frame (headless)");
        Console.WriteLine($"  per phase: {Core.CoreFrameBench.Phases(engine.Timings)}");

        // A value that is missing, not a number, zero or negative falls back to 30 minutes.
        int minutes = int.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_PRODUCTION_MINUTES"), out var m) && m > 0 ? m : 30;
        Console.WriteLine($"production {minutes} min of game time (minute: bodies, heap MB after a full collection, coins):");
        long firstHeap = 0;
        int firstBodies = 0;
        for (int minute = 1; minute <= minutes; minute++)
        {
            // 30 s at time scale 2 is one minute of game time per pass.
            engine.RunFor(30f, Frame);
            // The minute has already been played here; only the report is skipped. A run of 7
            // reports minutes 1, 5 and 7.
            if (minute % 5 != 0 && minute != 1 && minute != minutes) continue;
            // Objects with finalizers survive the first collection, so their finalizers are run
            // and a second collection frees them; otherwise the heap figure would include garbage.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long heap = GC.GetTotalMemory(true);
            int n = engine.PhysicsWorld.BodyCount;
            // Minute 1 is the baseline, which is why the drift below spans one minute less than
            // the run.
            if (minute == 1) { firstHeap = heap; firstBodies = n; }
            Console.WriteLine($"  {minute,2}: {n,4} bodies, {heap / 1048576.0,6:F1} MB, {SLS.Data.Game.Coins.Value} coins");
        }
        double drift = (GC.GetTotalMemory(true) - firstHeap) / 1048576.0;
        // The three-part format prints 3 as +3, -3 as -3 and no change as 0; a negative heap drift
        // brings its own sign.
        Console.WriteLine($"production drift over {minutes - 1} min: bodies {engine.PhysicsWorld.BodyCount - firstBodies:+#;-#;0}, heap {(drift >= 0 ? "+" : "")}{drift:F2} MB");
    }

    private static void Window()
    {
        var shots = Environment.GetEnvironmentVariable("SNACKWICK_SHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(shots);
        // The block closes the first host and then its engine before the second pair opens below.
        using (var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false }))
        using (var host = new DesktopHost(engine, new HostOptions { Width = 540, Height = 960, TargetFps = 0, Audio = false }))
        {
            var stage = ProductionStage.Build(new[] { 4, 4, 4, 4, 4 });
            stage.Show(0);
            Time.timeScale = 2f;
            // 1800 frames of 1/60 s at time scale 2 fill the line with 60 s of game time, as in
            // the headless run.
            for (int i = 0; i < 1800; i++) host.RunFrame(Frame);
            // The game asks for 60 frames a second; lift the cap so the figure is the frame's own cost.
            engine.TargetFrameRate = -1;
            foreach (var shadows in new[] { LightShadows.Soft, LightShadows.None })
            {
                stage.Sun.shadows = shadows;
                var sw = new Stopwatch();
                var times = new List<double>();
                for (int i = 0; i < 600; i++)
                {
                    sw.Restart();
                    host.RunFrame(Frame);
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                // These counts describe the last timed frame only, unlike the times, and print as
                // blanks when there is no renderer.
                var st = host.Renderer?.LastStats;
                Console.WriteLine($"production window 540 × 960, busiest line, {shadows} shadows, uncapped: median frame {times[times.Count / 2]:F2} ms, " +
                                  $"p95 {times[(int)(times.Count * 0.95)]:F2} ms ({engine.PhysicsWorld.BodyCount} bodies; {st?.MeshCalls} mesh + {st?.ShadowCalls} shadow + {st?.OtherCalls} other calls, {st?.Instances} instances)");
            }
            // The loop ends with shadows off, so they are switched back on for the picture.
            stage.Sun.shadows = LightShadows.Soft;
            Shot(host, Path.Combine(shots, "production-potato-busiest.png"));
        }

        using (var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false }))
        using (var host = new DesktopHost(engine, new HostOptions { Width = 540, Height = 960, TargetFps = 0, Audio = false }))
        {
            var stage = ProductionStage.Build(new[] { 2, 1, 0 });
            engine.TargetFrameRate = -1;
            for (int k = 0; k < ProductionStage.Kinds.Length; k++)
            {
                stage.Show(k);
                // 1500 frames give each location 25 s of frame time after it is shown, so that its
                // line has goods on it in the picture.
                for (int i = 0; i < 1500; i++) host.RunFrame(Frame);
                Shot(host, Path.Combine(shots, $"production-{ProductionStage.Kinds[k].ToString().ToLowerInvariant()}.png"));
            }
        }
    }

    private static void Shot(DesktopHost host, string path)
    {
        bool? ok = null;
        // The request has to come before the frame that fulfils it. If the callback has not run by
        // the end of that frame, ok is still null and is reported as not written, just like false.
        host.RequestScreenshot(path, r => ok = r);
        host.RunFrame(Frame);
        Console.WriteLine($"production screenshot {path}: {(ok == true ? "written" : "not written")}");
    }
}
