/// <summary>The player's progress. Per-location arrays are indexed by <see cref="levelTypeEnum"/> value − 1.</summary>
[Serializable]
public class GameData
{
    /// <summary>Locations with per-location entries (Potato, Pizza, Smoothie).</summary>
    public const int LocationCount = 3;

    /// <summary>Cutter slots per location.</summary>
    public const int SlotCount = 5;

    public StoredValue<int> Level = new(1);
    public StoredValue<int> Coins = new(0);
    public StoredValue<int> IncomeLevel = new(0);
    public StoredValue<float> Income = new(1f);
    public StoredValue<int> CutterCount = new(0);
    public StoredValue<int>[] CutterCounts = NewCounts();
    public StoredValue<int>[][] CuttersLevel = NewSlots();
    public StoredValue<int> MergeCount = new(0);
    public StoredValue<int>[] MergeCounts = NewCounts();
    public StoredValue<int> SpeedCount = new(0);
    public StoredValue<int> LocationLevel = new(0);
    public StoredValue<bool> TapTutorial = new(false);

    private static StoredValue<int>[] NewCounts() => [new(0), new(0), new(0)];

    private static StoredValue<int>[][] NewSlots() => [NewSlotRow(), NewSlotRow(), NewSlotRow()];

    /// <summary>A location's slots as on a fresh install: the first cutter at level 0, the rest empty.</summary>
    internal static StoredValue<int>[] NewSlotRow() => [new(0), new(-1), new(-1), new(-1), new(-1)];

    /// <summary>
    /// Brings a loaded tree up to the shape the game indexes: missing cells and arrays shorter than the
    /// defaults (an older or hand-edited save) get their default entries; longer arrays are kept; values
    /// out of their ranges are repaired (<see cref="SavedRanges"/>).
    /// </summary>
    internal void Repair()
    {
        var d = new GameData();
        Level ??= d.Level;
        Coins ??= d.Coins;
        IncomeLevel ??= d.IncomeLevel;
        Income ??= d.Income;
        CutterCount ??= d.CutterCount;
        CutterCounts = Pad(CutterCounts, d.CutterCounts);
        MergeCount ??= d.MergeCount;
        MergeCounts = Pad(MergeCounts, d.MergeCounts);
        SpeedCount ??= d.SpeedCount;
        LocationLevel ??= d.LocationLevel;
        TapTutorial ??= d.TapTutorial;

        var rows = CuttersLevel ?? [];
        if (rows.Length < LocationCount) Array.Resize(ref rows, LocationCount);
        for (int i = 0; i < rows.Length; i++) rows[i] = Pad(rows[i], NewSlotRow());
        CuttersLevel = rows;
        SavedRanges.Apply(this);
    }

    private static StoredValue<int>[] Pad(StoredValue<int>[]? loaded, StoredValue<int>[] defaults)
    {
        var a = loaded ?? [];
        if (a.Length < defaults.Length) Array.Resize(ref a, defaults.Length);
        for (int i = 0; i < a.Length; i++) a[i] ??= i < defaults.Length ? defaults[i] : new StoredValue<int>(0);
        return a;
    }
}
