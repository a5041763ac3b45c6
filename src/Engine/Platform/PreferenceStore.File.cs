using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackwick.Engine;

public sealed partial class PreferenceStore
{
    private void Load()
    {
        if (path is null) return;
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                MoveAside($"{info.Length} bytes, more than the {MaxFileBytes} a preference file may hold");
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only out of reach (permissions, a device error): the file may be the player's
            // only copy, so it stays where it is and nothing is written over it this run.
            fileUnreadable = true;
            PersistenceProblem = $"the preference file {path} could not be read ({e.Message}); progress will not be kept this run";
            Debug.LogError($"Preference file {path} could not be read ({e.Message}); it is left untouched and this run keeps preferences in memory only");
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            values.Clear();
            MoveAside(e.Message);
        }
    }

    private void Parse(string text)
    {
        // The document reader keeps every member of an object, repeated names included, so a file edited by
        // hand with a key twice loads with its last value instead of failing the whole start.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var key = member.Name;
            var entry = member.Value;
            if (entry.ValueKind != JsonValueKind.Object) throw new JsonException($"entry {key} is not an object");
            string? type = entry.TryGetProperty("t", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            if (!entry.TryGetProperty("v", out var v)) throw new JsonException($"entry {key} has no value");
            object value = type switch
            {
                "s" => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new JsonException($"entry {key} is not text"),
                "i" => v.GetInt32(),
                "f" => (float)v.GetDouble(),
                _ => throw new JsonException($"entry {key} has unknown type {type}"),
            };
            if (!seen.Add(key)) Debug.LogWarning($"Preference file {path} names \"{key}\" more than once; the last value is kept");
            values[key] = value;
        }
    }

    private void MoveAside(string why)
    {
        var aside = AsideCopies.MoveAside(path!, DateTime.UtcNow, out var moveError);
        Debug.LogError(aside is not null
            ? $"Preference file {path} is damaged ({why}); moved to {aside}, starting empty"
            : $"Preference file {path} is damaged ({why}) and could not be moved aside ({moveError}); starting empty");
    }

    /// <summary>Writes every value by temporary file and rename; false when nothing reached the disk.</summary>
    private bool Write()
    {
        if (path is null) return true;
        if (fileUnreadable) return false;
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
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            if (writeFailing) Debug.Log($"Preferences are written to {path} again");
            writeFailing = false;
            PersistenceProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            if (!writeFailing)
            {
                writeFailing = true;
                Debug.LogError($"Preferences could not be written to {path} ({e.Message}); keeping them in memory and trying again");
            }
            PersistenceProblem = $"preferences could not be written to {path} ({e.Message})";
            return false;
        }
    }
}
