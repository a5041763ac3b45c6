/*
 * Runs a single HTTP transfer through CoreWebClient and watches over it from a pool thread.
 * StartDownload checks the destination and queues Worker; RunWorker starts the transfer and waits,
 * while the client's callbacks report progress and reset the idle count. The end comes either from
 * OnCompleted, which moves the temporary file into place or maps the error to a code, or from the
 * waiting loop, which gives up on a silent or overlong transfer. These paths can race, so
 * completedFlag decides which one reports. Handlers and options belong before StartDownload,
 * because a refused destination already fails inside that call.
 */
using System.Globalization;
using Halcyne.Runtime;
using Halcyne.Utility;

namespace Halcyne.Web;

/// <summary>
/// A one-shot download of a URL into a file. Completes exactly once, by success, failure, cancellation or
/// inactivity time-out; failures after the start never reach the caller, they end in <see cref="Failed"/>.
/// Events come from worker threads unless <see cref="DispatchEventsInMainThread"/> routes them through
/// the main-thread queue. The body is written to a temporary file beside the destination and renamed
/// over it only when complete, so a failed, cancelled or killed download never leaves a partial file
/// under the destination's name. Besides the inactivity time-out (reset by every chunk received), a size
/// limit (<see cref="MaxBytes"/>) and an overall limit on the duration (<see cref="OverallTimeout"/>) can end it.
/// </summary>
public class FileDownloadRequest
{
    /// <summary>
    /// Length of one wait in RunWorker and so the unit of idleTicks: the idle time-out is only as
    /// fine as this step.
    /// </summary>
    private const int IdleTickMilliseconds = 500;
    private const string DiskFullLog = "Can't start download, because disk is full";
    private const string DiskFullError = "There is no space on the disk to download the file";

    /// <summary>Initial value of <see cref="DispatchEventsInMainThread"/> for new requests.</summary>
#pragma warning disable CA2211 // a process-wide default switch, set once at start-up
    public static bool DispatchEventsToMainThreadByDefault;
#pragma warning restore CA2211

#pragma warning disable CA1051 // the request's source, destination and transfer
    public readonly string fileUrl;
    /// <summary>
    /// Empty when the path was refused; StartDownload then fails before using it.
    /// </summary>
    public readonly string destinationPath;
    public readonly CoreWebClient request;
#pragma warning restore CA1051

    private readonly HalcyneRuntime runtime;
    /// <summary>
    /// The path Resolve turned down, else null. It is kept until StartDownload so that the refusal
    /// arrives through Failed, after the caller has had a chance to subscribe.
    /// </summary>
    private readonly string? refusedDestination;
    /// <summary>
    /// Set by OnCompleted and by Fail; wakes the loop in RunWorker before its current wait is over.
    /// </summary>
    private readonly ManualResetEventSlim finished = new(false);
    private readonly string partPath;
    private int idleTicks;
    /// <summary>
    /// 0 while the outcome is open, 1 once it is taken. Success and failure both claim it with
    /// Interlocked.Exchange, and only the one that finds 0 may set the result and raise the final
    /// events.
    /// </summary>
    private int completedFlag;
    private int started;
    /// <summary>
    /// Set by the worker before it cancels the transfer, so that OnCompleted takes the resulting
    /// cancellation as clean-up and not as a cancellation by the user.
    /// </summary>
    private volatile bool timedOut;

    public FileDownloadRequest(string fileUrl, string destinationPath) : this(fileUrl, destinationPath, 0) { }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory) : this(fileUrl, destinationPath, targetDirectory, 0) { }

    /// <summary>Downloads into <paramref name="targetDirectory"/> under the file name of the URL.</summary>
    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory) : this(fileUrl, targetDirectory, 0) { }

    /// <summary>
    /// Uses the destination as given, with no folder check. A timeout below 1 keeps the client's
    /// default.
    /// </summary>
    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(destinationPath);
        this.fileUrl = fileUrl;
        this.destinationPath = destinationPath;
        runtime = HalcyneRuntime.Current;
        request = CreateClient(timeout);
        partPath = PartPathOf(this.destinationPath);
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(destinationPath);
        this.fileUrl = fileUrl;
        runtime = HalcyneRuntime.Current;
        this.destinationPath = Resolve(destinationPath, targetDirectory, out refusedDestination);
        request = CreateClient(timeout);
        partPath = PartPathOf(this.destinationPath);
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        this.fileUrl = fileUrl;
        runtime = HalcyneRuntime.Current;
        // The file name comes from outside: it must name a file inside the folder and nothing else.
        this.destinationPath = Resolve(FileNameOf(fileUrl), targetDirectory, out refusedDestination);
        request = CreateClient(timeout);
        partPath = PartPathOf(this.destinationPath);
    }

    public event Action<float>? DownloadProgressChangedTo;
    public event Action? DownloadProgressChanged;
    public event Action? Succeded;
    public event Action? Failed;
    /// <summary>Raised after <see cref="Succeded"/> or <see cref="Failed"/>.</summary>
    public event Action? Executed;

    public float DownloadProgress { get; private set; }
    public bool OverwriteIfExists { get; set; }
    /// <summary>
    /// True after a failure too; StatusCode and Error tell the outcomes apart.
    /// </summary>
    public bool Completed { get; private set; }
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public bool DispatchEventsInMainThread { get; set; } = DispatchEventsToMainThreadByDefault;

    /// <summary>Largest file, in bytes, the download may write; 0 or less for no limit. Set before the start.</summary>
    public long MaxBytes
    {
        get => request.maxBytes;
        set => request.maxBytes = value;
    }

    /// <summary>Longest the whole download may take, in milliseconds, however steadily data arrives; 0 or less for no limit.</summary>
    public int OverallTimeout { get; set; }

    /// <summary>Bytes written so far.</summary>
    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>The answer's headers (content headers included), once the request has finished; none before or without an answer.</summary>
    public IReadOnlyDictionary<string, string>? ResponseHeaders { get; private set; }

    /// <summary>
    /// Written by the transfer's thread and read by others, hence the Interlocked access: a plain
    /// 64-bit read could be torn in a 32-bit process.
    /// </summary>
    private long bytesReceived;

    /// <summary>
    /// Takes the last path segment, without query or fragment: a URL path of "/dir/a%20b.zip" gives
    /// "a b.zip". Unescaping comes before the search for a separator, so an encoded slash or
    /// backslash cuts the name as well. A path ending in a slash gives an empty name, and text that
    /// is no absolute URL is cut as it stands.
    /// </summary>
    private static string FileNameOf(string url)
    {
        string path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? Uri.UnescapeDataString(uri.AbsolutePath) : url;
        int slash = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private static string Resolve(string relativePath, TargetDirectory targetDirectory, out string? refused)
    {
        refused = null;
        // Global means no containing folder, so the path passes through unchecked.
        if (targetDirectory == TargetDirectory.Global) return relativePath;
        if (FileUtility.TryGetPathInside(relativePath, targetDirectory, out var full)) return full;
        refused = relativePath;
        return string.Empty;
    }

    /// <summary>
    /// Staying in the destination's folder lets the final move be a plain rename. The eight random
    /// hex digits, as in "a.zip.1f2e3d4c.part", keep two requests for the same destination from
    /// writing to one temporary file.
    /// </summary>
    private static string PartPathOf(string destination) =>
        destination.Length == 0 ? string.Empty : destination + "." + Guid.NewGuid().ToString("N")[..8] + ".part";

    private CoreWebClient CreateClient(int timeout)
    {
        var client = new CoreWebClient();
        if (timeout >= 1) client.timeout = timeout;
        client.DownloadProgressChanged += OnProgress;
        client.DataReceived += OnDataReceived;
        client.DownloadFileCompleted += OnCompleted;
        return client;
    }

    public void StartDownload()
    {
        // The request is one-shot: a second call returns without effect, even after a failure.
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        if (refusedDestination != null)
        {
            Fail("Destination path is outside its folder.", FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        // Checked before any traffic to spare a useless download; MovePartIntoPlace checks again,
        // since the file may appear while the transfer runs.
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

    /// <summary>
    /// Only signals the transfer. The result follows from OnCompleted as WebRequestCanceled, unless
    /// another outcome was claimed first.
    /// </summary>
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
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Marks the client busy before it returns, so the loop below cannot end too early. A
            // relative or malformed URL throws here and ends in the general catch as
            // FileSaveFailed.
            request.DownloadFileAsync(new Uri(fileUrl), partPath);
            // With the client's default of 60000 ms the limit is 120. The loop goes on while
            // idleTicks is at most that, so it gives up after 121 silent ticks, about 60.5 s; a
            // timeout under 500 ms gives 0 and still allows one full tick.
            int limit = request.timeout / IdleTickMilliseconds;
            int overall = OverallTimeout;
            bool pastDeadline = false;
            // Waiting on the completion signal instead of sleeping ends the loop as soon as the transfer does.
            while (request.IsBusy && Volatile.Read(ref idleTicks) <= limit)
            {
                if (overall > 0 && clock.ElapsedMilliseconds > overall) { pastDeadline = true; break; }
                // Near the deadline the wait shrinks to the time left: with an overall limit of
                // 1200 ms the waits are about 500, 500 and 200. The lower bound of 1 keeps it from
                // reaching zero or a negative value.
                int wait = overall > 0 ? (int)Math.Clamp(overall - clock.ElapsedMilliseconds, 1, IdleTickMilliseconds) : IdleTickMilliseconds;
                if (finished.Wait(wait)) break;
                // Shortened waits are not counted, as a few milliseconds must not pass for a full
                // idle tick.
                if (wait == IdleTickMilliseconds) Interlocked.Increment(ref idleTicks);
            }
            // The loop also ends when the transfer does, so a time-out is declared only if the
            // client is still busy and no outcome has been claimed.
            if (request.IsBusy && Volatile.Read(ref completedFlag) == 0)
            {
                request.DownloadProgressChanged -= ResetIdle;
                // The clock is read again because the idle limit may end the loop just as the
                // overall limit passes; the overall limit then gives the message.
                if (pastDeadline || (overall > 0 && clock.ElapsedMilliseconds > overall))
                    TimeOut(string.Format(CultureInfo.InvariantCulture, "Request took longer than its overall limit of {0} ms.", overall));
                else
                    TimeOut("Request timed out.");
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

    private void OnDataReceived(long total)
    {
        Interlocked.Exchange(ref bytesReceived, total);
        // Every chunk is a sign of life: a long body with no whole-percent change, or one of unknown length, must not time out.
        Interlocked.Exchange(ref idleTicks, 0);
    }

    /// <summary>
    /// Runs inside the client's copy loop, so without main-thread dispatch a slow handler delays
    /// the next read. A body of unknown length reports 0 on its first chunk and then nothing until
    /// the final 100.
    /// </summary>
    private void OnProgress(int percent)
    {
        DownloadProgress = percent / 100f;
        Raise(DownloadProgressChanged);
        var to = DownloadProgressChangedTo;
        if (to != null)
        {
            // Copied so that a handler run later from the queue gets the value of this
            // notification, not a newer one.
            float progress = DownloadProgress;
            Raise(() => to(progress));
        }
    }

    /// <summary>
    /// Called by the client after it has closed the temporary file, which can therefore be deleted
    /// or renamed here. Specific errors are tested before the general one, because
    /// FileTooLargeException is itself an IOException and would otherwise lose its own code.
    /// </summary>
    private void OnCompleted(Exception? error, bool cancelled)
    {
        // Filled before any event of this method is raised, so its handlers can read the headers.
        ResponseHeaders = HeadersOf(request.response);
        finished.Set();
        if (timedOut || Volatile.Read(ref completedFlag) == 1 || error != null || cancelled)
        {
            DeletePart();
            // The outcome was reported earlier, for instance by TimeOut; only the temporary file
            // was left to remove.
            if (timedOut || Volatile.Read(ref completedFlag) == 1) return;
        }
        if (error is FileTooLargeException tooLarge)
        {
            Fail(tooLarge.Message, FileDownloaderStatusCode.FileTooLarge);
            return;
        }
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
            // A 404 becomes BadWebRequest and a 503 ServerError. A body that breaks off after a
            // 200 answer maps to Success, which Fail turns into UnknownError.
            Fail(error.Message, FileDownloaderStatusCode.AnalyzeHttpStatusCode(request.StatusCode));
            return;
        }
        if (cancelled)
        {
            Fail("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
            return;
        }
        // The move comes before the success is claimed, because its own failures go through Fail,
        // which does nothing once the flag is taken.
        if (!MovePartIntoPlace()) return;
        if (Interlocked.Exchange(ref completedFlag, 1) == 1) return;
        StatusCode = FileDownloaderStatusCode.Success;
        Completed = true;
        Raise(Succeded);
        Raise(Executed);
    }

    /// <summary>Renames the complete temporary file over the destination; false (the request failed) when that is refused or fails.</summary>
    private bool MovePartIntoPlace()
    {
        try
        {
            if (!OverwriteIfExists && File.Exists(destinationPath))
            {
                DeletePart();
                Fail(string.Format(CultureInfo.InvariantCulture,
                    "Destination target file ({0}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", destinationPath), FileDownloaderStatusCode.FileAlreadyExist);
                return false;
            }
            // Without overwriting, a file created since the check above makes the move throw, and
            // the general catch below reports FileSaveFailed.
            File.Move(partPath, destinationPath, OverwriteIfExists);
            return true;
        }
        catch (IOException e) when (FileUtility.IsDiskFull(e.HResult))
        {
            DeletePart();
            Log.Error(DiskFullLog);
            Fail(DiskFullError, FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeletePart();
            Fail(string.Format(CultureInfo.InvariantCulture, "Unhandled IO exception during file download.\n{0} ", e), FileDownloaderStatusCode.FileSaveFailed);
        }
        return false;
    }

    private void DeletePart()
    {
        try
        {
            if (partPath.Length > 0 && File.Exists(partPath)) File.Delete(partPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged only: a leftover temporary file must not change the request's result.
            Log.Warning("Could not delete the unfinished download " + partPath + ": " + e.Message);
        }
    }

    /// <summary>
    /// Names compare without regard to case, and several values of one header are joined, "a" and
    /// "b" as "a, b". A content header replaces a response header of the same name. An answer
    /// already disposed gives null.
    /// </summary>
    private static Dictionary<string, string>? HeadersOf(HttpResponseMessage? response)
    {
        if (response == null) return null;
        try
        {
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (key, values) in response.Headers) headers[key] = string.Join(", ", values);
            foreach (var (key, values) in response.Content.Headers) headers[key] = string.Join(", ", values);
            return headers;
        }
        catch (ObjectDisposedException)
        {
            return null;
        }
    }

    private void TimeOut(string message)
    {
        timedOut = true;
        // The failure is claimed before the cancellation, so the request ends as Timeout and not
        // as WebRequestCanceled. The temporary file goes later, when the cancelled transfer
        // reaches OnCompleted.
        Fail(message, FileDownloaderStatusCode.Timeout);
        request.CancelAsync();
    }

    /// <summary>
    /// The single exit for failures, callable from any thread: the first call wins and later ones
    /// are dropped. The result is stored before the events so that handlers see it.
    /// </summary>
    private void Fail(string message, int code)
    {
        if (Interlocked.Exchange(ref completedFlag, 1) == 1) return;
        Error = message;
        // Code 0 means Success, so a failure that carries it is stored as UnknownError.
        StatusCode = code == 0 ? FileDownloaderStatusCode.UnknownError : code;
        Completed = true;
        finished.Set();
        Raise(Failed);
        Raise(Executed);
    }

    /// <summary>
    /// Without main-thread dispatch the handler runs at once on the calling thread, which for an
    /// early refusal is the caller of StartDownload.
    /// </summary>
    private void Raise(Action? handler)
    {
        if (handler == null) return;
        if (DispatchEventsInMainThread) ThreadUtility.ExecuteOnMainThread(runtime, handler);
        else handler();
    }
}
