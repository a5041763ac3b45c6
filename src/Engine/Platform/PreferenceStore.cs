using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackwick.Engine;

/// <summary>
/// The key-value preference store: text, integer and float values in one JSON file in the persistent
/// data folder. Writes replace the file atomically (temporary file, then rename). Changes are flushed
/// on <see cref="Save"/>, at quit and at most one second of real time after a change; a write that fails
/// leaves the change pending, so it is tried again a second later and at quit (logged once per streak of
/// failures). Only a file that was read and failed to parse (or is too large to be ours) is damaged: it is
/// moved aside under a fresh name (see <see cref="AsideCopies"/>) and the store starts empty. A file that
/// exists but cannot be read is left alone: the store runs in memory, never writes over it, and says so
/// through <see cref="PersistenceProblem"/>.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const double FlushDelay = 1.0;

    /// <summary>A preference file larger than this is not one this store wrote: it is treated as damaged.</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Func<double> realTime;
    private double dirtySince = -1;
    private bool writeFailing;
    private bool fileUnreadable;

    internal PreferenceStore(string? folder, Func<double> realTime)
    {
        this.realTime = realTime;
        if (folder is null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The file behind the store, or null for a memory-only store.</summary>
    public string? FilePath => path;

    /// <summary>
    /// Why changes will not reach the disk (the file could not be read, or the last write failed), or null
    /// while the store persists normally. For start-up messages and the in-game notice.
    /// </summary>
    public string? PersistenceProblem { get; private set; }

    /// <summary>True while a change waits to be written.</summary>
    public bool HasUnsavedChanges => dirtySince >= 0;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetString(string key, string value)
    {
        value ??= "";
        if (values.TryGetValue(key, out var old) && old is string s && string.Equals(s, value, StringComparison.Ordinal)) return;
        Set(key, value);
    }

    // An unchanged number is found before it is boxed: the game sets the same values every frame.
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        Set(key, value);
    }

    public void SetFloat(string key, float value)
    {
        if (values.TryGetValue(key, out var old) && old is float f && f.Equals(value)) return;
        Set(key, value);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored keys, in no particular order (a snapshot).</summary>
    public IReadOnlyList<string> Keys => values.Keys.ToArray();

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkDirty();
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        if (dirtySince < 0) return;
        if (Write()) dirtySince = -1;
        else dirtySince = realTime(); // still dirty: the next window (and quit) tries again
    }

    /// <summary>Called once per frame: flushes a change that has waited a second.</summary>
    internal void Tick()
    {
        if (dirtySince >= 0 && realTime() - dirtySince >= FlushDelay) Save();
    }

    private void Set(string key, object value)
    {
        values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (dirtySince < 0) dirtySince = realTime();
    }
}
