namespace Halcyne.Firebase;

/// <summary>
/// Remote parameters (text → text). <see cref="RemoteConfigLoadingSucceeded"/> is raised after every
/// successful fetch, also a second one in the same run, so subscribers re-read their parameters; a failed
/// fetch keeps the previous map. Main thread only; events are raised on the main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IFirebaseRemoteConfigService : ICoreServiceBase
{
    event Action? FirebaseRemoteConfigInitializedSuccessful;
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }

    /// <summary>True once the map holds at least one entry.</summary>
    bool IsRemoteConfigLoaded { get; }

    /// <summary>The last map received (empty before the first); replaced, not changed, by a later fetch.</summary>
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    void FetchRemoteConfig();
}
