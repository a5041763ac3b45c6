namespace Snackwick.Engine;

/// <summary>How an engine starts. Everything has a default that suits a headless test.</summary>
public sealed class EngineOptions
{
    /// <summary>Saved-data folder; null gives a fresh temporary folder that is deleted with the engine.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Cache folder; null gives a subfolder of the persistent folder's temporary sibling.</summary>
    public string? TemporaryCachePath { get; init; }

    /// <summary>Read-only assets shipped beside the program; null is "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>False keeps preferences in memory only (no file).</summary>
    public bool PersistPreferences { get; init; } = true;

    public bool BatchMode { get; init; } = true;

    /// <summary>Local date-time source; null is the start time plus the stepped real time (deterministic).</summary>
    public Func<DateTime>? WallClock { get; init; }

    /// <summary>The local date-time at the start when <see cref="WallClock"/> is null.</summary>
    public DateTime StartTime { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Seed of the engine's <see cref="RandomStream"/>; null takes one from the clock (see <see cref="Engine.Seed"/>).</summary>
    public int? Seed { get; init; }

    /// <summary>Writes log lines to the console too.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>How many log lines the capture sink keeps.</summary>
    public int LogCapacity { get; init; } = 5000;

    public string? Version { get; init; }
    public string Identifier { get; init; } = "com.snackwick.factory";
    public string ProductName { get; init; } = "Snackwick";
}
