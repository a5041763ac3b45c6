using Snackwick.Engine;

namespace Snackwick.App.Autoplay;

/// <summary>
/// The app's hook for the scripted player and the progress record: both start when the first level shows,
/// on one object kept across level loads.
/// </summary>
public static class PlayWatch
{
    /// <summary>
    /// Starts the progress record and, when <paramref name="strategy"/> is set, the scripted player, which draws
    /// its choices from the engine's seeded random stream (so a run is repeatable for a --seed).
    /// </summary>
    public static void Begin(Snackwick.Engine.Engine engine, string? strategy)
    {
        engine.Run(() =>
        {
            var go = new GameObject("Play watch");
            Snackwick.Engine.Object.DontDestroyOnLoad(go);
            var tracker = go.AddComponent<ProgressTracker>();
            tracker.strategy = strategy;
            tracker.Begin();
            if (strategy is null) return;
            var player = go.AddComponent<AutoPlayer>();
            player.strategy = strategy;
            player.random = engine.Random.Source;
        });
    }

    /// <summary>The report's "progress" part, or null before the first level showed.</summary>
    public static ProgressReport? Report(Snackwick.Engine.Engine engine)
    {
        ProgressReport? report = null;
        engine.Run(() =>
        {
            var tracker = Snackwick.Engine.Object.FindObjectOfType<ProgressTracker>();
            report = tracker?.Snapshot();
            if (report is not null && Snackwick.Engine.Object.FindObjectOfType<AutoPlayer>() is { } player)
                report.Taps = new SortedDictionary<string, int>(player.Taps, StringComparer.Ordinal);
        });
        return report;
    }

    /// <summary>The running tracker, for in-process runs (the balance bench).</summary>
    public static ProgressTracker? Tracker(Snackwick.Engine.Engine engine)
    {
        ProgressTracker? tracker = null;
        engine.Run(() => tracker = Snackwick.Engine.Object.FindObjectOfType<ProgressTracker>());
        return tracker;
    }
}
