using Halcyne.Runtime;
using Halcyne.Utility;
using Halcyne.Web;

namespace Halcyne.Assets;

/// <summary>
/// Fetches one file into the cache. The transfer writes a staging file beside the target; once it is
/// complete its content is checked off the main thread (images decode, bundles have a sound manifest),
/// then on the main thread the old pair is retired, the data file renamed into place and the meta file
/// written last. A failure at any point deletes the staging file and leaves the previous version as it was.
/// Started once; events and callbacks on the main thread.
/// </summary>
public class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    private const string StagingExtension = ".download";

#pragma warning disable CA1051 // the request's transfer and what it lands, as the cache reads them
    public readonly FileDownloadRequest fileDownloadRequest;
    public string relativeSavePath;
    public readonly uint version;
#pragma warning restore CA1051

    private readonly string stagingRelativePath;
    private readonly bool pathAccepted;
    private readonly HalcyneRuntime runtime;
    private Action<IAssetFileDownloadRequest>? succeeded;
    private Action<IAssetFileDownloadRequest>? failed;
    private bool downloadStarted;
    private string? landingError;

    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(relativeSavePath);
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        runtime = HalcyneRuntime.Current;
        // A unique staging name lets two downloads of the same url run at once without sharing a file.
        stagingRelativePath = relativeSavePath + "." + Guid.NewGuid().ToString("N")[..8] + StagingExtension;
        pathAccepted = AssetsCache.TryResolve(relativeSavePath, out _) && AssetsCache.TryResolve(stagingRelativePath, out _);
        fileDownloadRequest = new FileDownloadRequest(url, pathAccepted ? stagingRelativePath : "refused", TargetDirectory.PersistentDataPath, timeout)
        {
            DispatchEventsInMainThread = true,
            OverwriteIfExists = true,
        };
        fileDownloadRequest.Succeded += OnTransferSucceeded;
        fileDownloadRequest.Failed += OnTransferFailed;
    }

    /// <summary>Checks the complete file off the main thread; throws <see cref="InvalidDataException"/> to refuse it. Its result is kept in <see cref="CheckedContent"/>.</summary>
    public Func<string, object?> ContentCheck { get; set; } = AssetContentCheck.Check;

    /// <summary>What <see cref="ContentCheck"/> produced (a decoded image, for instance), so a load need not decode twice.</summary>
    public object? CheckedContent { get; private set; }

    /// <summary>Raised on the main thread once the file has landed or the request has failed, before the caller's callbacks.</summary>
    public event Action<AssetFileDownloadRequest>? Ended;

    public bool IsDone { get; private set; }
    public bool IsSuccessful { get; private set; }
    public int StatusCode { get; set; }
    public string? Error => landingError ?? fileDownloadRequest.Error;
    public string DestinationPath => FileUtility.GetGlobalPathToFile(DownloadedFileLocation ?? relativeSavePath, TargetDirectory.PersistentDataPath);
    public string? DownloadedFileLocation { get; private set; }
    /// <summary>The address as the caller gave it (a publisher-token address stays one), else the transfer's.</summary>
    public string FileUrl => RequestedUrl ?? fileDownloadRequest.fileUrl;

    /// <summary>The caller's form of the address, when it differs from the transfer's.</summary>
    internal string? RequestedUrl { get; set; }

    /// <summary>Bytes received so far by the transfer.</summary>
    public long BytesReceived => fileDownloadRequest.BytesReceived;

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }
        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }
        downloadStarted = true;
        if (progressChangedTo != null) fileDownloadRequest.DownloadProgressChangedTo += progressChangedTo;
        this.succeeded = succeeded;
        this.failed = failed;
        if (!pathAccepted)
        {
            landingError = "The cache path \"" + relativeSavePath + "\" was refused.";
            Finish(false, FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        fileDownloadRequest.StartDownload();
    }

    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    /// <summary>Marks a request that was never started as finished (an up-to-date copy, or a refused second download).</summary>
    internal void FinishWithoutDownload(bool success, string? location)
    {
        DownloadedFileLocation = location;
        IsDone = true;
        IsSuccessful = success;
        StatusCode = success ? AssetsRequestStatusCode.Success : AssetsRequestStatusCode.AlreadyDownloading;
    }

    private void OnTransferSucceeded()
    {
        var check = ContentCheck;
        string staged = FileUtility.GetGlobalPathToFile(stagingRelativePath, TargetDirectory.PersistentDataPath);
        Task.Run(() =>
        {
            string? refusal = null;
            object? content = null;
            try
            {
                content = check(staged);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                refusal = e.Message;
            }
            Post(() => Land(refusal, content));
        });
    }

    private void Post(Action action) => ThreadUtility.ExecuteOnMainThread(runtime, action);

    private void Land(string? refusal, object? content)
    {
        if (refusal != null)
        {
            Log.ErrorFormat("Downloaded file from '{0}' was refused: {1}", FileUrl, refusal);
            landingError = "The downloaded file is damaged: " + refusal;
            Discard();
            Finish(false, FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        string? mime = ContentTypeOf(fileDownloadRequest.ResponseHeaders);
        string extension = AssetsPaths.ExtensionForContentType(mime);
        string finalPath = relativeSavePath + extension;
        try
        {
            RetireOldPair(finalPath);
            if (!AssetsCache.TryResolve(finalPath, out var target)) throw new InvalidOperationException("refused path");
            File.Move(FileUtility.GetGlobalPathToFile(stagingRelativePath, TargetDirectory.PersistentDataPath), target, overwrite: true);
            AssetsCache.CreateFileMeta(finalPath, version, mime, extension);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", finalPath, version);
            landingError = "The downloaded file could not be stored: " + e.Message;
            Discard();
            AssetsCache.DeleteFile(finalPath, deleteEmptyParentDirectories: true);
            Finish(false, FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        CheckedContent = content;
        relativeSavePath = finalPath;
        DownloadedFileLocation = finalPath;
        Finish(true, FileDownloaderStatusCode.Success);
    }

    /// <summary>Removes the pair being replaced: meta file first, then a data file under another extension.</summary>
    private void RetireOldPair(string finalPath)
    {
        var old = AssetsCache.LoadFileMeta(relativeSavePath + AssetsPaths.MetaExtension, TargetDirectory.PersistentDataPath);
        if (AssetsCache.TryResolve(relativeSavePath + AssetsPaths.MetaExtension, out var oldMeta) && File.Exists(oldMeta)) File.Delete(oldMeta);
        if (old != null && relativeSavePath + old.fileExtension != finalPath && AssetsCache.TryResolve(relativeSavePath + old.fileExtension, out var oldData) && File.Exists(oldData))
            File.Delete(oldData);
    }

    private static string? ContentTypeOf(IReadOnlyDictionary<string, string>? headers)
    {
        if (headers == null) return null;
        foreach (var (key, value) in headers)
            if (string.Equals(key, "Content-Type", StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    private void OnTransferFailed()
    {
        Discard();
        Finish(false, fileDownloadRequest.StatusCode);
    }

    private void Discard()
    {
        if (AssetsCache.TryResolve(stagingRelativePath, out var staged))
        {
            try
            {
                if (File.Exists(staged)) File.Delete(staged);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.WarningFormat("Error while deleting file '{0}', because of I/O Exception.", staged);
            }
            // The folder was made for this download; an empty one stays out of the cache's listing.
            AssetsCache.DeleteEmptyParents(stagingRelativePath);
        }
    }

    private void Finish(bool success, int transferCode)
    {
        IsDone = true;
        IsSuccessful = success;
        StatusCode = AssetsRequestStatusCode.FromDownloaderCode(transferCode);
        Ended?.Invoke(this);
        if (success) succeeded?.Invoke(this);
        else failed?.Invoke(this);
    }
}
