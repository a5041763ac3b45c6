using System.Globalization;
using System.Text.Json;

namespace Snackwick.PublisherServer.Endpoints;

/// <summary>Small readers for the loosely typed records the clients send.</summary>
internal static class JsonFields
{
    /// <summary>Text of a string or number member; null when missing, null or of another kind.</summary>
    public static string? TextOrNumber(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            _ => null,
        } : null;

    /// <summary>
    /// A member that must be text or null when present: returns false (with the reason) when it has another kind.
    /// </summary>
    public static bool OptionalText(JsonElement obj, string key, out string? value, out string? problem)
    {
        value = null;
        problem = null;
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String)
        {
            problem = $"\"{key}\" must be text or null";
            return false;
        }
        value = v.GetString();
        return true;
    }

    public static double? Number(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetDouble(out var d) => d,
        JsonValueKind.String when double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => d,
        _ => null,
    };
}
