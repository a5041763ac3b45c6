using System.Text.Json;

namespace Snackwick.App;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// What the saved game on disk holds at the end of a run, read from the preference file itself: after a
/// failed write the live values and the disk differ, and only the disk is what the next start loads.
/// </summary>
public sealed class SavedOnDisk
{
    /// <summary>Whether the preference file holds a saved game at all.</summary>
    public bool Present { get; set; }
    public int Level { get; set; }
    public int Coins { get; set; }

    /// <summary>Why the preferences are not persisted this run, if they are not.</summary>
    public string? Problem { get; set; }

    public static SavedOnDisk Read(Engine engine)
    {
        var result = new SavedOnDisk { Problem = engine.Prefs.PersistenceProblem };
        var path = engine.Prefs.FilePath;
        if (path is null || !File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty(SaveLoadSystem.DataKey, out var entry) || !entry.TryGetProperty("v", out var v)
                || v.ValueKind != JsonValueKind.String)
                return result;
            var saved = Newtonsoft.Json.JsonConvert.DeserializeObject<SaveLoadData>(v.GetString()!);
            if (saved?.Game is null) return result;
            result.Present = true;
            result.Level = saved.Game.Level?.Value ?? 0;
            result.Coins = saved.Game.Coins?.Value ?? 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or Newtonsoft.Json.JsonException)
        {
            result.Problem ??= "the preference file could not be read back: " + e.Message;
        }
        return result;
    }
}
