/*
 * Answers whether catalogue resources and temporary url resources are cached, downloads them, and
 * deletes or locates the cached files. Public methods taking a resource name resolve it with Find
 * and pass the resource and variant pair to one private worker; temporary resources bypass the
 * catalogue and take their cache path from the url. Downloads are built by CreateFileRequest,
 * which applies the configured limits and hooks the statistics. A running catalogue download is
 * recorded in the variant's DownloadRequest, which the queries and cancellation read.
 * CountUpToDate fills configuredPaths and upToDatePaths; until it has run, NoteCacheChange has no
 * configured path to match and leaves the report's count alone.
 */
using Halcyne.Utility;

namespace Halcyne.Assets;

public sealed partial class AssetsService
{
    /// <summary>
    /// Reads the request stored on the variant, which Download sets before starting the transfer
    /// and clears when the file request ends.
    /// </summary>
    public bool IsDownloadingResource(string resource) => Find(resource, null).Variant.IsDownloading;

    public bool IsDownloadingResource(string resource, string variant) => Find(resource, variant).Variant.IsDownloading;

    public IAssetRequest? GetCurrentDownloadRequest(string resource) => Find(resource, null).Variant.DownloadRequest;

    public IAssetRequest? GetCurrentDownloadRequest(string resource, string variant) => Find(resource, variant).Variant.DownloadRequest;

    public void CancelDownload(string resource)
    {
        var request = Find(resource, null).Variant.DownloadRequest;
        if (request == null)
        {
            Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resource);
            return;
        }
        // Only the transfer can be cancelled here: a request that has moved on to another state,
        // such as loading its file, is left to run.
        if (request.State == AssetRequestState.Downloading) request.CancelDownload();
    }

    public void CancelDownload(string resource, string variant)
    {
        var request = Find(resource, variant).Variant.DownloadRequest;
        if (request == null)
        {
            Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resource, variant);
            return;
        }
        if (request.State == AssetRequestState.Downloading) request.CancelDownload();
    }

    public bool IsResourceUpToDate(string resource) => IsUpToDate(Find(resource, null));

    public bool IsResourceUpToDate(string resource, string variant) => IsUpToDate(Find(resource, variant));

    /// <summary>
    /// The packaged copy is tested first, so the cache is consulted only when that copy is missing
    /// or too old. With required version 3 and packaged version 2, the cached version decides.
    /// </summary>
    internal bool IsUpToDate((AssetsResource Resource, AssetsResourceVariant Variant) target) =>
        IsPackagedUpToDate(target.Variant) || AssetsCache.IsCachedVersionUpToDate(AssetsPaths.GetVariantCachePath(target.Resource, target.Variant), target.Variant.requiredVersion);

    /// <summary>
    /// The tests run from cheap to costly: an empty path or too low a version ends the check before
    /// the path is resolved and the disk is touched. Equal versions are enough.
    /// </summary>
    internal static bool IsPackagedUpToDate(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.streamingAssetsPath)
        && variant.versionInStreamingAssets >= variant.requiredVersion
        && AssetsLoader.TryGetPackagedPath(variant.streamingAssetsPath, out var path) && File.Exists(path);

    /// <summary>Counts the configured variants that are up to date (for the run report); with an index, from it alone.</summary>
    public int CountUpToDate(CacheIndex? index = null)
    {
        // Both collections are rebuilt from nothing, so entries for variants no longer in the
        // configuration disappear. They are keyed by cache path; if two variants share a path, the
        // later one's required version is kept.
        upToDatePaths.Clear();
        configuredPaths.Clear();
        foreach (var resource in ConfigNode.resources)
            foreach (var variant in resource.GetVariants())
            {
                string path = AssetsPaths.GetVariantCachePath(resource, variant);
                configuredPaths[path] = variant.requiredVersion;
                // The index replaces only the lookup of the cached version. When it says no, the
                // packaged copy is still checked, including whether its file exists.
                bool upToDate = index != null
                    ? index.IsUpToDate(path, variant.requiredVersion) || IsPackagedUpToDate(variant)
                    : IsUpToDate((resource, variant));
                if (upToDate) upToDatePaths.Add(path);
            }
        Stats.ResourcesConfigured = configuredPaths.Count;
        Stats.ResourcesUpToDate = upToDatePaths.Count;
        return upToDatePaths.Count;
    }

    /// <summary>Keeps the report's count in step after one cache path changed, without looking at the others.</summary>
    private void NoteCacheChange(string basePath, bool landed)
    {
        // Paths outside the catalogue, such as those of temporary resources, must not enter the
        // count, which is compared with the number of configured paths.
        if (!configuredPaths.ContainsKey(basePath)) return;
        if (landed) upToDatePaths.Add(basePath);
        else upToDatePaths.Remove(basePath);
        Stats.ResourcesUpToDate = upToDatePaths.Count;
    }

    public void DeleteCachedResource(string resource) => Delete(Find(resource, null));

    public void DeleteCachedResource(string resource, string variant) => Delete(Find(resource, variant));

    private void Delete((AssetsResource Resource, AssetsResourceVariant Variant) target)
    {
        string basePath = AssetsPaths.GetVariantCachePath(target.Resource, target.Variant);
        // The data file's path can differ from the base path, so it is looked up first; the base
        // path serves when the lookup gives none.
        string data = AssetsCache.GetDataPath(basePath, out _) ?? basePath;
        AssetsCache.DeleteFile(data, deleteEmptyParentDirectories: true);
        // Deleting the cached file does not always make the resource out of date: a recent enough
        // packaged copy still satisfies the check, so the path then stays in the count.
        NoteCacheChange(basePath, landed: IsPackagedUpToDate(target.Variant));
    }

    public IAssetFileDownloadRequest? DownloadResource(string resource) => DownloadResource(resource, null, null, null);

    public IAssetFileDownloadRequest? DownloadResource(string resource, string variant) => DownloadResource(resource, variant, null, null, null);

    public IAssetFileDownloadRequest? DownloadResource(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resource, null), progressChangedTo, succeeded, failed);

    public IAssetFileDownloadRequest? DownloadResource(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        Download(Find(resource, variant), progressChangedTo, succeeded, failed);

    /// <summary>
    /// Ends in one of three ways: a finished request when the resource is up to date, a failed one
    /// when the variant already has a download, or a started one. In the first two the callbacks
    /// run before this method returns, so a caller can't count on having the returned request
    /// inside them.
    /// </summary>
    private IAssetFileDownloadRequest Download((AssetsResource Resource, AssetsResourceVariant Variant) target, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var (resource, variant) = target;
        string cachePath = AssetsPaths.GetVariantCachePath(resource, variant);
        string url = RemoteAddress(variant);
        // A good copy in the older layout is moved first, and the check is then repeated on the
        // result, so that such a copy spares a download.
        if (!IsUpToDate(target)) MoveFromOlderLocation(resource, variant, cachePath);
        if (IsUpToDate(target))
        {
            var done = CreateFileRequest(url, cachePath, variant.requiredVersion);
            progressChangedTo?.Invoke(1f);
            done.FinishWithoutDownload(true, AssetsCache.GetDataPath(cachePath, out _) ?? cachePath);
            succeeded?.Invoke(done);
            return done;
        }
        // One download per variant at a time. A second caller is not attached to the running
        // request: it gets progress 1 and then the failure callback, and the first download goes
        // on untouched.
        if (variant.DownloadRequest != null)
        {
            var refused = CreateFileRequest(url, cachePath, variant.requiredVersion);
            refused.FinishWithoutDownload(false, null);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(refused);
            return refused;
        }
        var assetRequest = new AssetRequest { State = AssetRequestState.Downloading };
        // Stored before the transfer starts, so that IsDownloadingResource and CancelDownload can
        // find it from the first moment.
        variant.DownloadRequest = assetRequest;
        var file = CreateFileRequest(url, cachePath, variant.requiredVersion);
        assetRequest.FileDownloadRequest = file;
        file.fileDownloadRequest.DownloadProgressChangedTo += p => assetRequest.Progress = p;
        // The asset request is settled once the file has landed (or not), before the caller hears of it.
        file.Ended += f =>
        {
            // Cleared only if it is still this request, so a late end can't wipe out another
            // request stored on the variant since.
            if (variant.DownloadRequest == assetRequest) variant.DownloadRequest = null;
            // A request that was already finished keeps its result; settling it again would
            // overwrite its status and finish it twice.
            if (assetRequest.IsDone) return;
            if (f.IsSuccessful)
            {
                assetRequest.StatusCode = AssetsRequestStatusCode.Success;
                assetRequest.Finish(true);
            }
            else
            {
                assetRequest.Error = f.Error;
                assetRequest.StatusCode = f.StatusCode;
                assetRequest.Finish(false);
            }
            assetRequest.State = AssetRequestState.Idle;
        };
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, Label(variant));
        // Started last, because the progress and end handlers above must be attached before the
        // transfer can report anything.
        file.StartDownload(progressChangedTo, succeeded, failed);
        return file;
    }

    /// <summary>Moves an up-to-date copy from the older server-path layout to the resource/variant path; true when it did.</summary>
    internal bool MoveFromOlderLocation(AssetsResource resource, AssetsResourceVariant variant, string cachePath)
    {
        // For example, server path "/ui/icons" gives the older path "AssetBundles/ui/icons", while
        // a resource "icons" without a variant name now lives at "AssetBundles/icons". Nothing is
        // moved when the two paths are equal, when the older one fails the cache path check, or
        // when its version is below the required one.
        if (string.IsNullOrEmpty(variant.serverRelativePath)) return false;
        string older = AssetsPaths.GetFilePathInCache(variant.serverRelativePath);
        if (older == cachePath || !AssetsCache.IsSafeCachePath(older)) return false;
        if (!AssetsCache.IsCachedVersionUpToDate(older, variant.requiredVersion)) return false;
        Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, Label(variant));
        AssetsCache.MoveFile(older, cachePath);
        return true;
    }

    /// <summary>A file download with this run's limits, counted in the stats when it ends.</summary>
    internal AssetFileDownloadRequest CreateFileRequest(string url, string relativeSavePath, uint version)
    {
        var node = ConfigNode;
        var request = new AssetFileDownloadRequest(url, relativeSavePath, version, node.timeout);
        request.fileDownloadRequest.MaxBytes = node.maxDownloadBytes;
        request.fileDownloadRequest.OverallTimeout = node.downloadDeadline;
        var stats = Stats;
        // Attached at creation, so it runs ahead of the handler Download adds later: the
        // statistics are already updated when the asset request is settled.
        request.Ended += r =>
        {
            stats.CountDownload(r.IsSuccessful);
            // LastError changes only on failure, so it outlives later successes. A landed file
            // counts as up to date only if its version reaches the configured one: version 2
            // landing where 3 is required leaves the count alone.
            if (!r.IsSuccessful) stats.LastError = r.Error;
            else if (configuredPaths.TryGetValue(relativeSavePath, out uint required) && r.version >= required) NoteCacheChange(relativeSavePath, landed: true);
        };
        return request;
    }

    // Temporary resources.

    public IAssetFileDownloadRequest? DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        // A refused url is the one case where the failure callback receives null and the method
        // returns null, so callers must handle both.
        if (string.IsNullOrEmpty(url) || !IsTemporaryUrlAccepted(url, out string address))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(null);
            return null;
        }
        // The cache is looked up by the url as given, while the request is made with the resolved
        // address; mixing them up would miss files cached under the given url.
        string? cached = AssetsCache.GetCachedFilePathForUrl(url, resourceVersion, out bool upToDate);
        if (upToDate && cached != null)
        {
            progressChangedTo?.Invoke(1f);
            var done = CreateFileRequest(address, cached, resourceVersion);
            done.RequestedUrl = url;
            done.FinishWithoutDownload(true, cached);
            // Renews the last access time, from which the retention days are counted, so a
            // temporary file in regular use is not deleted at start.
            AssetsCache.Touch(cached, UtcNow);
            succeeded?.Invoke(done);
            return done;
        }
        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        // The save path carries no extension: a last segment "pic.png" gives "Temp/pic_" and the
        // hash. Later lookups append the extension recorded in the meta file.
        var request = CreateFileRequest(address, AssetsPaths.GetTemporaryBasePath(url), resourceVersion);
        request.RequestedUrl = url;
        request.StartDownload(progressChangedTo, succeeded, r => failed?.Invoke(r));
        return request;
    }

    /// <summary>
    /// An http(s) address (after the publisher token is replaced) whose cache path stays inside the cache. The
    /// cache path is taken from the url as given, so a token address keeps its cached file across runs.
    /// </summary>
    internal static bool IsTemporaryUrlAccepted(string url, out string address)
    {
        address = ResolveAddress(url);
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && AssetsCache.TryResolve(AssetsPaths.GetTemporaryBasePath(url), out _);
    }

    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion)
    {
        ArgumentNullException.ThrowIfNull(url);
        AssetsCache.GetCachedFilePathForUrl(url, resourceVersion, out bool upToDate);
        return upToDate;
    }

    public void DeleteTemporaryResource(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        // Without a readable meta file this is the bare base path, with no extension.
        string path = AssetsPaths.GetTemporaryCachePathForUrl(url, out _);
        AssetsCache.DeleteFile(path, deleteEmptyParentDirectories: true);
    }

    public string? GetCachedResourcePath(string resource) => CachedPath(Find(resource, null));

    public string? GetCachedResourcePath(string resource, string variant) => CachedPath(Find(resource, variant));

    private static string? CachedPath((AssetsResource Resource, AssetsResourceVariant Variant) target)
    {
        string basePath = AssetsPaths.GetVariantCachePath(target.Resource, target.Variant);
        string data = AssetsCache.GetDataPath(basePath, out _) ?? basePath;
        // Null means the path could not be resolved inside the cache, not that the file is
        // missing: with no data file found, the base path is resolved instead.
        return AssetsCache.TryResolve(data, out var full) ? full : null;
    }

    public string? GetCachedTemporaryResourcePath(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string path = AssetsPaths.GetTemporaryCachePathForUrl(url, out var meta);
        // Unlike CachedPath, a missing meta file gives null here, since the extension, and so the
        // real file name, is unknown without it.
        if (meta == null) return null;
        return AssetsCache.TryResolve(path, out var full) ? full : null;
    }

    // Older names.

    public bool IsBundleUpToDate(string resource) => IsResourceUpToDate(resource);

    public bool IsBundleUpToDate(string resource, string variant) => IsResourceUpToDate(resource, variant);

    public void DeleteCachedBundle(string resource) => DeleteCachedResource(resource);

    public void DeleteCachedBundle(string resource, string variant) => DeleteCachedResource(resource, variant);

    /// <summary>
    /// Only puts the file in the cache, as for any other resource; no bundle is opened.
    /// </summary>
    public IAssetFileDownloadRequest? DownloadBundle(string resource) => DownloadResource(resource);

    public IAssetFileDownloadRequest? DownloadBundle(string resource, string variant) => DownloadResource(resource, variant);

    public IAssetFileDownloadRequest? DownloadBundle(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resource, progressChangedTo, succeeded, failed);

    public IAssetFileDownloadRequest? DownloadBundle(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resource, variant, progressChangedTo, succeeded, failed);
}
