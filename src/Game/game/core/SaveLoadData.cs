/// <summary>The root of the saved state, stored as one JSON text under the preference key "Data".</summary>
[Serializable]
public class SaveLoadData
{
    public GameData Game = new();
    public SettingsData Settings = new();

    /// <summary>Fills in whatever a loaded text lacked, so every index the game uses exists.</summary>
    internal void Repair()
    {
        Game ??= new GameData();
        Settings ??= new SettingsData();
        Game.Repair();
        Settings.Repair();
    }
}
