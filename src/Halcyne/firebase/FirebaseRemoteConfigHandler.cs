namespace Halcyne.Firebase;

/// <summary>
/// The service core's remote configuration handler: fetches the remote parameters and applies the one
/// under "CORE_CONFIG_DIFF" as a permanent core configuration patch. When the core waits for it, the fetch
/// happens before the services initialise; otherwise once the core has initialised. The core's callback
/// is called exactly once when the patching step is over.
/// </summary>
public class FirebaseRemoteConfigHandler : IRemoteConfigHandler
{
    public const string EmptyKeyError = "Core remote config key is empty in Firebase Remote Config Config Node. Cannot download remote diff.";

    private string coreDiffKey = string.Empty;
    private Action? callback;
    private IFirebaseRemoteConfig? remoteConfig;

    public bool IsAwaitable => true;

    /// <summary>Where the handler stands: "waiting", "fetching", "patched", "not patched", "failed".</summary>
    public string State { get; private set; } = "created";

    /// <summary>True once a non-empty remote patch was passed to the core's patch operation.</summary>
    public bool PatchApplied { get; private set; }

    public void Initialize(Action? configDownloadedCallback)
    {
        callback = configDownloadedCallback;
        coreDiffKey = Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.NodeKey).coreDiffKey ?? string.Empty;
        bool waitForRemoteConfig = Core.Config?.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.NodeKey).waitForRemoteConfig ?? false;

        if (string.IsNullOrEmpty(coreDiffKey))
        {
            if (waitForRemoteConfig)
            {
                // A configuration fault the start-up cannot pass: it stops here.
                State = "failed";
                Exceptions.Throw(new InvalidOperationException(EmptyKeyError));
                return;
            }
            Log.Warning(EmptyKeyError);
            State = "not patched";
            Complete();
            return;
        }
        if (!FirebaseRemoteConfigImplementation.IsAvailable)
        {
            // This run installs no remote configuration: nothing to fetch, and the core goes on.
            Log.Info("No Firebase Remote Config implementation found. Remote configuration is off for this run.");
            State = "not patched";
            Complete();
            return;
        }
        remoteConfig = FirebaseRemoteConfigImplementation.Get();
        if (remoteConfig == null)
        {
            State = "failed";
            Complete();
            return;
        }
        State = "waiting";
        if (waitForRemoteConfig)
        {
            Log.Info("Waiting for config.");
            remoteConfig.FirebaseRemoteConfigInitializedSuccessful += FetchStep;
            remoteConfig.Initialize();
            return;
        }
        if (Core.IsInitialized) FetchStep();
        else Core.InitializationSucceeded += FetchStep;
    }

    public void Deinitialize(Action? callback)
    {
        Unsubscribe();
        Core.InitializationSucceeded -= FetchStep;
        if (remoteConfig != null) remoteConfig.FirebaseRemoteConfigInitializedSuccessful -= FetchStep;
        callback?.Invoke();
    }

    private void FetchStep()
    {
        Core.InitializationSucceeded -= FetchStep;
        if (remoteConfig == null) return;
        remoteConfig.FirebaseRemoteConfigInitializedSuccessful -= FetchStep;
        remoteConfig.RemoteConfigLoadingSucceeded += OnLoadingSucceeded;
        remoteConfig.RemoteConfigLoadingFailed += OnLoadingFailed;
        State = "fetching";
        Log.Info("Fetching remote config.");
        remoteConfig.FetchRemoteConfig();
    }

    private void OnLoadingSucceeded(IReadOnlyDictionary<string, string> map)
    {
        Unsubscribe();
        if (map.TryGetValue(coreDiffKey, out var diff))
        {
            if (!string.IsNullOrEmpty(diff))
            {
                ConfigTools.ApplyPatch(diff, true);
                PatchApplied = true;
            }
            Log.Info("Core Config patched with remote diff from Firebase Remote Config.");
            State = "patched";
        }
        else
        {
            Log.Warning("Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: " + coreDiffKey);
            State = "not patched";
        }
        Complete();
    }

    private void OnLoadingFailed()
    {
        Unsubscribe();
        Log.Error("Downloading Firebase Remote Config failed.");
        State = "failed";
        Complete();
    }

    private void Unsubscribe()
    {
        if (remoteConfig == null) return;
        remoteConfig.RemoteConfigLoadingSucceeded -= OnLoadingSucceeded;
        remoteConfig.RemoteConfigLoadingFailed -= OnLoadingFailed;
    }

    private void Complete()
    {
        var done = callback;
        callback = null;
        done?.Invoke();
    }
}
