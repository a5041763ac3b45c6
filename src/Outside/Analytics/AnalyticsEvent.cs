using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Snackwick.Outside.Analytics;

/// <summary>One received event as a journal line: {"id","time","source","name","parameters"}.</summary>
public static class AnalyticsEvent
{
    /// <summary>The JSON line of an event (no line break). Parameter values are written as numbers, booleans, null or text.</summary>
    public static string ToJsonLine(Guid id, DateTime timeUtc, string source, string name, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer)) Write(w, id, timeUtc, source, name, parameters);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the event's JSON line (no line break) with <paramref name="w"/> and flushes it.</summary>
    public static void Write(Utf8JsonWriter w, Guid id, DateTime timeUtc, string source, string name, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        Span<char> time = stackalloc char[32];
        timeUtc.ToUniversalTime().TryFormat(time, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString("id", id); // the "D" form
        w.WriteString("time", time[..n]);
        w.WriteString("source", source);
        w.WriteString("name", name);
        w.WriteStartObject("parameters");
        // A list is read by index: walking it through the interface would box its enumerator.
        if (parameters is IReadOnlyList<KeyValuePair<string, object?>> list)
            for (int i = 0; i < list.Count; i++)
            {
                w.WritePropertyName(list[i].Key);
                WriteValue(w, list[i].Value);
            }
        else if (parameters is not null)
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IFormattable x: w.WriteStringValue(x.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
