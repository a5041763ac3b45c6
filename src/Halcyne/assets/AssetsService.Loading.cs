/*
 * Starts texture and bundle loads and hands the caller a request object to follow. The public
 * overloads only fill in missing arguments; Find turns identifiers into a resource and a variant,
 * and a private helper creates the request and attaches the callbacks. LoadConfigured or
 * LoadTemporary then picks the source and passes the request to the Loader. Callbacks must be
 * attached before that step, because some paths finish the request before the method returns.
 * Configured variants share DownloadRequest as the mark of a running download, while temporary
 * urls carry no such mark.
 */
using Halcyne.Utility;

namespace Halcyne.Assets;

public sealed partial class AssetsService
{
    /// <summary>
    /// The cast picks the callback overload. With a bare null the call would be ambiguous, since
    /// null also fits the overload whose second argument is a variant name.
    /// </summary>
    public ITextureRequest LoadTexture(string resource) => LoadTexture(resource, (Action<ITextureRequest>?)null, null);

    public ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended) => LoadTexture(resource, ended, null);

    /// <summary>
    /// Find runs before a request exists, so an unknown resource, or one with no matching default
    /// variant, throws an ArgumentException here and no callback is called.
    /// </summary>
    public ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        LoadTextureOf(Find(resource, null), ended, progressUpdated);

    public ITextureRequest LoadTexture(string resource, string variant) => LoadTexture(resource, variant, null, null);

    public ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended) => LoadTexture(resource, variant, ended, null);

    public ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        LoadTextureOf(Find(resource, variant), ended, progressUpdated);

    private TextureRequest LoadTextureOf((AssetsResource Resource, AssetsResourceVariant Variant) target, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = new TextureRequest();
        if (ended != null) request.Finished += ended;
        if (progressUpdated != null) request.ProgressUpdated += progressUpdated;
        LoadConfigured(request, target.Resource, target.Variant);
        return request;
    }

    public IBundleRequest LoadBundle(string resource) => LoadBundle(resource, (Action<IBundleRequest>?)null, null);

    public IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended) => LoadBundle(resource, ended, null);

    public IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        LoadBundleOf(Find(resource, null), ended, progressUpdated);

    public IBundleRequest LoadBundle(string resource, string variant) => LoadBundle(resource, variant, null, null);

    public IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended) => LoadBundle(resource, variant, ended, null);

    public IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) =>
        LoadBundleOf(Find(resource, variant), ended, progressUpdated);

    /// <summary>
    /// Bundles get one step more than textures: a bundle already held by the Loader is handed out
    /// again, and only otherwise does LoadConfigured look for a file.
    /// </summary>
    private BundleRequest LoadBundleOf((AssetsResource Resource, AssetsResourceVariant Variant) target, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        if (ended != null) request.Finished += ended;
        if (progressUpdated != null) request.ProgressUpdated += progressUpdated;
        // Loaded bundles are looked up by the variant's resourceName, not by its identifier. An
        // empty name skips the lookup and goes straight to the normal load.
        string name = target.Variant.resourceName;
        if (!string.IsNullOrEmpty(name) && Loader.Bundles.Find(name) is { } loaded)
        {
            Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", name);
            // The bundle and the status are set before Finish, so whoever reads the request once
            // it is finished finds both. This path ends the request before the caller receives it,
            // so the ended callback is the place to react, not a later subscription.
            request.Bundle = loaded;
            request.StatusCode = AssetsRequestStatusCode.Success;
            request.Finish(true);
            return request;
        }
        LoadConfigured(request, target.Resource, target.Variant);
        return request;
    }

    /// <summary>Packaged copy, else the cache (moving an older-layout copy first), else a download; a second download of a variant is refused.</summary>
    private void LoadConfigured(AssetRequest request, AssetsResource resource, AssetsResourceVariant variant)
    {
        string label = Label(variant);
        if (IsPackagedUpToDate(variant))
        {
            // The higher version only causes a warning. If the packaged copy is accepted with
            // version 5 while 3 is required, the message is logged and that copy is still loaded.
            if (variant.versionInStreamingAssets > variant.requiredVersion)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, label);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, label);
            Loader.LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }
        string cachePath = AssetsPaths.GetVariantCachePath(resource, variant);
        // The move has to come before the version check, which looks only at cachePath. When a
        // copy was moved, the check below is skipped and the load goes to the local cache.
        bool moved = MoveFromOlderLocation(resource, variant, cachePath);
        if (!moved && !AssetsCache.IsCachedVersionUpToDate(cachePath, variant.requiredVersion))
        {
            // Only the new request fails here. The registered one keeps its place in
            // DownloadRequest and goes on undisturbed.
            if (variant.DownloadRequest != null)
            {
                request.Error = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";
                request.State = AssetRequestState.Idle;
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.Finish(false);
                return;
            }
            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, label);
            // Registered before the download starts, so that a second load of this variant is
            // turned away and CancelAllDownloads can find it. The mark outlives this method when
            // the start succeeds.
            variant.DownloadRequest = request;
            try
            {
                Loader.DownloadResourceFromRemoteAndLoad(request, ServerOf(variant), resource, variant, ConfigNode.timeout);
            }
            catch (ArgumentException)
            {
                // The start was rejected, so the mark is withdrawn before the exception goes on to
                // the caller. Left in place, it would make later downloads of this variant end as
                // AlreadyDownloading.
                variant.DownloadRequest = null;
                throw;
            }
            return;
        }
        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, label);
        // When GetDataPath yields no path, the bare cache path is handed to the Loader instead.
        Loader.LoadResourceFromFile(request, AssetsCache.GetDataPath(cachePath, out _) ?? cachePath, TargetDirectory.PersistentDataPath);
    }

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion) => LoadTemporaryTexture(url, resourceVersion, null, null);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = new TextureRequest();
        if (ended != null) request.Finished += ended;
        if (progressUpdated != null) request.ProgressUpdated += progressUpdated;
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion) => LoadTemporaryBundle(url, resourceVersion, null, null);

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        if (ended != null) request.Finished += ended;
        if (progressUpdated != null) request.ProgressUpdated += progressUpdated;
        LoadTemporary(request, url, resourceVersion);
        return request;
    }

    /// <summary>
    /// A null url throws, while an empty or refused one ends in the request with BadWebRequest, so
    /// callers hear of it through the request and not through an exception.
    /// </summary>
    private void LoadTemporary(AssetRequest request, string url, uint resourceVersion)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.Length == 0 || !IsTemporaryUrlAccepted(url, out string address))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            request.Error = "Invalid url.";
            request.StatusCode = AssetsRequestStatusCode.BadWebRequest;
            request.Finish(false);
            return;
        }
        // The cache is keyed by the url as the caller gave it, and so is the base path of the
        // download below. Only the transfer itself uses the address returned by the acceptance
        // check.
        string? cached = AssetsCache.GetCachedFilePathForUrl(url, resourceVersion, out bool upToDate);
        // Both conditions are needed: a cached file in too old a version still goes on to the
        // download.
        if (upToDate && cached != null)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cached);
            // Marks the file as used now. CleanCache drops temporary files by last access time, so
            // without this a file in regular use could expire.
            AssetsCache.Touch(cached, UtcNow);
            Loader.LoadResourceFromFile(request, cached, TargetDirectory.PersistentDataPath);
            return;
        }
        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        Loader.DownloadResourceFromRemoteAndLoad(request, AssetsPaths.GetTemporaryBasePath(url), address, resourceVersion, ConfigNode.timeout);
    }
}
