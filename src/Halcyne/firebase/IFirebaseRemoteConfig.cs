namespace Halcyne.Firebase;

/// <summary>
/// The platform side behind the remote configuration service: one instance per run, shared by the service
/// and the remote configuration handler.
/// </summary>
public interface IFirebaseRemoteConfig
{
    event Action? FirebaseRemoteConfigInitializedSuccessful;
    event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    event Action? RemoteConfigLoadingFailed;

    bool IsRemoteConfigInitialized { get; }
    bool IsRemoteConfigLoaded { get; }
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    void Initialize();
    void Deinitialize();
    void FetchRemoteConfig();
}
