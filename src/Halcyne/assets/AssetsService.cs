/*
 * Keeps the service's settings, default variants and loader, and carries the lookups and start-up
 * work that the loading methods rely on. Initialize reads the config node and then sweeps the
 * cache against it; Deinitialize cancels downloads, unloads what was loaded and drops the node. In
 * between, Find maps identifiers to a resource and variant, and ServerOf and RemoteAddress work
 * out where a variant is downloaded from. Config node and loader are created on first use, so both
 * properties also work before Initialize has run.
 */
using System.Globalization;
using Halcyne.Runtime;
using Halcyne.Utility;
using Snackwick.Outside.Publisher;

namespace Halcyne.Assets;

/// <summary>
/// The assets service: the catalogue of the "CoreAssets" node, the versioned cache, downloads and loads.
/// A variant has at most one download registered at a time; temporary resources are not registered.
/// Initialisation cleans the cache (undefined resources, unfinished downloads, pairs missing a half,
/// temporary files unused for longer than the retention). Main thread only.
/// </summary>
[RequiredServices(typeof(IRoutineHostService))]
public sealed partial class AssetsService : CoreService, IAssetsService, ICoreService
{
    private readonly List<string> defaultVariants = [];
    private readonly HashSet<string> upToDatePaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, uint> configuredPaths = new(StringComparer.Ordinal);
    private AssetsConfigNode? configNode;
    private AssetsLoader? loader;

    /// <summary>The node in use; the configured one once initialised.</summary>
    public AssetsConfigNode ConfigNode => configNode ??= ReadNode();

    /// <summary>The loads and the bundles loaded so far.</summary>
    public AssetsLoader Loader => loader ??= new AssetsLoader(this, HalcyneRuntime.Current);

    /// <summary>Counts of this run, kept beyond the service's life for the run report.</summary>
    public AssetsStats Stats => AssetsStats.Current;

    /// <summary>
    /// Falls back to a fresh node when there is no config or the config lacks this node, so
    /// ConfigNode does not return null.
    /// </summary>
    private static AssetsConfigNode ReadNode() =>
        Core.Config?.GetConfigNode<AssetsConfigNode>(AssetsConfigNode.NodeKey) ?? new AssetsConfigNode();

    protected override void Initialize()
    {
        // Replaces a node that an earlier use of ConfigNode may have read, and must precede
        // CleanCache, which deletes cached bundles that this node does not list.
        configNode = ReadNode();
        // Default variants added before initialisation are dropped here, so they have to be added
        // afterwards.
        defaultVariants.Clear();
        CleanCache();
    }

    protected override void Deinitialize()
    {
        defaultVariants.Clear();
        // Must run while configNode is still set, because the running downloads are found through
        // the variants of that node.
        CancelAllDownloads();
        // Uses the field and not the property, so that shutting down does not create a loader
        // merely to unload it.
        loader?.UnloadAll();
        configNode = null;
    }

    private void CancelAllDownloads()
    {
        foreach (var resource in ConfigNode.resources)
        {
            // Resources with variants are cancelled by variant name. The call without a name works
            // on the current variant, which cannot be resolved here because the default variants
            // have just been cleared.
            if (resource.HasVariants)
            {
                foreach (var variant in resource.variants)
                    if (variant.DownloadRequest != null) CancelDownload(resource.identifier, variant.identifier);
            }
            else if (resource.defaultVariant.DownloadRequest != null)
            {
                CancelDownload(resource.identifier);
            }
        }
    }

    public void AddDefaultVariant(string variantIdentifier)
    {
        ArgumentNullException.ThrowIfNull(variantIdentifier);
        defaultVariants.Add(variantIdentifier);
    }

    /// <summary>
    /// Returns the live list, not a copy, so a caller holding it sees later additions and
    /// reordering.
    /// </summary>
    public IReadOnlyList<string> GetDefaultVariants() => defaultVariants;

    /// <summary>Puts <paramref name="variantIdentifier"/> first among the default variants (a quality switch).</summary>
    public void PreferDefaultVariant(string variantIdentifier)
    {
        ArgumentNullException.ThrowIfNull(variantIdentifier);
        // Removing first moves an identifier already listed instead of doubling it: preferring
        // "hd" in [sd, hd] gives [hd, sd].
        defaultVariants.Remove(variantIdentifier);
        defaultVariants.Insert(0, variantIdentifier);
    }

    // Lookups.

    internal AssetsResource FindResource(string resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        // The comparison is case-sensitive, and the first entry wins if two share an identifier.
        foreach (var entry in ConfigNode.resources)
            if (entry.identifier == resource) return entry;
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Could not find resource named \"{0}\" in Assets config.", resource));
    }

    /// <summary>
    /// A resource without variants needs no default variants and returns its defaultVariant. One
    /// with variants throws when none of them is among the defaults.
    /// </summary>
    internal AssetsResourceVariant CurrentVariant(AssetsResource resource)
    {
        if (!resource.HasVariants) return resource.defaultVariant;
        foreach (var variant in resource.variants)
            if (defaultVariants.Contains(variant.identifier)) return variant;
        throw new ArgumentException("Resource with identifier \"" + resource.identifier + "\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    /// <summary>
    /// Searches the listed variants only; defaultVariant is not considered, so naming a variant on
    /// a resource that lists none throws.
    /// </summary>
    internal static AssetsResourceVariant NamedVariant(AssetsResource resource, string variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        foreach (var entry in resource.variants)
            if (entry.identifier == variant) return entry;
        throw new ArgumentException("Variant with identifier \"" + variant + "\" does not exist in \"" + resource.identifier + "\" resource.");
    }

    private (AssetsResource Resource, AssetsResourceVariant Variant) Find(string resource, string? variant)
    {
        var entry = FindResource(resource);
        return (entry, variant == null ? CurrentVariant(entry) : NamedVariant(entry, variant));
    }

    /// <summary>
    /// The url alone decides. If a variant's own server config has an empty url, its other settings
    /// are ignored too and the shared server config is used whole.
    /// </summary>
    internal AssetsServerConfig ServerOf(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.customServerConfig.url) ? ConfigNode.serverConfig : variant.customServerConfig;

    /// <summary>The variant's address on its server; the publisher token is replaced by this run's server.</summary>
    internal string RemoteAddress(AssetsResourceVariant variant) => RemoteAddress(ServerOf(variant), variant);

    internal static string RemoteAddress(AssetsServerConfig server, AssetsResourceVariant variant)
    {
        string url = server.url;
        // ServerOf may return a shared config whose url is empty, so the check belongs here,
        // before a path is combined with nothing.
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("Server url cannot be empty.");
        return AssetsPaths.CombineUri(ResolveAddress(url), variant.serverRelativePath);
    }

    /// <summary>
    /// The url comes back unchanged when there is no current publisher address or it resolves to
    /// nothing.
    /// </summary>
    internal static string ResolveAddress(string url) => PublisherAddress.Current?.Resolve(url) ?? url;

    /// <summary>
    /// The text brings its own leading space, so log formats place it directly after the resource
    /// name: "hero" with variant "hd" reads "hero" variant "hd", and without a variant nothing is
    /// added.
    /// </summary>
    private static string Label(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? string.Empty : string.Format(CultureInfo.InvariantCulture, " variant \"{0}\"", variant.identifier);

    internal DateTime UtcNow => Snackwick.Engine.Engine.Current?.Clock.Now.ToUniversalTime() ?? DateTime.UtcNow;

    // Start-up clean-up.

    private void CleanCache()
    {
        // One walk of the bundle folder serves the clean-up and the count of up-to-date resources.
        var bundles = AssetsCache.Scan(AssetsPaths.BundlesDirectory);
        AssetsCache.RemoveIncompleteFiles(bundles);
        // Holds the paths of all variants, not just the current ones, so that switching variants
        // does not cost the cached copies of the others.
        var configured = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in ConfigNode.resources)
            foreach (var variant in resource.GetVariants())
                configured.Add(AssetsPaths.GetVariantCachePath(resource, variant));
        // Walks a copy, because entries are removed from Pairs inside the loop.
        foreach (var (basePath, meta) in bundles.Pairs.ToArray())
        {
            if (configured.Contains(basePath)) continue;
            string file = basePath + meta.fileExtension;
            AssetsCache.DeleteFile(file, deleteEmptyParentDirectories: true);
            // Keeps the scan result in step with the disk, since CountUpToDate reads it next.
            bundles.Pairs.Remove(basePath);
            Log.InfoFormat("Removed undefined assets resource from the cache: {0}", file);
        }
        CountUpToDate(bundles);

        var temporary = AssetsCache.Scan(AssetsPaths.TemporaryDirectory);
        AssetsCache.RemoveIncompleteFiles(temporary);
        var retention = ConfigNode.TemporaryResourcesRetention;
        var now = UtcNow;
        foreach (var (basePath, meta) in temporary.Pairs)
        {
            string file = basePath + meta.fileExtension;
            // A file used exactly at the limit is kept. With a retention of 2 hours at 12:00, last
            // access at 10:00 stays and 9:59 is deleted.
            if (AssetsCache.GetLastAccessTimeToFile(file) >= now - retention) continue;
            AssetsCache.DeleteFile(file, deleteEmptyParentDirectories: false);
            Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", file);
        }
    }
}
