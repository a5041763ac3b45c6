using System.Collections.Concurrent;
using System.Text.Json;

namespace Snackwick.PublisherServer.Faults;

/// <summary>The fault switches of every endpoint that can fail on purpose; read per request, changed by settings, admin calls and the dashboard.</summary>
public sealed class FaultBoard
{
    /// <summary>The endpoints by the name the settings, the admin call and the dashboard use.</summary>
    public static readonly IReadOnlyList<string> Areas =
        ["impressions", "queue", "event", "tracking", "store", "creatives", "remote-config", "assets", "analytics", "health"];

    private readonly ConcurrentDictionary<string, FaultSettings> byArea = new(StringComparer.Ordinal);

    public FaultSettings For(string area) => byArea.TryGetValue(area, out var s) ? s : FaultSettings.None;

    public void Set(string area, FaultSettings settings)
    {
        if (!Areas.Contains(area)) throw new FormatException($"unknown endpoint \"{area}\" (known: {string.Join(", ", Areas)})");
        if (settings.IsNone) byArea.TryRemove(area, out _);
        else byArea[area] = settings;
    }

    /// <summary>
    /// Applies an object of endpoint name → settings ({} clears one). Everything is checked before anything
    /// changes, so a refused call leaves the switches as they were.
    /// </summary>
    public void Apply(JsonElement changes)
    {
        if (changes.ValueKind != JsonValueKind.Object) throw new FormatException("faults must be a JSON object of endpoint name → settings");
        var parsed = new List<(string, FaultSettings)>();
        foreach (var p in changes.EnumerateObject())
        {
            if (!Areas.Contains(p.Name)) throw new FormatException($"unknown endpoint \"{p.Name}\" (known: {string.Join(", ", Areas)})");
            try { parsed.Add((p.Name, FaultSettings.Parse(p.Value))); }
            catch (FormatException e) { throw new FormatException($"{p.Name}: {e.Message}", e); }
        }
        foreach (var (area, settings) in parsed) Set(area, settings);
    }

    public void Clear() => byArea.Clear();

    public Dictionary<string, Dictionary<string, object>> Snapshot() =>
        Areas.ToDictionary(a => a, a => For(a).ToJson(), StringComparer.Ordinal);
}
