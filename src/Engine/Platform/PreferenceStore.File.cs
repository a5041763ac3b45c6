using System.Buffers;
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
            var value = type switch
            {
                "s" => v.ValueKind == JsonValueKind.String ? Entry.OfText(v.GetString()!) : throw new JsonException($"entry {key} is not text"),
                "i" => Entry.OfInt(v.GetInt32()),
                "f" => Entry.OfFloat((float)v.GetDouble()),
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

    // The file's text is written into one kept buffer by one kept writer and replaces the file through a
    // kept durable file, so a flush a second makes no garbage.
    private ArrayBufferWriter<byte>? textBuffer;
    private Utf8JsonWriter? textWriter;
    private DurableFile? durable;

    /// <summary>The file's text for the current values: an object of {"t": kind, "v": value} entries, indented.</summary>
    private ReadOnlyMemory<byte> WriteText()
    {
        textBuffer ??= new ArrayBufferWriter<byte>(1024);
        textBuffer.ResetWrittenCount();
        if (textWriter is null) textWriter = new Utf8JsonWriter(textBuffer, new JsonWriterOptions { Indented = true });
        else textWriter.Reset(textBuffer);
        var w = textWriter;
        Span<char> digits = stackalloc char[32];
        w.WriteStartObject();
        foreach (var (key, v) in values)
        {
            w.WritePropertyName(key);
            w.WriteStartObject();
            switch (v.Kind)
            {
                case Kind.Text:
                    w.WriteString("t", "s");
                    w.WriteString("v", v.Chars);
                    break;
                case Kind.Int:
                    w.WriteString("t", "i");
                    w.WriteNumber("v", v.Int);
                    break;
                case Kind.Float:
                    // The float's shortest round-trip digits, read back as a double: "0.1", not "0.100000001".
                    w.WriteString("t", "f");
                    v.Float.TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
                    w.WriteNumber("v", double.Parse(digits[..n], CultureInfo.InvariantCulture));
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return textBuffer.WrittenMemory;
    }

    /// <summary>Writes every value by temporary file and rename; false when nothing reached the disk.</summary>
    private bool Write()
    {
        if (path is null) return true;
        if (fileUnreadable) return false;
        var text = WriteText();
        var file = durable ??= new DurableFile(path);
        try
        {
            // The folder is made when it is missing, not checked on every flush (that costs an object each time).
            try { file.Write(text.Span); }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file.Write(text.Span);
            }
            if (writeFailing) Debug.Log($"Preferences are written to {path} again");
            writeFailing = false;
            PersistenceProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(file.TempPath); }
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
