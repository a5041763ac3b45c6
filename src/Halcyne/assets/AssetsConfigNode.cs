namespace Halcyne.Assets;

#pragma warning disable CA1051, CA1002 // configuration records: the fields are their data

/// <summary>The asset catalogue and download settings, under the key "CoreAssets".</summary>
public class AssetsConfigNode : ConfigNode
{
    public const string NodeKey = "CoreAssets";
    public const string DefaultNodeFileName = "Assets Config Node";

    /// <summary>Inactivity time-out of each download, milliseconds.</summary>
    public int timeout = 60000;

    /// <summary>Days after the last access after which a temporary file is deleted at start.</summary>
    public int temporaryResourcesRetention = 7;

    /// <summary>Largest file a download may write, in bytes; 0 or less for no limit.</summary>
    public long maxDownloadBytes = 64L * 1024 * 1024;

    /// <summary>Longest a download may take from start to end however steadily data arrives, milliseconds; 0 or less for none.</summary>
    public int downloadDeadline = 600000;

    public AssetsServerConfig serverConfig = new();
    public List<AssetsResource> resources = [];

    [DontSerializeToConfig]
    private TimeSpan? retention;

    public override string Key => NodeKey;

    /// <summary><see cref="temporaryResourcesRetention"/> as a time span, computed on first use.</summary>
    public TimeSpan TemporaryResourcesRetention => retention ??= TimeSpan.FromDays(temporaryResourcesRetention);

    public override void OnContentExternallyUpdated() => retention = null;
}

/// <summary>Older name of <see cref="AssetsConfigNode"/>.</summary>
public class AssetsConfig : AssetsConfigNode;

/// <summary>An asset server.</summary>
public class AssetsServerConfig
{
    /// <summary>Base address; may start with the publisher token.</summary>
    public string url = string.Empty;
}

/// <summary>One entry of the catalogue: a file in one or several variants.</summary>
public class AssetsResource
{
    public string identifier = string.Empty;
    public AssetsResourceVariant defaultVariant = new();
    public List<AssetsResourceVariant> variants = [];

    public bool HasVariants => variants.Count > 0;

    /// <summary><see cref="variants"/>, or the default variant alone when there are none.</summary>
    public IReadOnlyList<AssetsResourceVariant> GetVariants() => HasVariants ? variants : [defaultVariant];
}

/// <summary>One downloadable form of a resource.</summary>
public class AssetsResourceVariant
{
    /// <summary>Empty for the default variant of a resource without variants.</summary>
    public string identifier = string.Empty;

    /// <summary>A bundle's name, used to find it when it is already loaded.</summary>
    public string resourceName = string.Empty;

    public uint requiredVersion = 1;
    public string serverRelativePath = string.Empty;

    /// <summary>Used instead of the node's server when its address is not empty.</summary>
    public AssetsServerConfig customServerConfig = new();

    /// <summary>A copy packaged with the app, relative to the streaming-assets folder, or empty.</summary>
    public string streamingAssetsPath = string.Empty;

    public uint versionInStreamingAssets = 1;

    /// <summary>The request currently downloading this variant; run-time only.</summary>
    [DontSerializeToConfig]
    public IAssetRequest? DownloadRequest;

    public bool IsDownloading => DownloadRequest != null;
}

/// <summary>Marks a text field that names a resource of "CoreAssets/resources" in configuration editors.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetsResourceSelectorAttribute : Attribute
{
    public const string ConfigPath = "CoreAssets/resources";
    public const string ValueKey = "identifier";
}

/// <summary>Marks a text field that names a variant in configuration editors; it offers no list.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetsVariantSelectorAttribute : Attribute
{
    public static IReadOnlyList<string> Elements => [];
}
#pragma warning restore CA1051, CA1002
