using System.Globalization;
using Halcyne.Runtime;
using Halcyne.Utility;

namespace Halcyne.Web;

/// <summary>
/// A one-shot download of a URL into a file. Completes exactly once, by success, failure, cancellation or
/// inactivity time-out; failures after the start never reach the caller, they end in <see cref="Failed"/>.
/// Events come from worker threads unless <see cref="DispatchEventsInMainThread"/> routes them through
/// the main-thread queue. A partially written file is left in place on failure.
/// </summary>
public class FileDownloadRequest
{
    private const int IdleTickMilliseconds = 500;
    private const string DiskFullLog = "Can't start download, because disk is full";
    private const string DiskFullError = "There is no space on the disk to download the file";

    /// <summary>Initial value of <see cref="DispatchEventsInMainThread"/> for new requests.</summary>
#pragma warning disable CA2211 // a process-wide default switch, set once at start-up
    public static bool DispatchEventsToMainThreadByDefault;
#pragma warning restore CA2211

#pragma warning disable CA1051 // the request's source, destination and transfer
    public readonly string fileUrl;
    public readonly string destinationPath;
    public readonly CoreWebClient request;
#pragma warning restore CA1051

    private readonly HalcyneRuntime runtime;
    private readonly string? refusedDestination;
    private readonly ManualResetEventSlim finished = new(false);
    private int idleTicks;
    private int completedFlag;
    private int started;

    public FileDownloadRequest(string fileUrl, string destinationPath) : this(fileUrl, destinationPath, 0) { }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory) : this(fileUrl, destinationPath, targetDirectory, 0) { }

    /// <summary>Downloads into <paramref name="targetDirectory"/> under the file name of the URL.</summary>
    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory) : this(fileUrl, targetDirectory, 0) { }

    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(destinationPath);
        this.fileUrl = fileUrl;
        this.destinationPath = destinationPath;
        runtime = HalcyneRuntime.Current;
        request = CreateClient(timeout);
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(destinationPath);
        this.fileUrl = fileUrl;
        runtime = HalcyneRuntime.Current;
        this.destinationPath = Resolve(destinationPath, targetDirectory, out refusedDestination);
        request = CreateClient(timeout);
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        this.fileUrl = fileUrl;
        runtime = HalcyneRuntime.Current;
        // The file name comes from outside: it must name a file inside the folder and nothing else.
        this.destinationPath = Resolve(FileNameOf(fileUrl), targetDirectory, out refusedDestination);
        request = CreateClient(timeout);
    }

    public event Action<float>? DownloadProgressChangedTo;
    public event Action? DownloadProgressChanged;
    public event Action? Succeded;
    public event Action? Failed;
    /// <summary>Raised after <see cref="Succeded"/> or <see cref="Failed"/>.</summary>
    public event Action? Executed;

    public float DownloadProgress { get; private set; }
    public bool OverwriteIfExists { get; set; }
    public bool Completed { get; private set; }
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public bool DispatchEventsInMainThread { get; set; } = DispatchEventsToMainThreadByDefault;

    private static string FileNameOf(string url)
    {
        string path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Uri.UnescapeDataString(uri.AbsolutePath) : url;
        int slash = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private static string Resolve(string relativePath, TargetDirectory targetDirectory, out string? refused)
    {
        refused = null;
        if (targetDirectory == TargetDirectory.Global) return relativePath;
        if (FileUtility.TryGetPathInside(relativePath, targetDirectory, out var full)) return full;
        refused = relativePath;
        return string.Empty;
    }

    private CoreWebClient CreateClient(int timeout)
    {
        var client = new CoreWebClient();
        if (timeout >= 1) client.timeout = timeout;
        client.DownloadProgressChanged += OnProgress;
        client.DownloadFileCompleted += OnCompleted;
        return client;
    }

    public void StartDownload()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        if (refusedDestination != null)
        {
            Fail("Destination path is outside its folder.", FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        if (!OverwriteIfExists && File.Exists(destinationPath))
        {
            Fail(string.Format(CultureInfo.InvariantCulture,
                "Destination target file ({0}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", destinationPath), FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }
        try
        {
            string? parent = Path.GetDirectoryName(destinationPath);
            if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
            ThreadPool.QueueUserWorkItem(Worker, this);
        }
        catch (IOException e) when (FileUtility.IsDiskFull(e.HResult))
        {
            Log.Error(DiskFullLog);
            Fail(DiskFullError, FileDownloaderStatusCode.NoSpaceOnDisk);
        }
    }

    public void CancelDownload() => request.CancelAsync();

    private static void Worker(object? data)
    {
        if (data is not FileDownloadRequest self) throw new ArgumentException("Given data has to be object type of FileDownloadRequest.", nameof(data));
        self.RunWorker();
    }

    private void RunWorker()
    {
        try
        {
            idleTicks = 0;
            request.DownloadProgressChanged += ResetIdle;
            request.DownloadFileAsync(new Uri(fileUrl), destinationPath);
            int limit = request.timeout / IdleTickMilliseconds;
            // Waiting on the completion signal instead of sleeping ends the loop as soon as the transfer does.
            while (request.IsBusy && idleTicks <= limit)
            {
                if (finished.Wait(IdleTickMilliseconds)) break;
                Interlocked.Increment(ref idleTicks);
            }
            if (request.IsBusy && Volatile.Read(ref completedFlag) == 0)
            {
                request.DownloadProgressChanged -= ResetIdle;
                TimeOut();
            }
        }
        catch (IOException e) when (FileUtility.IsDiskFull(e.HResult))
        {
            Log.Error(DiskFullLog);
            Fail(DiskFullError, FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException e)
        {
            Fail(string.Format(CultureInfo.InvariantCulture, "Unhandled IO exception during file download.\n{0} ", e), FileDownloaderStatusCode.FileSaveFailed);
        }
#pragma warning disable CA1031 // a download's failure ends in its Failed event, never on a pool thread
        catch (Exception e)
        {
            Fail(string.Format(CultureInfo.InvariantCulture, "Unhandled exception during file download.\n{0} ", e), FileDownloaderStatusCode.FileSaveFailed);
        }
#pragma warning restore CA1031
    }

    private void ResetIdle(int percent) => Interlocked.Exchange(ref idleTicks, 0);

    private void OnProgress(int percent)
    {
        DownloadProgress = percent / 100f;
        Raise(DownloadProgressChanged);
        var to = DownloadProgressChangedTo;
        if (to != null)
        {
            float progress = DownloadProgress;
            Raise(() => to(progress));
        }
    }

    private void OnCompleted(Exception? error, bool cancelled)
    {
        finished.Set();
        if (error is TimeoutException)
        {
            Fail(FileDownloaderStatusCode.GetMessage(FileDownloaderStatusCode.Timeout)!, FileDownloaderStatusCode.Timeout);
            return;
        }
        if (error is IOException io && FileUtility.IsDiskFull(io.HResult))
        {
            Log.Error(DiskFullLog);
            Fail(DiskFullError, FileDownloaderStatusCode.NoSpaceOnDisk);
            return;
        }
        if (error != null)
        {
            Fail(error.Message, FileDownloaderStatusCode.AnalyzeHttpStatusCode(request.StatusCode));
            return;
        }
        if (cancelled)
        {
            Fail("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
            return;
        }
        if (Interlocked.Exchange(ref completedFlag, 1) == 1) return;
        StatusCode = FileDownloaderStatusCode.Success;
        Completed = true;
        Raise(Succeded);
        Raise(Executed);
    }

    private void TimeOut()
    {
        request.DownloadFileCompleted -= OnCompleted;
        request.CancelAsync();
        Fail("Request timed out.", FileDownloaderStatusCode.Timeout);
    }

    private void Fail(string message, int code)
    {
        if (Interlocked.Exchange(ref completedFlag, 1) == 1) return;
        Error = message;
        StatusCode = code == 0 ? FileDownloaderStatusCode.UnknownError : code;
        Completed = true;
        finished.Set();
        Raise(Failed);
        Raise(Executed);
    }

    private void Raise(Action? handler)
    {
        if (handler == null) return;
        if (DispatchEventsInMainThread) ThreadUtility.ExecuteOnMainThread(runtime, handler);
        else handler();
    }
}
