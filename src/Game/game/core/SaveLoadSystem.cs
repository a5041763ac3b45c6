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

    /// <summary>Where a saved text that could not be read is kept, so the only copy is never overwritten;
    /// later ones go under "Data_Unreadable_2", "_3", ..., the newest <see cref="KeptUnreadable"/> kept.</summary>
    public const string UnreadableDataKey = "Data_Unreadable";

    /// <summary>How many unreadable saved texts are kept.</summary>
    public const int KeptUnreadable = 5;

    /// <summary>A saved text longer than this is not one the game wrote (a real one is under a kilobyte):
    /// it is refused unread and kept in a file beside the preferences, not in them.</summary>
    public const int MaxSavedTextLength = 1 << 20;

    /// <summary>The file name (in the persistent data folder) under which refused oversized texts are kept.</summary>
    public const string OversizedFileName = "Data.oversized.json";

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
        if (text.Length > MaxSavedTextLength) return RefuseOversized(text);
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

    private static SaveLoadData RefuseOversized(string text)
    {
        var file = Path.Combine(Application.persistentDataPath, OversizedFileName);
        var aside = AsideCopies.WriteAside(file, text, DateTime.UtcNow, out var error);
        // Out of the preferences either way: leaving it there would rewrite it with every save.
        PlayerPrefs.DeleteKey(DataKey);
        Debug.LogError(aside is not null
            ? $"Saved game under \"{DataKey}\" is {text.Length} characters, more than a save can be; kept in {aside}, starting from a new game"
            : $"Saved game under \"{DataKey}\" is {text.Length} characters, more than a save can be, and could not be kept aside ({error}); starting from a new game");
        return new SaveLoadData();
    }

    private static string KeyOf(int n) => n == 1 ? UnreadableDataKey : $"{UnreadableDataKey}_{n}";

    /// <summary>The key after the newest one kept; the oldest are dropped (logged) beyond <see cref="KeptUnreadable"/>.</summary>
    private static string FreeAsideKey()
    {
        // Keys are numbered in arrival order and never reused, so the smallest number is the oldest.
        var kept = new List<int>();
        foreach (var key in Snackwick.Engine.Engine.Current?.Prefs.Keys ?? [])
        {
            if (key == UnreadableDataKey) kept.Add(1);
            else if (key.StartsWith(UnreadableDataKey + "_", StringComparison.Ordinal)
                     && int.TryParse(key.AsSpan(UnreadableDataKey.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 2)
                kept.Add(n);
        }
        kept.Sort();
        int newest = kept.Count > 0 ? kept[^1] : 0;
        for (int i = 0; i <= kept.Count - KeptUnreadable; i++)
        {
            PlayerPrefs.DeleteKey(KeyOf(kept[i]));
            Debug.LogWarning($"Dropped the oldest unreadable saved text \"{KeyOf(kept[i])}\" (keeping the newest {KeptUnreadable})");
        }
        return KeyOf(newest + 1);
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
        if (!isActiveAndEnabled) return;
        // The kept window is reused unless it is still open (a forced save inside a window opens a second one);
        // the window that is closing may open the next one.
        window ??= new SaveWindow(this);
        if (!windowRoutine.IsRunning || window.Closing) windowRoutine = StartRoutine(window.Open());
        else StartRoutine(Window());
    }

    private void Write()
    {
        var text = Writer;
        text.Write(Data);
        // The store compares the characters first and keeps them in its own buffer: an unchanged text is not
        // stored again, and a changed one makes no string.
        PlayerPrefs.SetString(DataKey, text.Text);
        needSave = false;
    }

    /// <summary>The stored form of a tree: one line, members in declaration order, floats as "1.0".</summary>
    public static string Serialize(SaveLoadData data)
    {
        var text = Writer;
        text.Write(data);
        return new string(text.Text);
    }

    private static SaveText Writer => writer ??= new SaveText();

    [ThreadStatic] private static SaveText? writer;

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

    private SaveWindow? window;
    private RoutineHandle windowRoutine;

    /// <summary><see cref="Window"/> as a kept, restartable routine, so a save makes no iterator.</summary>
    private sealed class SaveWindow(SaveLoadSystem owner) : IEnumerator<Wait>
    {
        private bool waiting;

        /// <summary>True while the window's last step runs: the routine ends once that step returns.</summary>
        public bool Closing { get; private set; }

        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;

        public SaveWindow Open()
        {
            waiting = false;
            Closing = false;
            return this;
        }

        public bool MoveNext()
        {
            if (Closing) return false;
            if (!waiting)
            {
                owner.delay = owner.saveDelay;
                waiting = true;
            }
            else owner.delay -= Time.deltaTime;
            if (owner.delay > 0f) return true;
            owner.delay = 0f;
            Closing = true;
            if (owner.needSave) owner.SaveData();
            return false;
        }

        public void Reset() => Open();

        public void Dispose() { }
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
