using Newtonsoft.Json;
using Snackwick.Engine;

/// <summary>
/// Owns the saved state for the whole run: loads it at creation, writes it under "Data" in the preference
/// store. Ordinary changes ask for a throttled write (<see cref="Save"/>): the first change after a quiet
/// period is written at once and opens a window of <see cref="saveDelay"/> seconds of game time; changes
/// inside the window are written once when it closes. A change still waiting when the application quits
/// or is paused is written then, so it is never lost.
/// </summary>
public class SaveLoadSystem : SceneSingleton<SaveLoadSystem>
{
    public const string DataKey = "Data";

    /// <summary>Where a saved text that could not be read is kept, so the only copy is never overwritten.</summary>
    public const string UnreadableDataKey = "Data_Unreadable";

    public float saveDelay = 1f;
    public float delay;
    public bool needSave;

    /// <summary>The saved-state tree; loaded when this system wakes (a fresh tree until then).</summary>
    public SaveLoadData Data
    {
        get => LoadedData ?? (LoadedData = new SaveLoadData());
        set => LoadedData = value;
    }

    /// <summary>The tree once loaded or set, else null.</summary>
    internal SaveLoadData? LoadedData { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(InstanceOrNull, this)) return;
        Data = Load();
    }

    private static SaveLoadData Load()
    {
        var text = PlayerPrefs.GetString(DataKey, "");
        if (string.IsNullOrEmpty(text)) return new SaveLoadData();
        try
        {
            var data = JsonConvert.DeserializeObject<SaveLoadData>(text) ?? throw new JsonSerializationException("the saved text holds no object");
            data.Repair();
            return data;
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            var aside = FreeAsideKey();
            PlayerPrefs.SetString(aside, text);
            Debug.LogError($"Saved game under \"{DataKey}\" could not be read ({e.Message}); kept under \"{aside}\", starting from a new game");
            return new SaveLoadData();
        }
    }

    private static string FreeAsideKey()
    {
        if (!PlayerPrefs.HasKey(UnreadableDataKey)) return UnreadableDataKey;
        for (int i = 2; ; i++)
        {
            var key = $"{UnreadableDataKey}_{i}";
            if (!PlayerPrefs.HasKey(key)) return key;
        }
    }

    /// <summary>Throttled write: at once outside a window, else once when the window closes.</summary>
    public void Save()
    {
        if (delay > 0f)
        {
            needSave = true;
            return;
        }
        SaveData();
    }

    /// <summary>Immediate write (opens a window like any write).</summary>
    public void ForceSave() => SaveData();

    private void SaveData()
    {
        if (Data is null) return;
        Write();
        if (isActiveAndEnabled) StartRoutine(Window());
    }

    private void Write()
    {
        PlayerPrefs.SetString(DataKey, Serialize(Data));
        needSave = false;
    }

    /// <summary>The stored form of a tree: one line, members in declaration order, floats as "1.0".</summary>
    public static string Serialize(SaveLoadData data) => JsonConvert.SerializeObject(data);

    private IEnumerator<Wait> Window()
    {
        delay = saveDelay;
        while (delay > 0f)
        {
            yield return Wait.NextFrame;
            delay -= Time.deltaTime;
        }
        delay = 0f;
        if (needSave) SaveData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FlushPending();
    }

    protected override void OnApplicationQuit() => FlushPending();

    protected override void OnDestroy()
    {
        FlushPending();
        base.OnDestroy();
    }

    private void FlushPending()
    {
        if (needSave && Data is not null) Write();
    }
}
