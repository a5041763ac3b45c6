using Halcyne.Assets;

namespace Halcyne.CrossPromo;

/// <summary>The scheduler's downloads through the registered assets service (version and callbacks passed through, no progress).</summary>
internal sealed class AssetsServiceDownloader(IAssetsService assets) : ITemporaryResourceDownloader
{
    /// <summary>The registered assets service as a downloader, or null when none is registered.</summary>
    public static ITemporaryResourceDownloader? Resolve() =>
        Core.GetService<IAssetsService>() is { } assets ? new AssetsServiceDownloader(assets) : null;

    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<string, string> succeeded, Action<string> failed) =>
        assets.DownloadTemporaryResource(url, resourceVersion, null,
            request => succeeded(request.FileUrl, request.DestinationPath),
            request => failed(request?.FileUrl ?? url));
}
