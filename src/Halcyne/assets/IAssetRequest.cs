using Snackwick.Engine;

namespace Halcyne.Assets;

/// <summary>Where an asset request stands.</summary>
public enum AssetRequestState
{
    Idle = 0,
    Downloading = 1,
    Loading = 2,
}

/// <summary>A load of one asset, followed by the caller. Main thread only.</summary>
public interface IAssetRequest
{
    AssetRequestState State { get; }
    bool IsDone { get; }
    bool IsSuccessful { get; }
    string? Error { get; set; }
    int StatusCode { get; set; }
    float Progress { get; set; }
    void Finish(bool success);
    void CancelDownload();
}

/// <summary>A request that ends in a texture.</summary>
public interface ITextureRequest : IAssetRequest
{
    Texture2D? LoadedTexture { get; }
    event Action<ITextureRequest>? Finished;
    event Action<ITextureRequest>? ProgressUpdated;
}

/// <summary>A request that ends in a loaded bundle.</summary>
public interface IBundleRequest : IAssetRequest
{
    AssetBundle? Bundle { get; }
    event Action<IBundleRequest>? Finished;
    event Action<IBundleRequest>? ProgressUpdated;
}

/// <summary>One file fetched into the cache, with its meta file written when it lands.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }
    bool IsSuccessful { get; }
    int StatusCode { get; set; }
    string? Error { get; }

    /// <summary>Absolute path of the data file the download lands in.</summary>
    string DestinationPath { get; }

    /// <summary>Relative path (under the persistent data folder) of the final data file; set when it has landed.</summary>
    string? DownloadedFileLocation { get; }

    string FileUrl { get; }
    void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
    void StartDownload();
    void CancelDownload();
}
