using System.Net;

namespace Halcyne.Web;

/// <summary>
/// One HTTP download into a file, on .NET's HTTP stack: progress in whole percents, completion with the
/// error or the cancellation, and <see cref="timeout"/> both for the answer and for every read of the body.
/// Notifications arrive on thread-pool threads.
/// </summary>
public class CoreWebClient : IDisposable
{
    // One connection pool for every download of the process; each download gets its own time-out.
    private static readonly SocketsHttpHandler SharedHandler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AutomaticDecompression = DecompressionMethods.All };

#pragma warning disable CA1051 // the transfer's last answer and error, read by the request
    public HttpResponseMessage? response;
    public Exception? webException;
    public int timeout = 60000;
    /// <summary>Largest body, in bytes, the transfer writes; 0 or less for no limit.</summary>
    public long maxBytes;
#pragma warning restore CA1051

    private CancellationTokenSource? cancellation;
    private volatile bool busy;

    /// <summary>Raised with the percentage received so far.</summary>
    public event Action<int>? DownloadProgressChanged;

    /// <summary>Raised after every chunk written, with the bytes written so far: the sign of life of a transfer whose length is unknown.</summary>
    public event Action<long>? DataReceived;

    /// <summary>Raised once at the end: the error (none on success) and whether it was cancelled.</summary>
    public event Action<Exception?, bool>? DownloadFileCompleted;

    public bool IsBusy => busy;

    /// <summary>The HTTP status of the answer, else of the error, else 400.</summary>
    public int StatusCode
    {
        get
        {
            try
            {
                if (response != null) return (int)response.StatusCode;
                if (webException is HttpRequestException { StatusCode: { } status }) return (int)status;
                return 400;
            }
            catch (ObjectDisposedException)
            {
                return 400;
            }
        }
    }

    public void DownloadFileAsync(Uri address, string fileName)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(fileName);
        if (busy) throw new InvalidOperationException("A download is already running on this client.");
        busy = true;
        cancellation = new CancellationTokenSource();
        _ = Task.Run(() => RunAsync(address, fileName, cancellation.Token));
    }

    public void CancelAsync() => cancellation?.Cancel();

    private async Task RunAsync(Uri address, string fileName, CancellationToken token)
    {
        Exception? error = null;
        bool cancelled = false;
        try
        {
            using var client = new HttpClient(SharedHandler, disposeHandler: false) { Timeout = TimeSpan.FromMilliseconds(timeout) };
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException("The server answered " + (int)response.StatusCode + " " + response.ReasonPhrase + ".", null, response.StatusCode);
            await CopyBodyAsync(response, fileName, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            cancelled = true;
        }
        catch (OperationCanceledException e)
        {
            // HttpClient reports its own time-out as a cancellation nobody asked for.
            error = new TimeoutException("Request timed out.", e);
        }
#pragma warning disable CA1031 // every failure of the transfer is reported through the completion notification
        catch (Exception e)
        {
            error = e;
        }
#pragma warning restore CA1031
        webException = error;
        busy = false;
        DownloadFileCompleted?.Invoke(error, cancelled);
    }

    private async Task CopyBodyAsync(HttpResponseMessage answer, string fileName, CancellationToken token)
    {
        long? total = answer.Content.Headers.ContentLength;
        if (maxBytes > 0 && total > maxBytes) throw new FileTooLargeException(maxBytes);
        await using var body = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using var file = new FileStream(fileName, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
        var buffer = new byte[81920];
        long received = 0;
        int lastPercent = -1;
        while (true)
        {
            using var read = CancellationTokenSource.CreateLinkedTokenSource(token);
            read.CancelAfter(timeout);
            int n;
            try
            {
                n = await body.ReadAsync(buffer, read.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                throw new TimeoutException("Request timed out.");
            }
            if (n == 0) break;
            received += n;
            // Counted on what is written, so a small compressed body cannot unpack into a huge file.
            if (maxBytes > 0 && received > maxBytes) throw new FileTooLargeException(maxBytes);
            await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            DataReceived?.Invoke(received);
            int percent = total is > 0 ? (int)(received * 100 / total.Value) : 0;
            if (percent != lastPercent)
            {
                lastPercent = percent;
                DownloadProgressChanged?.Invoke(percent);
            }
        }
        if (total is { } expected && received != expected)
            throw new IOException("The answer ended after " + received + " of its " + expected + " bytes.");
        await file.FlushAsync(token).ConfigureAwait(false);
        if (lastPercent != 100) DownloadProgressChanged?.Invoke(100);
    }

    public void Dispose()
    {
        cancellation?.Dispose();
        response?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The body is larger than <see cref="CoreWebClient.maxBytes"/> allows.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException() : base("The file is larger than allowed.") { }

    public FileTooLargeException(string message) : base(message) { }

    public FileTooLargeException(string message, Exception inner) : base(message, inner) { }

    public FileTooLargeException(long limit) : base("The file is larger than the allowed " + limit + " bytes.") { Limit = limit; }

    public long Limit { get; }
}
