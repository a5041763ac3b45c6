using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackwick.Engine;

/// <summary>
/// The key-value preference store: text, integer and float values in one JSON file in the persistent
/// data folder. Writes replace the file atomically (temporary file, then rename). Changes are flushed
/// on <see cref="Save"/>, at quit and at most one second of real time after a change. A damaged file is
/// moved aside as ".corrupt" with an error log and the store starts empty; an unwritable folder is
/// logged once and the store keeps working in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const double FlushDelay = 1.0;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Func<double> realTime;
    private double dirtySince = -1;
    private bool writeFailedLogged;

    internal PreferenceStore(string? folder, Func<double> realTime)
    {
        this.realTime = realTime;
        if (folder is null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The file behind the store, or null for a memory-only store.</summary>
    public string? FilePath => path;

    /// <summary>True after a write failed, until one succeeds.</summary>
    public bool WriteFailed { get; private set; }

    /// <summary>True while a change waits to be written.</summary>
    public bool HasUnsavedChanges => dirtySince >= 0;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public void SetString(string key, string value) => Set(key, value ?? "");
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    public bool HasKey(string key) => values.ContainsKey(key);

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
        dirtySince = -1;
        Write();
    }

    /// <summary>Called once per frame: flushes a change that has waited a second.</summary>
    internal void Tick()
    {
        if (dirtySince >= 0 && realTime() - dirtySince >= FlushDelay) Save();
    }

    private void Set(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (dirtySince < 0) dirtySince = realTime();
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException($"entry {key} is not an object");
                var type = (string?)entry["t"];
                var v = entry["v"] ?? throw new JsonException($"entry {key} has no value");
                values[key] = type switch
                {
                    "s" => (object)(string)v!,
                    "i" => (int)v,
                    "f" => (float)(double)v,
                    _ => throw new JsonException($"entry {key} has unknown type {type}"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            var aside = path + ".corrupt";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) { aside = $"(could not move aside: {moveError.Message})"; }
            Debug.LogError($"Preference file {path} is damaged ({e.Message}); moved to {aside}, starting empty");
        }
    }

    private void Write()
    {
        if (path is null) return;
        var root = new JsonObject();
        foreach (var (key, v) in values)
        {
            root[key] = v switch
            {
                string s => new JsonObject { ["t"] = "s", ["v"] = s },
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                float f => new JsonObject { ["t"] = "f", ["v"] = JsonValue.Create(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)) },
                _ => null,
            };
        }
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
            writeFailedLogged = false;
            WriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed = true;
            if (!writeFailedLogged)
            {
                writeFailedLogged = true;
                Debug.LogError($"Preferences could not be written to {path} ({e.Message}); keeping them in memory");
            }
        }
    }
}
