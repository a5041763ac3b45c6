using Halcyne.Runtime;
using Halcyne.Privacy;
using Snackwick.Outside.Publisher;
using Snackwick.Outside.RemoteConfig;

namespace Halcyne.Firebase;

/// <summary>
/// Remote configuration of the desktop build, over the remote-config stand-in (HTTP from the publisher
/// server, minimum fetch interval 3600 s). The stand-in calls back on its own thread; every callback returns
/// to the main thread before it touches state or raises an event. Values activated in an earlier run are
/// read at initialisation, so they serve while the network is down.
/// </summary>
public sealed class DesktopFirebaseRemoteConfig : IFirebaseRemoteConfig
{
    /// <summary>The minimum fetch interval passed to the plugin, in seconds.</summary>
    public const long MinimumFetchIntervalSeconds = 3600;

    private RemoteConfigPlugin? plugin;
    private bool initializing;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsRemoteConfigLoaded => RemoteConfig.Count > 0;
    public IReadOnlyDictionary<string, string> RemoteConfig { get; private set; } = new Dictionary<string, string>();

    /// <summary>How the last fetch ended, and why it failed (for the run report).</summary>
    public RemoteConfigFetchOutcome LastOutcome => plugin?.LastOutcome ?? RemoteConfigFetchOutcome.None;
    public string? LastError => plugin?.LastError;

    /// <summary>The stand-in of this run (for tests and the report).</summary>
    public RemoteConfigPlugin? Plugin => plugin;

    public void Initialize()
    {
        if (initializing || IsRemoteConfigInitialized) return;
        initializing = true;
        var p = Connect();
        p.Initialize(MinimumFetchIntervalSeconds);
    }

    public void Deinitialize()
    {
        plugin?.RegisterListener(new Listener(null, HalcyneRuntime.Current, null));
        plugin = null;
        initializing = false;
    }

    public void FetchRemoteConfig()
    {
        Log.InfoFormat("{0} {1}.", nameof(DesktopFirebaseRemoteConfig), "FetchRemoteConfig");
        Connect().Fetch();
    }

    private RemoteConfigPlugin Connect()
    {
        if (plugin != null) return plugin;
        var engine = Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("No engine runs.");
        var node = Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.NodeKey) ?? new FirebaseRemoteConfigConfigNode();
        var p = RemoteConfigPlugin.For(engine);
        string appId = node.appId.Length > 0 ? node.appId : engine.Options.Identifier;
        p.Url = PublisherAddress.For(engine).Resolve(node.desktopFetchUrl.Replace("{appId}", Uri.EscapeDataString(appId), StringComparison.Ordinal));
        p.Timeout = TimeSpan.FromSeconds(Math.Max(0.1f, node.desktopFetchTimeoutSeconds));
        var clock = engine.Clock;
        p.UtcNow = () => clock.Now.ToUniversalTime();
        p.RegisterListener(new Listener(this, HalcyneRuntime.Current, engine));
        plugin = p;
        return p;
    }

    private void OnInitializeSucceeded()
    {
        IsRemoteConfigInitialized = true;
        IsInitialized = true;
        initializing = false;
        if (plugin != null && !IsRemoteConfigLoaded) RemoteConfig = ReadEntries(plugin);
        Log.InfoFormat("{0} {1}.", nameof(DesktopFirebaseRemoteConfig), "OnFirebaseRemoteConfigInitializedSuccessful");
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    private void OnFetchSucceeded()
    {
        Log.InfoFormat("{0} {1}.", nameof(DesktopFirebaseRemoteConfig), "OnFetchSucceeded");
        Log.InfoFormat("{0} {1}.", nameof(DesktopFirebaseRemoteConfig), "GetRemoteConfigData");
        if (plugin != null) RemoteConfig = ReadEntries(plugin);
        Log.InfoFormat("{0} {1}.", nameof(DesktopFirebaseRemoteConfig), "OnFirebaseRemoteConfigFetchedSuccessful");
        RemoteConfigLoadingSucceeded?.Invoke(RemoteConfig);
    }

    private void OnFetchFailed()
    {
        Log.InfoFormat("{0} {1}.", nameof(DesktopFirebaseRemoteConfig), "OnFetchFailed");
        if (plugin?.LastError is { } reason) Log.Info(nameof(DesktopFirebaseRemoteConfig) + " fetch from '" + plugin.Url + "' failed: " + reason);
        Log.InfoFormat("{0} {1}.", nameof(DesktopFirebaseRemoteConfig), "OnFirebaseRemoteConfigFetchFailed");
        RemoteConfigLoadingFailed?.Invoke();
    }

    private static Dictionary<string, string> ReadEntries(RemoteConfigPlugin p)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in p.GetConfigEntries()) map[entry.Key] = entry.Value;
        return map;
    }

    private sealed class Listener(DesktopFirebaseRemoteConfig? owner, HalcyneRuntime runtime, Snackwick.Engine.Engine? engine) : IRemoteConfigListener
    {
        public void InitializeSucceeded() => Back(o => o.OnInitializeSucceeded());
        public void FetchSucceeded() => Back(o => o.OnFetchSucceeded());
        public void FetchFailed() => Back(o => o.OnFetchFailed());

        private void Back(Action<DesktopFirebaseRemoteConfig> call)
        {
            if (owner is not { } o) return;
            MainThreadReturn.Post(runtime, engine, () =>
            {
                // An answer that arrives after the implementation let go of the plugin is dropped.
                if (o.plugin != null) call(o);
            });
        }
    }
}
