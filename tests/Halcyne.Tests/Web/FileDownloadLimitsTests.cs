using System.Diagnostics;
using Halcyne.Tests.Fixtures;
using Halcyne.Utility;
using Halcyne.Web;

namespace Halcyne.Tests.Web;

/// <summary>
/// Slow, cut, oversized and never-ending answers from a scripted loopback server. These wait on the wall
/// clock by nature: the inactivity and overall limits are real time.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class FileDownloadLimitsTests : IDisposable
{
    private readonly DripServer server = new();
    private readonly EngineHost host = new();

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    private static byte[] Bytes(int count, int seed = 0) => Enumerable.Range(seed, count).Select(i => (byte)(i * 7)).ToArray();

    private static FileDownloadRequest Run(FileDownloadRequest request)
    {
        request.DispatchEventsInMainThread = true;
        bool executed = false;
        request.Executed += () => executed = true;
        request.StartDownload();
        Assert.True(MainThreadPump.Until(() => executed), "the download never ended");
        return request;
    }

    private string Target(string name) => Path.Combine(host.PersistentPath, name);

    private string[] LeftOvers() => Directory.Exists(host.PersistentPath) ? Directory.GetFiles(host.PersistentPath, "*.part", SearchOption.AllDirectories) : [];

    [Theory]
    [InlineData(false)] // unknown length: no percentage ever moves
    [InlineData(true)]  // a large announced length: each chunk is far below one percent
    public void Data_arriving_more_often_than_the_timeout_keeps_the_download_alive(bool announceLength)
    {
        // Sixteen small pieces 250 ms apart: 4 s in all, twice the 2 s inactivity limit, each gap an eighth of it.
        var pieces = Enumerable.Range(0, 16).Select(i => Bytes(100, i)).ToList();
        long total = 200_000;
        if (announceLength) pieces.Add(Bytes((int)(total - 1600)));
        server.Drip("/slow.bin", pieces, TimeSpan.FromMilliseconds(250), announceLength ? total : null);

        var request = Run(new FileDownloadRequest(server.Url("/slow.bin"), Target("slow.bin"), timeout: 2000));

        Assert.Equal((FileDownloaderStatusCode.Success, (string?)null), (request.StatusCode, request.Error));
        Assert.Equal(pieces.Sum(p => p.Length), new FileInfo(Target("slow.bin")).Length);
    }

    [Fact]
    public void A_steady_drip_is_stopped_by_the_overall_limit()
    {
        server.Drip("/drip.bin", Enumerable.Range(0, 40).Select(i => Bytes(100, i)).ToList(), TimeSpan.FromMilliseconds(200), 4000);
        var clock = Stopwatch.StartNew();

        // The inactivity limit is far off; only the overall limit can end this one.
        var request = Run(new FileDownloadRequest(server.Url("/drip.bin"), Target("drip.bin"), timeout: 5000) { OverallTimeout = 1500 });

        Assert.Equal(FileDownloaderStatusCode.Timeout, request.StatusCode);
        Assert.Equal("Request took longer than its overall limit of 1500 ms.", request.Error);
        Assert.InRange(clock.ElapsedMilliseconds, 1400, 5000);
        Assert.False(File.Exists(Target("drip.bin")));
        Assert.True(MainThreadPump.Until(() => LeftOvers().Length == 0, TimeSpan.FromSeconds(5)));
    }

    [Theory]
    [InlineData(true)]  // refused from the announced length, before any byte is written
    [InlineData(false)] // a chunked body counted as it is written
    public void A_body_over_the_size_limit_fails_and_leaves_nothing(bool announceLength)
    {
        var body = Bytes(300_000);
        server.Drip("/big.bin", [body[..150_000], body[150_000..]], TimeSpan.Zero, announceLength ? body.Length : null);

        var request = Run(new FileDownloadRequest(server.Url("/big.bin"), Target("big.bin")) { MaxBytes = 100_000 });

        Assert.Equal(FileDownloaderStatusCode.FileTooLarge, request.StatusCode);
        Assert.Equal("The file is larger than the allowed 100000 bytes.", request.Error);
        Assert.False(File.Exists(Target("big.bin")));
        Assert.Empty(LeftOvers());
    }

    [Theory]
    [InlineData(true)]  // fewer bytes than the Content-Length, then the connection closes
    [InlineData(false)] // a chunked body whose connection drops before the last chunk
    public void A_cut_answer_fails_leaves_no_partial_file_and_a_retry_downloads_again(bool announceLength)
    {
        var body = Bytes(100_000);
        server.Drip("/cut.bin", [body[..50_000]], TimeSpan.Zero, announceLength ? body.Length : null, closeEarly: true);
        server.Drip("/whole.bin", [body], TimeSpan.Zero, body.Length);

        var failed = Run(new FileDownloadRequest(server.Url("/cut.bin"), Target("a.bin")));
        Assert.NotEqual(FileDownloaderStatusCode.Success, failed.StatusCode);
        Assert.False(File.Exists(Target("a.bin")));
        Assert.Empty(LeftOvers());

        // Without overwriting: the retry must not find a partial file and answer "already there".
        var retry = Run(new FileDownloadRequest(server.Url("/whole.bin"), Target("a.bin")));
        Assert.Equal(FileDownloaderStatusCode.Success, retry.StatusCode);
        Assert.Equal(body, File.ReadAllBytes(Target("a.bin")));
    }

    [Fact]
    public void An_overwrite_keeps_the_old_file_until_the_new_one_is_complete()
    {
        File.WriteAllText(Target("keep.bin"), "old");
        server.Drip("/cut.bin", [Bytes(1000)], TimeSpan.Zero, 5000, closeEarly: true);

        var request = Run(new FileDownloadRequest(server.Url("/cut.bin"), Target("keep.bin")) { OverwriteIfExists = true });

        Assert.NotEqual(FileDownloaderStatusCode.Success, request.StatusCode);
        Assert.Equal("old", File.ReadAllText(Target("keep.bin")));
    }

    [Fact]
    public void A_failed_asynchronous_write_never_runs_its_callback()
    {
        host.LogEverything();
        if (!File.Exists("/dev/full")) return;
        int called = 0;

        FileUtility.WriteBinaryFileAsync("/dev/full", new byte[64 * 1024], TargetDirectory.Global, () => Interlocked.Increment(ref called));

        Assert.True(MainThreadPump.Until(() => host.Lines(Snackwick.Engine.LogType.Error).Any(l => l.StartsWith("Asynchronous file write failed", StringComparison.Ordinal)), TimeSpan.FromSeconds(5)));
        Thread.Sleep(100);
        Assert.Equal(0, Volatile.Read(ref called));

        string written = Target("ok.bin");
        FileUtility.WriteBinaryFileAsync(written, [1, 2, 3], TargetDirectory.Global, () => Interlocked.Increment(ref called));
        Assert.True(MainThreadPump.Until(() => Volatile.Read(ref called) == 1, TimeSpan.FromSeconds(5)));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(written));
    }
}
