namespace Halcyne.Firebase;

#pragma warning disable CA1051, CA1056 // configuration records: the fields are their data, addresses are texts

/// <summary>Which configuration a build without the device's SDK uses.</summary>
public enum RemoteConfigEditorMode
{
    Disabled = 0,
    UseAndroidConfiguration = 1,
    UseWebglConfiguration = 2,
}

/// <summary>The remote parameter that carries the core configuration patch, and the desktop fetch's settings.</summary>
public class FirebaseRemoteConfigConfigNode : ConfigNode
{
    public const string NodeKey = "core_firebaseRemoteConfig";
    public const string DefaultNodeFileName = "Firebase Remote Config Config Node";
    public const string DefaultCoreDiffKey = "CORE_CONFIG_DIFF";

    public RemoteConfigEditorMode remoteConfigEditorMode;
    public string appId = string.Empty;
    public string apiKey = string.Empty;
    public string projectId = string.Empty;
    public string coreDiffKey = DefaultCoreDiffKey;

    /// <summary>The desktop fetch address; "{appId}" stands for <see cref="appId"/> (or the application identifier when empty).</summary>
    public string desktopFetchUrl = "${publisher}/api/remote-config?app_id={appId}";

    /// <summary>How long a desktop fetch may take before it fails.</summary>
    public float desktopFetchTimeoutSeconds = 10f;

    public override string Key => NodeKey;
}
#pragma warning restore CA1051, CA1056
