using System.Text.Json;

namespace Snackwick.PublisherServer.Faults;

/// <summary>
/// The faults one endpoint plays, each with its own chance per request (0 = never, 1 = always).
/// Order per request: delay, then stall (headers never sent), drop (connection closed), status
/// (answered with that code, nothing stored), and last malformed (stored as usual, body garbled).
/// </summary>
public sealed record FaultSettings
{
    public static readonly FaultSettings None = new();

    /// <summary>Status code to answer with; 0 = off.</summary>
    public int Status { get; init; }
    public double StatusProbability { get; init; } = 1;
    public int DelayMs { get; init; }
    public double DelayProbability { get; init; } = 1;
    /// <summary>Chance of a stall: the request is held without an answer until the client gives up.</summary>
    public double Stall { get; init; }
    /// <summary>Chance that the connection is dropped without an answer.</summary>
    public double Drop { get; init; }
    /// <summary>Chance that the answer's body is cut and garbled.</summary>
    public double Malformed { get; init; }

    public bool IsNone => (Status == 0 || StatusProbability <= 0) && (DelayMs == 0 || DelayProbability <= 0) && Stall <= 0 && Drop <= 0 && Malformed <= 0;

    private static readonly string[] Keys = ["status", "statusProbability", "delayMs", "delayProbability", "stall", "drop", "malformed"];

    /// <summary>Reads the settings of one endpoint; unknown keys and values out of range are refused with a reason.</summary>
    public static FaultSettings Parse(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("fault settings must be a JSON object");
        foreach (var p in e.EnumerateObject())
            if (!Keys.Contains(p.Name, StringComparer.Ordinal))
                throw new FormatException($"unknown fault setting \"{p.Name}\" (known: {string.Join(", ", Keys)})");
        var s = new FaultSettings
        {
            Status = (int)Number(e, "status", 0, 0, 599),
            StatusProbability = Number(e, "statusProbability", 1, 0, 1),
            DelayMs = (int)Number(e, "delayMs", 0, 0, 600_000),
            DelayProbability = Number(e, "delayProbability", 1, 0, 1),
            Stall = Number(e, "stall", 0, 0, 1),
            Drop = Number(e, "drop", 0, 0, 1),
            Malformed = Number(e, "malformed", 0, 0, 1),
        };
        if (s.Status is > 0 and < 100) throw new FormatException("\"status\" must be 0 (off) or an HTTP status code 100-599");
        return s;
    }

    private static double Number(JsonElement e, string key, double fallback, double min, double max)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind == JsonValueKind.True) return max <= 1 ? 1 : throw new FormatException($"\"{key}\" must be a number");
        if (v.ValueKind == JsonValueKind.False) return max <= 1 ? 0 : throw new FormatException($"\"{key}\" must be a number");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsNaN(d) || d < min || d > max)
            throw new FormatException($"\"{key}\" must be a number from {min} to {max}");
        return d;
    }

    public Dictionary<string, object> ToJson() => new()
    {
        ["status"] = Status, ["statusProbability"] = StatusProbability, ["delayMs"] = DelayMs,
        ["delayProbability"] = DelayProbability, ["stall"] = Stall, ["drop"] = Drop, ["malformed"] = Malformed,
    };
}
