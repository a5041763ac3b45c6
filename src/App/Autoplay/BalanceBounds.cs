namespace Snackwick.App.Autoplay;

/// <summary>
/// What an hour of play must feel like, checked on the progress records of the scripted players: an early
/// stream of purchases that slows to one every half minute to three minutes, the second location between
/// minutes 8 and 15 and the third between 25 and 45, rarely everything affordable at once, holding the
/// screen paying off, and rewarded offers worth watching an advert for.
/// </summary>
public static class BalanceBounds
{
    /// <summary>One line per bound: "ok" or "FAIL", what was measured, what is wanted.</summary>
    public static List<(bool Ok, string Line)> Check(IReadOnlyDictionary<string, ProgressReport> runs)
    {
        var lines = new List<(bool, string)>();
        void Add(bool ok, string text) => lines.Add((ok, $"{(ok ? "ok  " : "FAIL")} {text}"));
        if (!runs.TryGetValue("greedy", out var g))
        {
            Add(false, "no greedy run");
            return lines;
        }
        var times = g.Purchases.Values.SelectMany(k => k.Seconds).OrderBy(s => s).ToList();
        double first = times.Count > 0 ? times[0] : double.PositiveInfinity;
        Add(first <= 15, $"first purchase at {first:F1} s (≤ 15 s)");
        var empty = Enumerable.Range(0, 10).Where(m => !times.Any(t => t >= m * 60 && t < (m + 1) * 60)).ToList();
        Add(empty.Count == 0, $"a purchase in each of the first 10 minutes{(empty.Count == 0 ? "" : $" (none in minute {string.Join(", ", empty.Select(m => m + 1))})")}");
        double early = MedianGap(times, 0, 300), late = MedianGap(times, 40 * 60, 60 * 60);
        Add(early <= 20, $"median gap in minutes 1–5: {early:F1} s (≤ 20 s)");
        Add(late is >= 30 and <= 180, $"median gap in minutes 40–60: {late:F1} s (30 s to 3 min)");
        double? second = Opened(g, 2), third = Opened(g, 3);
        Add(second is >= 8 * 60 and <= 15 * 60, $"second location at {Min(second)} (minute 8 to 15)");
        Add(third is >= 25 * 60 and <= 45 * 60, $"third location at {Min(third)} (minute 25 to 45)");
        var after = g.Minutes.Where(m => m.Minute > 3).ToList();
        double share = after.Count > 0 ? after.Average(m => m.AllAffordableShare) : 1;
        Add(share < 0.10, $"every card affordable {share:P1} of the time after minute 3 (< 10 %)");
        if (runs.TryGetValue("tapper", out var t) && Opened(t, 2) is { } ts && second is { } gs)
        {
            double sooner = (gs - ts) / gs;
            Add(sooner is >= 0.2 and <= 0.4, $"tapper at the second location {sooner:P0} sooner than greedy (20–40 %)");
        }
        else Add(false, "tapper or greedy never reached the second location");
        var rewarded = g.Minutes.Where(m => m.Minute > 3 && m.RewardedSeconds is not null).Select(m => m.RewardedSeconds!.Value).ToList();
        double worth = rewarded.Count > 0 ? ProgressTracker.Median(rewarded) : double.NaN;
        Add(worth is >= 30 and <= 120, $"a rewarded upgrade is worth {worth:F0} s of income when offered (median; 30–120 s)");
        return lines;
    }

    private static double? Opened(ProgressReport r, int location) => r.LocationsOpened.FirstOrDefault(l => l.Location == location)?.Second;

    private static string Min(double? s) => s is { } x ? $"minute {x / 60:F1}" : "never";

    /// <summary>The median of the gaps between purchases that fall in [from, to) seconds; infinity with fewer than two.</summary>
    public static double MedianGap(IReadOnlyList<double> sortedTimes, double from, double to)
    {
        var inside = sortedTimes.Where(t => t >= from && t < to).ToList();
        if (inside.Count < 2) return double.PositiveInfinity;
        return ProgressTracker.Median(inside.Zip(inside.Skip(1), (a, b) => b - a));
    }
}
