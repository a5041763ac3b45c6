using System.Text.Json;
using System.Text.Json.Serialization;

namespace Snackwick.App;

/// <summary>The summary of a run that --report prints.</summary>
public sealed class RunReport
{
    public int Frames { get; set; }

    /// <summary>The seed of the run's random stream (given by --seed or taken from the clock).</summary>
    public int Seed { get; set; }
    public double GameSeconds { get; set; }
    public double RealSeconds { get; set; }
    public int SavedLevel { get; set; }
    public int Coins { get; set; }
    public List<string> ScenesLoaded { get; set; } = new();

    /// <summary>A digest of where every active object ended up; equal for runs that did the same thing.</summary>
    public string WorldDigest { get; set; } = "";

    /// <summary>The frame in which the first level was on screen with input released, or -1.</summary>
    public int FirstUncoveredFrame { get; set; } = -1;

    /// <summary>Milliseconds from process start to that frame, or -1.</summary>
    public double FirstUncoveredMs { get; set; } = -1;

    public string Fader { get; set; } = "";
    public bool Windowed { get; set; }
    public string? Screenshot { get; set; }
    public int Warnings { get; set; }
    public int Errors { get; set; }

    /// <summary>The first few warnings and errors, for a quick look.</summary>
    public List<string> Problems { get; set; } = new();

    /// <summary>The service core's state at the end of the run.</summary>
    public CoreSummary? Core { get; set; }

    /// <summary>The parts the app's areas add (privacy, sdk, ads, ...), written as top-level members.</summary>
    [JsonExtensionData]
    public Dictionary<string, object> Sections { get; set; } = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static RunReport? FromJson(string json) => JsonSerializer.Deserialize<RunReport>(json, Json);
}

/// <summary>The service core's part of a run report.</summary>
public sealed class CoreSummary
{
    public string State { get; set; } = "";
    public bool ConfigHashValid { get; set; }
    public List<string> ServicesInitialized { get; set; } = new();
    public string? StartupError { get; set; }
}
