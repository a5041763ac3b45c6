namespace Halcyne.Assets;

/// <summary>
/// Files that are not built into the app: configured resources (in variants, with a required version) and
/// temporary resources addressed by URL and version, kept in a versioned cache under the persistent data
/// folder. Resource and variant arguments are identifiers; an operation without a variant uses the
/// resource's current variant (its only one, or the first listed among the default variants). Unknown
/// resources and variants raise argument errors; download and load failures end in the request objects.
/// Main thread only; every callback arrives on the main thread.
/// </summary>
[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Halcyne.Assets.AssetsService")]
public interface IAssetsService : ICoreServiceBase
{
    void AddDefaultVariant(string variantIdentifier);
    IReadOnlyList<string> GetDefaultVariants();

    bool IsDownloadingResource(string resource);
    bool IsDownloadingResource(string resource, string variant);

    IAssetRequest? GetCurrentDownloadRequest(string resource);
    IAssetRequest? GetCurrentDownloadRequest(string resource, string variant);

    void CancelDownload(string resource);
    void CancelDownload(string resource, string variant);

    bool IsResourceUpToDate(string resource);
    bool IsResourceUpToDate(string resource, string variant);

    void DeleteCachedResource(string resource);
    void DeleteCachedResource(string resource, string variant);

    IAssetFileDownloadRequest? DownloadResource(string resource);
    IAssetFileDownloadRequest? DownloadResource(string resource, string variant);
    IAssetFileDownloadRequest? DownloadResource(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
    IAssetFileDownloadRequest? DownloadResource(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    /// <summary>
    /// Fetches <paramref name="url"/> into the temporary cache unless it holds it in at least
    /// <paramref name="resourceVersion"/>; when it does, <paramref name="succeeded"/> runs before this returns.
    /// An empty or refused address calls <paramref name="failed"/> with no request.
    /// </summary>
    IAssetFileDownloadRequest? DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed);
    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);
    void DeleteTemporaryResource(string url);

    string? GetCachedResourcePath(string resource);
    string? GetCachedResourcePath(string resource, string variant);

    /// <summary>The absolute path of the url's cached data file, or none when it is not cached.</summary>
    string? GetCachedTemporaryResourcePath(string url);

    ITextureRequest LoadTexture(string resource);
    ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended);
    ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);
    ITextureRequest LoadTexture(string resource, string variant);
    ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended);
    ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);
    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion);
    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    bool IsBundleUpToDate(string resource);
    bool IsBundleUpToDate(string resource, string variant);
    IBundleRequest LoadBundle(string resource);
    IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended);
    IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);
    IBundleRequest LoadBundle(string resource, string variant);
    IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended);
    IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);
    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion);
    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);
    void DeleteCachedBundle(string resource);
    void DeleteCachedBundle(string resource, string variant);
    IAssetFileDownloadRequest? DownloadBundle(string resource);
    IAssetFileDownloadRequest? DownloadBundle(string resource, string variant);
    IAssetFileDownloadRequest? DownloadBundle(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
    IAssetFileDownloadRequest? DownloadBundle(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
}
