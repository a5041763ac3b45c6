/// <summary>
/// The ranges a loaded save must keep so the game cannot be wedged by it: money and levels never
/// negative, upgrade levels far beyond any reachable balance cut down, income finite. A saved tree that
/// leaves them is repaired on load, each repaired cell logged once with its old and new value.
/// </summary>
public static class SavedRanges
{
    /// <summary>Upgrade levels and purchase counts above this are out of reach of any balance (prices saturate long before).</summary>
    public const int MaxUpgradeLevel = 100_000;

    /// <summary>Level numbers above this are not a real save.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>
    /// Income per item above this is out of reach of the income curve's tuning; it also keeps a payment
    /// (income × factor × cart coefficient, doubled) well inside 32-bit money.
    /// </summary>
    public const float MaxIncome = 100_000_000f;

    /// <summary>Repairs <paramref name="game"/> in place; returns how many cells changed.</summary>
    public static int Apply(GameData game)
    {
        int repairs = 0;
        Clamp(game.Level, "Level", 1, MaxLevel, ref repairs);
        Clamp(game.Coins, "Coins", 0, int.MaxValue, ref repairs);
        Clamp(game.IncomeLevel, "IncomeLevel", 0, MaxUpgradeLevel, ref repairs);
        Clamp(game.CutterCount, "CutterCount", 0, MaxUpgradeLevel, ref repairs);
        Clamp(game.MergeCount, "MergeCount", 0, MaxUpgradeLevel, ref repairs);
        Clamp(game.SpeedCount, "SpeedCount", 0, MaxUpgradeLevel, ref repairs);
        Clamp(game.LocationLevel, "LocationLevel", 0, GameData.LocationCount - 1, ref repairs);
        for (int i = 0; i < game.CutterCounts.Length; i++) Clamp(game.CutterCounts[i], $"CutterCounts[{i}]", 0, MaxUpgradeLevel, ref repairs);
        for (int i = 0; i < game.MergeCounts.Length; i++) Clamp(game.MergeCounts[i], $"MergeCounts[{i}]", 0, MaxUpgradeLevel, ref repairs);
        for (int r = 0; r < game.CuttersLevel.Length; r++)
            for (int s = 0; s < game.CuttersLevel[r].Length; s++)
                Clamp(game.CuttersLevel[r][s], $"CuttersLevel[{r}][{s}]", -1, MaxUpgradeLevel, ref repairs);

        // Silent assignment: the tree is not live yet, so no change events and no save request.
        float income = game.Income.Value;
        if (!float.IsFinite(income) || income < 0f)
            Repair(game.Income, "Income", income, 1f, ref repairs);
        else if (income > MaxIncome)
            Repair(game.Income, "Income", income, MaxIncome, ref repairs);
        return repairs;
    }

    private static void Clamp(StoredValue<int> cell, string name, int min, int max, ref int repairs)
    {
        int v = cell.Value;
        if (v < min) Repair(cell, name, v, min, ref repairs);
        else if (v > max) Repair(cell, name, v, max, ref repairs);
    }

    private static void Repair<T>(StoredValue<T> cell, string name, T from, T to, ref int repairs)
    {
        cell.Value = to;
        repairs++;
        Snackwick.Engine.Debug.LogWarning($"Saved game: {name} was {from}, out of range; repaired to {to}");
    }
}
