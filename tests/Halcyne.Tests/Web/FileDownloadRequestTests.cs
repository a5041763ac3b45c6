/*
 * Runs FileDownloadRequest against a local WireMock server whose paths give a good body, two error
 * statuses and a late answer. Most tests pass a request to Run, which records its events, starts
 * it and pumps the main-thread queue until Executed arrives; they then compare the event list,
 * status code and file on disk. Cases settled before any network traffic call StartDownload
 * directly and assert straight afterwards. The status code table and its messages are checked
 * separately, without a server answer.
 */
using System.Diagnostics;
using Halcyne.Utility;
using Halcyne.Web;
using WireMock.RequestBuilders;
using WireMock.ResponseBuilders;
using WireMock.Server;

namespace Halcyne.Tests.Web;

/// <summary>End-to-end downloads against a loopback server; these wait on the wall clock by nature.</summary>
public sealed class FileDownloadRequestTests : IDisposable
{
    /// <summary>
    /// Values wrap after 255, so byte 256 is 0 again. The varied content lets the comparison catch
    /// chunks that are lost or out of order.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
    private readonly WireMockServer server = WireMockServer.Start();

    public FileDownloadRequestTests()
    {
        server.Given(Request.Create().WithPath("/file.bin").UsingGet()).RespondWith(Response.Create().WithStatusCode(200).WithBody(Payload));
        server.Given(Request.Create().WithPath("/missing.bin").UsingGet()).RespondWith(Response.Create().WithStatusCode(404));
        server.Given(Request.Create().WithPath("/busy.bin").UsingGet()).RespondWith(Response.Create().WithStatusCode(503));
        // The four-second delay must stay well above the 1000 ms timeout and the 200 ms pause
        // before cancelling, or the answer would arrive before those tests act.
        server.Given(Request.Create().WithPath("/stall.bin").UsingGet()).RespondWith(Response.Create().WithStatusCode(200).WithBody("late").WithDelay(TimeSpan.FromSeconds(4)));
    }

    public void Dispose()
    {
        server.Stop();
        server.Dispose();
    }

    private string Url(string path) => server.Url + path;

    /// <summary>Steps the engine until the request has raised <c>Executed</c> on the main thread.</summary>
    private static List<string> Run(EngineHost host, FileDownloadRequest request, Action<FileDownloadRequest>? afterStart = null)
    {
        var events = new List<string>();
        bool executed = false;
        // Set before StartDownload so that events wait in the queue this method pumps; the
        // handlers can then use plain locals without locking.
        request.DispatchEventsInMainThread = true;
        request.Succeded += () => events.Add(ThreadUtility.IsMainThread ? "succeeded" : "succeeded off main");
        request.Failed += () => events.Add(ThreadUtility.IsMainThread ? "failed" : "failed off main");
        // Progress is recorded only when it arrives on the wrong thread, so the number of progress
        // events cannot disturb the exact lists callers compare.
        request.DownloadProgressChangedTo += p => { if (!ThreadUtility.IsMainThread) events.Add("progress off main"); };
        request.Executed += () => { events.Add("executed"); executed = true; };
        request.StartDownload();
        // Runs before the first pump, while the request is in flight and none of its queued events
        // has been delivered.
        afterStart?.Invoke(request);
        var clock = Stopwatch.StartNew();
        // On expiry the list is returned without "executed", so the caller's comparison fails
        // instead of the test hanging.
        while (!executed && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Sleep(5);
        }
        return events;
    }

    [Fact]
    public void Success_writes_the_file_with_progress_on_the_main_thread()
    {
        using var host = new EngineHost();
        var request = new FileDownloadRequest(Url("/file.bin"), "downloads/file.bin", TargetDirectory.PersistentDataPath);
        float last = 0;
        request.DownloadProgressChangedTo += p => last = p;

        var events = Run(host, request);

        Assert.Equal(["succeeded", "executed"], events);
        // Progress is a fraction, and its final report must be exactly 1, not just near it.
        Assert.Equal((true, 0, 1f), (request.Completed, request.StatusCode, last));
        Assert.Equal(Payload, File.ReadAllBytes(Path.Combine(host.PersistentPath, "downloads", "file.bin")));
    }

    /// <summary>
    /// The request reports a class of error, not the HTTP status itself: 404 becomes 400 and 503
    /// becomes 500. The target file must not appear in either case.
    /// </summary>
    [Theory]
    [InlineData("/missing.bin", 400)]
    [InlineData("/busy.bin", 500)]
    public void Server_errors_map_to_status_codes(string path, int code)
    {
        using var host = new EngineHost();
        var request = new FileDownloadRequest(Url(path), Path.Combine(host.PersistentPath, "x.bin"));
        Assert.Equal(["failed", "executed"], Run(host, request));
        Assert.Equal(code, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.False(File.Exists(Path.Combine(host.PersistentPath, "x.bin")));
    }

    [Fact]
    public void A_stalled_server_times_out_with_code_2()
    {
        using var host = new EngineHost();
        var request = new FileDownloadRequest(Url("/stall.bin"), Path.Combine(host.PersistentPath, "s.bin"), timeout: 1000);
        Assert.Equal(["failed", "executed"], Run(host, request));
        Assert.Equal((FileDownloaderStatusCode.Timeout, "Request timed out."), (request.StatusCode, request.Error));
    }

    [Fact]
    public void Cancelling_fails_with_code_401()
    {
        using var host = new EngineHost();
        var request = new FileDownloadRequest(Url("/stall.bin"), Path.Combine(host.PersistentPath, "c.bin"));
        // The pause gives the request time to reach the server, which is still holding back its
        // answer when the cancel arrives.
        Assert.Equal(["failed", "executed"], Run(host, request, r => { Thread.Sleep(200); r.CancelDownload(); }));
        Assert.Equal((FileDownloaderStatusCode.WebRequestCanceled, "Request has been cancelled."), (request.StatusCode, request.Error));
    }

    [Fact]
    public void An_existing_file_without_overwrite_fails_at_once_with_code_102()
    {
        using var host = new EngineHost();
        string target = Path.Combine(host.PersistentPath, "exists.bin");
        File.WriteAllText(target, "old");
        var request = new FileDownloadRequest(Url("/file.bin"), target);
        var failed = new List<int>();
        // The handlers share one list to show order: the status code comes from Failed, then -1
        // from Executed. Nothing is pumped here, so both must fire before StartDownload returns.
        request.Failed += () => failed.Add(request.StatusCode);
        request.Executed += () => failed.Add(-1);

        request.StartDownload();

        Assert.Equal([102, -1], failed);
        Assert.Equal("Destination target file (" + target + ") exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", request.Error);
        Assert.Equal("old", File.ReadAllText(target));

        var overwrite = new FileDownloadRequest(Url("/file.bin"), target) { OverwriteIfExists = true };
        Assert.Equal(["succeeded", "executed"], Run(host, overwrite));
        // The length separates the 300,000 new bytes from the three of "old".
        Assert.Equal(Payload.Length, new FileInfo(target).Length);
    }

    [Fact]
    public void Only_the_url_file_name_lands_in_the_folder_and_an_empty_one_is_refused()
    {
        using var host = new EngineHost();
        // Decoded, the last URL segment is "../../escape.bin". Only the part after its final slash
        // may be joined to the folder, and the constructor does this, so no download is needed to
        // check it.
        var escaping = new FileDownloadRequest(Url("/a/..%2F..%2Fescape.bin"), TargetDirectory.PersistentDataPath);
        Assert.Equal(Path.Combine(host.PersistentPath, "escape.bin"), escaping.destinationPath);

        var request = new FileDownloadRequest(Url("/folder/"), TargetDirectory.PersistentDataPath);
        // A URL ending in a slash offers no file name, so the request completes with a failure
        // during this call.
        request.StartDownload();
        Assert.Equal(FileDownloaderStatusCode.FileSaveFailed, request.StatusCode);
        Assert.True(request.Completed);

        var named = new FileDownloadRequest(Url("/file.bin"), TargetDirectory.Cache);
        Assert.Equal(Path.Combine(host.Root, "cache", "file.bin"), named.destinationPath);
    }

    /// <summary>
    /// Only 200 to 299 count as success and 503 maps to the server error code. Values outside the
    /// usual ranges, such as 199 and 600, fall to 400, as does a 302 redirect.
    /// </summary>
    [Theory]
    [InlineData(199, 400)]
    [InlineData(200, 0)]
    [InlineData(299, 0)]
    [InlineData(302, 400)]
    [InlineData(404, 400)]
    [InlineData(503, 500)]
    [InlineData(600, 400)]
    public void Http_status_table(int http, int code) => Assert.Equal(code, FileDownloaderStatusCode.AnalyzeHttpStatusCode(http));

    [Fact]
    public void Status_messages()
    {
        Assert.Equal("Request timed out.", FileDownloaderStatusCode.GetMessage(2));
        // This general text differs from the "Request has been cancelled." that a cancelled
        // request puts in its own Error. A code without a message, such as 3, yields null.
        Assert.Equal("Web request has been cancelled.", FileDownloaderStatusCode.GetMessage(401));
        Assert.Null(FileDownloaderStatusCode.GetMessage(3));
    }
}
