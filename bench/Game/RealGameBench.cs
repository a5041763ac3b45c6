using System.Diagnostics;
using Snackwick.Engine;

namespace Snackwick.Bench.GameSpine;

/// <summary>
/// The real game headless (the app's content: HUD, fader, optimiser, production): main-thread bytes per
/// frame by engine phase on an idle level 1 and on a late-game save (every location open, five level-4
/// cutters each), gen-0 collections over 3,600 idle frames, and how many times real time the late game
/// runs headless at time scale 8.
/// </summary>
public static class RealGameBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        Console.WriteLine($"== real game, headless, physics on {PhysicsWorld.DefaultThreadCount} threads, {Environment.ProcessorCount} cores");
        // SNACKWICK_REALGAME_ONLY=speed|idle|late runs that part alone (for profiling);
        // SNACKWICK_REALGAME_FRAMES=n measures n frames in each allocation part instead of 3,600 / 1,200.
        var only = Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_ONLY") is { Length: > 0 } o ? o : null;
        int.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_FRAMES"), out var frames);
        if (only is null or "idle") Measure("idle level 1 (fresh save)", null, 1f, frames > 0 ? frames : 3600);
        if (only is null or "late") Measure("late game (3 locations × five level-4 cutters)", LateGameSave(), 2f, frames > 0 ? frames : 1200);
        // SNACKWICK_REALGAME_SCALE=s runs the speed part at time scale s instead of 8.
        float speedScale = float.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out var sc) && sc > 0 ? sc : 8f;
        if (only is null or "speed") Speed(LateGameSave(), speedScale);
    }

    /// <summary>The saved text of a late-game player: all locations open, five level-4 cutters at each.</summary>
    public static string LateGameSave()
    {
        var data = new SaveLoadData();
        var g = data.Game;
        g.LocationLevel.Value = 2;
        g.Coins.Value = 5000;
        for (int l = 0; l < GameData.LocationCount; l++)
        {
            g.CutterCounts[l].Value = 5;
            for (int s = 0; s < GameData.SlotCount; s++) g.CuttersLevel[l][s].Value = 4;
        }
        return SaveLoadSystem.Serialize(data);
    }

    private static Snackwick.Engine.Engine Boot(string? saved, float timeScale)
    {
        // SNACKWICK_REALGAME_PERSIST=1 writes the preference file as the app does (in a fresh temporary folder).
        bool persist = Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_PERSIST") is "1";
        var engine = new Snackwick.Engine.Engine(new EngineOptions
        {
            PersistPreferences = persist, Seed = 1,
            PersistentDataPath = persist ? Directory.CreateTempSubdirectory("snackwick-realgame-").FullName : null,
        });
        // SNACKWICK_PHYSICS_THREADS=n steps the physics on n threads instead of the engine's default.
        if (int.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_PHYSICS_THREADS"), out var threads) && threads > 0) engine.PhysicsWorld.threadCount = threads;
        engine.Screen.SetSize(540, 960);
        if (saved is not null) engine.Prefs.SetString(SaveLoadSystem.DataKey, saved);
        GameContent.Register(engine);
        engine.Scenes.LoadSceneAsync(0);
        if (!engine.RunUntil(() => engine.Scenes.sceneCount >= 2, 10f, Frame)) Console.WriteLine("  (the level did not load)");
        engine.Clock.timeScale = timeScale;
        engine.RunFor(30f, Frame); // settle: the line fills, the optimiser has measured
        return engine;
    }

    private static void Measure(string what, string? saved, float timeScale, int frames)
    {
        using var engine = Boot(saved, timeScale);
        using var sampler = Environment.GetEnvironmentVariable("SNACKWICK_ALLOC_TYPES") is "1" ? new AllocationSampler() : null;
        sampler?.Start();
        BenchMarks.Log.Begin(what);
        var perPhase = new long[EngineTimings.PhaseCount];
        var totals = new List<long>(frames);
        // SNACKWICK_REALGAME_ALLOC_FRAMES=1 lists every measured frame that allocated, with its bytes by phase.
        bool listFrames = Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_ALLOC_FRAMES") is "1";
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Frame);
            totals.Add(engine.Timings.LastTotalBytes);
            for (int p = 0; p < perPhase.Length; p++) perPhase[p] += engine.Timings.LastBytes((EnginePhase)p);
            if (listFrames && engine.Timings.LastTotalBytes > 0)
                Console.WriteLine($"  frame {i}: {string.Join(", ", Enumerable.Range(0, perPhase.Length).Where(p => engine.Timings.LastBytes((EnginePhase)p) > 0).Select(p => $"{(EnginePhase)p} {engine.Timings.LastBytes((EnginePhase)p)}"))}");
        }
        gen0 = GC.CollectionCount(0) - gen0;
        // SNACKWICK_REALGAME_POSES=1: a digest of every body's pose at the end, to compare seeded runs of two builds.
        if (Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_POSES") is "1")
        {
            ulong digest = 14695981039346656037UL;
            void Mix(float f) { digest = (digest ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL; }
            int count = 0;
            foreach (var rb in Snackwick.Engine.Object.FindObjectsOfType<Rigidbody>())
            {
                var t = rb.transform;
                Mix(t.position.X); Mix(t.position.Y); Mix(t.position.Z);
                Mix(t.rotation.X); Mix(t.rotation.Y); Mix(t.rotation.Z); Mix(t.rotation.W);
                count++;
            }
            Console.WriteLine($"  poses of {count} bodies after {frames} frames: digest {digest:X16}");
        }
        BenchMarks.Log.End(what);
        sampler?.Stop();
        if (sampler is not null)
            foreach (var (type, bytes) in sampler.Top(15)) Console.WriteLine($"  sampled {bytes / 1024,8} KB  {type}");
        totals.Sort();
        var phases = Enumerable.Range(0, perPhase.Length).Where(p => perPhase[p] > 0)
            .Select(p => $"{(EnginePhase)p} {Bytes(perPhase[p] / (double)frames)}");
        Console.WriteLine($"real game {what}, time scale {timeScale}: main-thread bytes per frame mean {Bytes(totals.Average())}, median {totals[totals.Count / 2]}, " +
                          $"gen-0 collections {gen0} in {frames} frames; by phase: {string.Join(", ", phases)}");
    }

    // Whole bytes, with a decimal below ten: a mean under one byte is not rounded to 0 or 1.
    private static string Bytes(double perFrame) => perFrame < 10 ? perFrame.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : perFrame.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    private static void Speed(string saved, float timeScale)
    {
        using var engine = Boot(saved, timeScale);
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_SECONDS"), out var s) && s > 0 ? s : 5;
        var phaseMs = new double[EngineTimings.PhaseCount];
        var fixedParts = new FixedStepParts(engine);
        // SNACKWICK_REALGAME_PAUSE_MS=m sleeps m ms after each frame, SNACKWICK_REALGAME_THRASH_MB=n writes n MB
        // after each frame (a window's render pass between frames, its pause and its cache traffic); neither
        // is counted in the speed's wall time.
        double.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_PAUSE_MS"), System.Globalization.CultureInfo.InvariantCulture, out var pauseMs);
        int.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_REALGAME_THRASH_MB"), out var thrashMb);
        var thrash = thrashMb > 0 ? new byte[thrashMb << 20] : null;
        var sw = Stopwatch.StartNew();
        var between = new Stopwatch();
        int frames = 0;
        while ((sw.Elapsed - between.Elapsed).TotalSeconds < seconds)
        {
            if (pauseMs > 0 || thrash is not null)
            {
                between.Start();
                if (thrash is not null) { byte v = (byte)frames; for (int i = 0; i < thrash.Length; i += 64) thrash[i] = v; }
                if (pauseMs > 0) Thread.Sleep(TimeSpan.FromMilliseconds(pauseMs));
                between.Stop();
            }
            engine.Step(Frame);
            frames++;
            for (int p = 0; p < phaseMs.Length; p++) phaseMs[p] += engine.Timings.LastMs((EnginePhase)p);
            fixedParts.AddFrame(engine.Timings.LastMs(EnginePhase.FixedSteps));
            fixedParts.SampleStages();
        }
        double wall = (sw.Elapsed - between.Elapsed).TotalSeconds;
        double game = frames * Frame * timeScale; // game seconds: frames of 1/60 s, scaled
        Console.WriteLine($"real game late save headless, time scale {timeScale}: {frames} frames in {wall:F2} s = {game / wall:F1}× real time " +
                          $"({engine.PhysicsWorld.BodyCount} bodies)");
        var phases = Enumerable.Range(0, phaseMs.Length).Where(p => phaseMs[p] / frames >= 0.005)
            .Select(p => $"{(EnginePhase)p} {phaseMs[p] / frames:F2}");
        var pairs = engine.PhysicsWorld.PairCensus();
        Console.WriteLine($"  broad-phase pairs: {pairs.Candidates} candidates ({pairs.Slots} slots), {pairs.Overlapping} overlapping, {pairs.Tested} tested, {pairs.Filtered} turned away; " +
                          $"contacts {engine.PhysicsWorld.ContactCensus().Values.Sum()}");
        foreach (var kv in pairs.FilteredByName.OrderByDescending(kv => kv.Value).Take(3)) Console.WriteLine($"  turned away {kv.Value,5} {kv.Key}");
        foreach (var kv in engine.PhysicsWorld.ContactCensus().OrderByDescending(kv => kv.Value).Take(4)) Console.WriteLine($"  contacts {kv.Value,4} {kv.Key}");
        Console.WriteLine($"  ms per frame by phase: {string.Join(", ", phases)}");
        Console.WriteLine("  " + fixedParts.Line());
        Console.WriteLine("  " + fixedParts.StageLine());
    }
}
