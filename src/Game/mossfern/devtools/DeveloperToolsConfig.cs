using Halcyne;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// Settings of the developer tools, under "developerTools" in the core configuration. The access code
/// lives here rather than in code so that a build (or a remote patch) can change it.
/// </summary>
public class DeveloperToolsConfig : ConfigNode
{
    public const string NodeKey = "developerTools";

    /// <summary>The code the access prompt asks for.</summary>
    public string accessCode = "7193";

    public override string Key => NodeKey;

    /// <summary>The node of the running core, or the defaults when the core has no configuration yet.</summary>
    public static DeveloperToolsConfig Load() =>
        Core.Config?.GetConfigNode<DeveloperToolsConfig>(NodeKey) ?? new DeveloperToolsConfig();
}
