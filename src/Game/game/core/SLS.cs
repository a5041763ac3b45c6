using Snackwick.Engine;

/// <summary>Static access to the saved state of the running game.</summary>
public static class SLS
{
    /// <summary>
    /// The saved-state tree. Never null: with no save system in the scenes (or before it has loaded) it
    /// is a tree of defaults kept in memory for this engine only, and the first use logs an error once.
    /// </summary>
    public static SaveLoadData Data => SaveLoadSystem.InstanceOrNull?.LoadedData ?? Unsaved();

    private sealed class UnsavedData : IEngineSystem
    {
        public readonly SaveLoadData Data = new();
    }

    private static SaveLoadData Unsaved()
    {
        var engine = Engine.Current;
        if (engine is null) return new SaveLoadData();
        return engine.GetOrAdd(static e =>
        {
            e.Log.Error("SLS: no save system in the scenes; saved values are kept in memory only");
            return new UnsavedData();
        }).Data;
    }

    /// <summary>Writes the tree at once (and opens a throttling window).</summary>
    public static void Save() => SaveLoadSystem.Instance?.ForceSave();
}
