using Snackwick.Engine;
using Snackwick.Outside.Analytics;

namespace Halcyne.Firebase;

/// <summary>
/// The desktop analytics service: every event and user property goes to the "firebase" journal (kept
/// on disk and sent to the publisher server's ingest); the names logged once and the app instance id
/// live in the preference store, so both survive restarts. Main thread only.
/// </summary>
public sealed class FirebaseAnalyticsService : CoreService, IFirebaseAnalyticsService, ICoreService
{
    /// <summary>The journal source of this service's events.</summary>
    public const string Source = "firebase";

    internal const string AppInstanceIdKey = "Firebase_AppInstanceId";
    internal const string LoggedOnceKeyPrefix = "Firebase_LoggedOnce_";

    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private EventJournal? journal;

    public string AppInstanceId
    {
        get
        {
            var id = PlayerPrefs.GetString(AppInstanceIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(AppInstanceIdKey, id);
            return id;
        }
    }

    /// <summary>Events logged through this service in this run, by name.</summary>
    public IReadOnlyDictionary<string, int> EventCounts => counts;

    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> UserProperties => userProperties;

    protected override void Initialize()
    {
        journal = Engine.Current is { } engine ? EventJournals.Journal(engine, Source) : null;
        _ = AppInstanceId;
    }

    protected override void Deinitialize() => journal = null;

    public void LogEvent(string name) => LogEvent(name, new Dictionary<string, object>());

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        counts[name] = counts.GetValueOrDefault(name) + 1;
        Journal()?.Append(name, parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
    }

    public bool LogEventOnce(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string key = LoggedOnceKeyPrefix + name;
        if (PlayerPrefs.GetInt(key, 0) == 1) return false;
        PlayerPrefs.SetInt(key, 1);
        LogEvent(name);
        return true;
    }

    public void SetUserPropertyString(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        userProperties[name] = value ?? "";
        Journal()?.Append("user_property", new Dictionary<string, object?> { ["name"] = name, ["value"] = value });
    }

    // Calls that come before initialisation still reach the journal of the running engine.
    private EventJournal? Journal() => journal ?? (Engine.Current is { } engine ? journal = EventJournals.Journal(engine, Source) : null);
}
