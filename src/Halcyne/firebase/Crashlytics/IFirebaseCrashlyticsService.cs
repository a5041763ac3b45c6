namespace Halcyne.Firebase;

/// <summary>The framework's crash-report service: custom keys that travel with every crash report. Main thread only.</summary>
[ServiceIdentifyingType]
public interface IFirebaseCrashlyticsService : ICoreServiceBase
{
    void SetCustomKey(string key, string value);

    /// <summary>Writes a crash report for <paramref name="exception"/> (with the custom keys) and returns its file, or null when it could not be written.</summary>
    string? RecordCrash(Exception exception);
}
