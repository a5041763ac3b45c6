/// <summary>Static access to the saved state of the running game.</summary>
public static class SLS
{
    /// <summary>The saved-state tree (null when no save system is in the scenes).</summary>
    public static SaveLoadData Data => SaveLoadSystem.Instance?.Data!;

    /// <summary>Writes the tree at once (and opens a throttling window).</summary>
    public static void Save() => SaveLoadSystem.Instance?.ForceSave();
}
