/// <summary>The user's settings.</summary>
[Serializable]
public class SettingsData
{
    public StoredValue<bool> SoundEnabled = new(true);
    public StoredValue<bool> VibrationEnabled = new(true);

    /// <summary>
    /// Replaces a null cell with the default one from a fresh instance; cells already present keep
    /// their values and subscribers.
    /// </summary>
    internal void Repair()
    {
        var d = new SettingsData();
        SoundEnabled ??= d.SoundEnabled;
        VibrationEnabled ??= d.VibrationEnabled;
    }
}
