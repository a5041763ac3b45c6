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
        Measure("idle level 1 (fresh save)", null, 1f, 3600);
        Measure("late game (3 locations × five level-4 cutters)", LateGameSave(), 2f, 1200);
        Speed(LateGameSave(), 8f);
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
        var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false, Seed = 1 });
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
        var perPhase = new long[EngineTimings.PhaseCount];
        var totals = new List<long>(frames);
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Frame);
            totals.Add(engine.Timings.LastTotalBytes);
            for (int p = 0; p < perPhase.Length; p++) perPhase[p] += engine.Timings.LastBytes((EnginePhase)p);
        }
        gen0 = GC.CollectionCount(0) - gen0;
        sampler?.Stop();
        if (sampler is not null)
            foreach (var (type, bytes) in sampler.Top(15)) Console.WriteLine($"  sampled {bytes / 1024,8} KB  {type}");
        totals.Sort();
        var phases = Enumerable.Range(0, perPhase.Length).Where(p => perPhase[p] > 0)
            .Select(p => $"{(EnginePhase)p} {perPhase[p] / (double)frames:F0}");
        Console.WriteLine($"real game {what}, time scale {timeScale}: main-thread bytes per frame mean {totals.Average():F0}, median {totals[totals.Count / 2]}, " +
                          $"gen-0 collections {gen0} in {frames} frames; by phase: {string.Join(", ", phases)}");
    }

    private static void Speed(string saved, float timeScale)
    {
        using var engine = Boot(saved, timeScale);
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < 5) { engine.Step(Frame); frames++; }
        double game = frames * Frame * timeScale; // game seconds: frames of 1/60 s, scaled
        Console.WriteLine($"real game late save headless, time scale {timeScale}: {frames} frames in {sw.Elapsed.TotalSeconds:F2} s = {game / sw.Elapsed.TotalSeconds:F1}× real time " +
                          $"({engine.PhysicsWorld.BodyCount} bodies)");
    }
}
