using System.Globalization;
using System.Text;
using System.Text.Json;
using Snackwick.Engine;
using Snackwick.Outside.Analytics;

namespace Halcyne.Firebase;

/// <summary>
/// The desktop crash-report service: custom keys are kept for the run and journalled ("crashlytics"
/// source); a recorded crash becomes a JSON report file in "CrashReports" under the persistent data
/// folder (message, type, stack trace, custom keys, time) and a "crash" event in the journal.
/// Main thread only.
/// </summary>
public sealed class FirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService, ICoreService
{
    public const string Source = "crashlytics";
    public const string ReportsFolder = "CrashReports";

    private readonly Dictionary<string, string> customKeys = new(StringComparer.Ordinal);

    /// <summary>The keys set so far in this run, in the order they were first set.</summary>
    public IReadOnlyDictionary<string, string> CustomKeys => customKeys;

    protected override void Initialize() { }

    protected override void Deinitialize() { }

    public void SetCustomKey(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        customKeys[key] = value ?? "";
        Journal()?.Append("custom_key", new Dictionary<string, object?> { ["key"] = key, ["value"] = value });
    }

    public string? RecordCrash(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Engine.Current is not { } engine) return null;
        var time = engine.Clock.Now.ToUniversalTime();
        string folder = Path.Combine(engine.Paths.PersistentData, ReportsFolder);
        string file = Path.Combine(folder, "crash-" + time.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        try
        {
            Directory.CreateDirectory(folder);
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("time", time.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("type", exception.GetType().FullName);
                w.WriteString("message", exception.Message);
                w.WriteString("stackTrace", exception.StackTrace ?? Environment.StackTrace);
                w.WriteStartObject("customKeys");
                foreach (var (k, v) in customKeys) w.WriteString(k, v);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, Encoding.UTF8.GetString(buffer.ToArray()));
            File.Move(tmp, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Crash report could not be written: " + e.Message);
            return null;
        }
        Journal()?.Append("crash", new Dictionary<string, object?> { ["type"] = exception.GetType().FullName, ["message"] = exception.Message, ["report"] = Path.GetFileName(file) });
        return file;
    }

    private static EventJournal? Journal() => Engine.Current is { } engine ? EventJournals.Journal(engine, Source) : null;
}
