namespace Snackwick.Outside.RemoteConfig;

/// <summary>What the remote-config plugin calls back, always on a worker thread of its own.</summary>
public interface IRemoteConfigListener
{
    void InitializeSucceeded();
    void FetchSucceeded();
    void FetchFailed();
}

/// <summary>How the last fetch ended.</summary>
public enum RemoteConfigFetchOutcome
{
    /// <summary>No fetch has ended yet.</summary>
    None,

    /// <summary>New values came from the server.</summary>
    Fetched,

    /// <summary>The kept values serve: the minimum interval had not passed, or the server said they are current (304).</summary>
    FromCache,

    /// <summary>The fetch failed (no server, bad status, time-out, malformed answer); the kept values stay.</summary>
    Failed,
}

/// <summary>One remote parameter as the plugin lists it.</summary>
public readonly record struct RemoteConfigEntry(string Key, string Value);
