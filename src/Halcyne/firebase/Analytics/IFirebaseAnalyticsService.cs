namespace Halcyne.Firebase;

/// <summary>
/// The framework's analytics service: events with parameters, events logged once per install, user
/// properties and the install's app instance id. Main thread only.
/// </summary>
[ServiceIdentifyingType]
public interface IFirebaseAnalyticsService : ICoreServiceBase
{
    /// <summary>The id of this install, made on first use and kept across restarts.</summary>
    string AppInstanceId { get; }

    void LogEvent(string name);

    /// <summary>Logs <paramref name="name"/> with parameters (text, integer, floating-point or boolean values).</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Logs <paramref name="name"/> unless it was logged once before on this install; true when it was logged now.</summary>
    bool LogEventOnce(string name);

    void SetUserPropertyString(string name, string value);
}
