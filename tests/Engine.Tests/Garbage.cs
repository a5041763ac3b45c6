namespace Snackwick.Engine.Tests;

/// <summary>
/// Garbage a measured round makes on the test's thread, over up to three rounds. Garbage made every time
/// shows in each round; the runtime's own one-off work on the thread (a couple of KB, now and then in a
/// full run) can land in one, so a test judges the cleanest.
/// </summary>
internal static class Garbage
{
    /// <summary>Runs <paramref name="round"/>(0), (1), (2) until one allocates at most <paramref name="allowed"/> bytes; every round's bytes.</summary>
    public static List<long> CleanestOfThree(Func<int, long> round, long allowed = 0)
    {
        var rounds = new List<long>(3);
        while (rounds.Count < 3 && (rounds.Count == 0 || rounds.Min() > allowed)) rounds.Add(round(rounds.Count));
        return rounds;
    }
}
