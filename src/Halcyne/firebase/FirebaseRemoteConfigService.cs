/*
 * Exposes remote configuration to the rest of the program without keeping state of its own: the
 * members look up the run's instance through FirebaseRemoteConfigImplementation.Get and pass the
 * call on. FirebaseRemoteConfigHandler works on that same instance, so a fetch started by either
 * one raises its events for the subscribers of both.
 */
namespace Halcyne.Firebase;

/// <summary>The remote configuration service: every member forwards to the run's shared platform implementation.</summary>
[InitializeAfterServices(FirebaseServiceTypeName)]
public class FirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService, ICoreService
{
    /// <summary>The Firebase service that is initialised before this one when it is installed.</summary>
    public const string FirebaseServiceTypeName = "Halcyne.Firebase.IFirebaseService";

    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    /// <summary>
    /// Get builds the instance on first use, so even reading a property or removing a handler can
    /// create it. Without an installed type it reports through Exceptions.Throw, and the null
    /// checks below cover a return from that.
    /// </summary>
    private IFirebaseRemoteConfig? Implementation => FirebaseRemoteConfigImplementation.Get();

    public event Action? FirebaseRemoteConfigInitializedSuccessful
    {
        add { if (Implementation is { } i) i.FirebaseRemoteConfigInitializedSuccessful += value; }
        remove { if (Implementation is { } i) i.FirebaseRemoteConfigInitializedSuccessful -= value; }
    }

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded
    {
        add { if (Implementation is { } i) i.RemoteConfigLoadingSucceeded += value; }
        remove { if (Implementation is { } i) i.RemoteConfigLoadingSucceeded -= value; }
    }

    public event Action? RemoteConfigLoadingFailed
    {
        add { if (Implementation is { } i) i.RemoteConfigLoadingFailed += value; }
        remove { if (Implementation is { } i) i.RemoteConfigLoadingFailed -= value; }
    }

    public bool IsRemoteConfigInitialized => Implementation?.IsRemoteConfigInitialized ?? false;

    public bool IsRemoteConfigLoaded => Implementation?.IsRemoteConfigLoaded ?? false;

    public IReadOnlyDictionary<string, string> RemoteConfig => Implementation?.RemoteConfig ?? Empty;

    public void FetchRemoteConfig() => Implementation?.FetchRemoteConfig();

    /// <summary>
    /// When the core waits for remote configuration, the handler calls Initialize on this same
    /// instance too, so an implementation can receive the call twice.
    /// </summary>
    protected override void Initialize() => Implementation?.Initialize();

    protected override void Deinitialize() => Implementation?.Deinitialize();
}
