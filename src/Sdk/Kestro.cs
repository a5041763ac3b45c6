using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// The SDK's single entry point for advertising and analytics: a process-wide singleton on the persistent
/// object "Kestro". Its operations are static and resolve through the running engine; once the facade's
/// object was destroyed every operation is a no-op for the rest of the run. Main thread only.
/// </summary>
public sealed partial class Kestro : Behaviour
{
    private Dictionary<string, object?>? configuration;

    private static KestroState? State => KestroState.Current;

    /// <summary>The facade, started on first access; null once it was destroyed.</summary>
    public static Kestro? Instance
    {
        get
        {
            var state = State;
            if (state is null || state.WasDestroyed) return null;
            if (state.Instance is null) StartKestro();
            return state.Instance;
        }
    }

    /// <summary>Ad initialisation has started.</summary>
    public static bool InitializationComplete => State?.InitializationComplete ?? false;

    /// <summary>Starts the facade; does nothing when it runs already, was destroyed, or no engine plays.</summary>
    public static void StartKestro()
    {
        var state = State;
        if (state is null || state.WasDestroyed || state.Instance is not null || !Application.isPlaying) return;
        var go = new GameObject("Kestro");
        DontDestroyOnLoad(go);
        state.Instance = go.AddComponent<Kestro>();
    }

    /// <summary>The name of the built-in resource holding the local configuration.</summary>
    public const string LocalConfigurationResource = "Android/AndroidConfiguration";

    protected override void Awake()
    {
        var text = BuiltinResources.LoadText(LocalConfigurationResource);
        configuration = text is null ? null : PropertyListReader.ReadDictionary(text);
    }

    /// <summary>The remote value when not empty, else the local value, else "".</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return !string.IsNullOrEmpty(remote) ? remote : GetLocalParameter(key);
    }

    /// <summary>The local configuration's value as text; "" when destroyed, unconfigured or missing.</summary>
    public static string GetLocalParameter(string key)
    {
        var state = State;
        if (state is null || state.WasDestroyed || state.Instance?.configuration is not { } config) return "";
        return config.TryGetValue(key, out var value) ? PropertyListText.Of(value) : "";
    }

    /// <summary>The loaded remote value; "" without the remote configuration service, before it loaded, or when missing.</summary>
    public static string GetRemoteParameter(string key)
    {
        _ = key;
        return "";
    }

    /// <summary>The local "appId", or "".</summary>
    public static string GetAppId() => GetLocalParameter("appId");
}
