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

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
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
        values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.String() : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public void SetString(string key, string value)
    {
        value ??= "";
        if (values.TryGetValue(key, out var old))
        {
            if (old.Kind == Kind.Text && old.Chars.SequenceEqual(value)) return;
            old.SetText(value);
        }
        else values[key] = Entry.OfText(value);
        MarkDirty();
    }

    /// <summary>
    /// Stores text given as characters: the store copies them into characters it keeps for the key, so a
    /// text rewritten often (the saved game) makes no string per write. A string is made only when the
    /// value is read with <see cref="GetString"/>; one handed out stays valid after later writes.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old.Kind == Kind.Text && old.Chars.SequenceEqual(value)) return;
            old.SetText(value);
        }
        else
        {
            var entry = new Entry();
            entry.SetText(value);
            values[key] = entry;
        }
        MarkDirty();
    }

    // An unchanged number is found before anything is written: the game sets the same values every frame.
    // A changed one is written into the key's entry, so numbers stored every second make no garbage.
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old.Kind == Kind.Int && old.Int == value) return;
            old.SetInt(value);
        }
        else values[key] = Entry.OfInt(value);
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old.Kind == Kind.Float && old.Float.Equals(value)) return;
            old.SetFloat(value);
        }
        else values[key] = Entry.OfFloat(value);
        MarkDirty();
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

    private void MarkDirty()
    {
        if (dirtySince < 0) dirtySince = realTime();
    }

    private enum Kind : byte { Text, Int, Float }

    /// <summary>
    /// One stored value, changed in place when its key is set again. Text is held either as a string
    /// (set as one, or read once) or as characters the entry owns (set from characters), or both when
    /// they are equal.
    /// </summary>
    private sealed class Entry
    {
        public Kind Kind;
        public int Int;
        public float Float;
        private string? text;
        private char[]? chars;
        private int length = -1; // -1: the characters are not the value

        public static Entry OfText(string value) => new() { Kind = Kind.Text, text = value };
        public static Entry OfInt(int value) => new() { Kind = Kind.Int, Int = value };
        public static Entry OfFloat(float value) => new() { Kind = Kind.Float, Float = value };

        /// <summary>The text value's characters.</summary>
        public ReadOnlySpan<char> Chars => length >= 0 ? chars.AsSpan(0, length) : text.AsSpan();

        /// <summary>The text value as a string, made once per change.</summary>
        public string String() => text ??= new string(chars.AsSpan(0, length));

        public void SetText(string value)
        {
            Kind = Kind.Text;
            text = value;
            length = -1;
        }

        public void SetText(ReadOnlySpan<char> value)
        {
            Kind = Kind.Text;
            if (chars is null || chars.Length < value.Length)
                chars = new char[Math.Max(16, (int)Math.Min(Array.MaxLength, (long)value.Length * 3 / 2))];
            value.CopyTo(chars);
            length = value.Length;
            text = null;
        }

        public void SetInt(int value)
        {
            ForgetText();
            Kind = Kind.Int;
            Int = value;
        }

        public void SetFloat(float value)
        {
            ForgetText();
            Kind = Kind.Float;
            Float = value;
        }

        private void ForgetText()
        {
            text = null;
            length = -1;
        }
    }
}
