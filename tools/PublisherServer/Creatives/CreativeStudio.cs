using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Snackwick.PublisherServer.CrossPromo;

namespace Snackwick.PublisherServer.Creatives;

/// <summary>
/// Makes the promoted apps' pictures and videos with ffmpeg from generated gradients and text, once, into
/// a cache folder (a file appears under its final name only when complete, so a killed server leaves no
/// half file behind). Each file is made at most once per process; a request for a file not made yet
/// waits for it. Without ffmpeg nothing is made and the creatives are answered 503.
/// </summary>
internal sealed class CreativeStudio
{
    /// <summary>Bumped when the look changes, so older caches are not served.</summary>
    public const string Generation = "v1";

    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private readonly string directory;
    private readonly SemaphoreSlim slots;
    private readonly Action<string>? log;
    private readonly ConcurrentDictionary<string, Lazy<Task<string?>>> making = new(StringComparer.Ordinal);
    private readonly string? font = FontCandidates.FirstOrDefault(File.Exists);
    private readonly CancellationTokenSource closing = new();
    private readonly int workers;
    private volatile bool ffmpegMissing;

    public CreativeStudio(string cacheDirectory, int maxProcesses, Action<string>? log)
    {
        directory = Path.Combine(cacheDirectory, Generation);
        workers = Math.Max(1, maxProcesses);
        slots = new SemaphoreSlim(workers);
        this.log = log;
    }

    public bool FfmpegMissing => ffmpegMissing;

    public string PathOf(PromotedApp app, CreativeFile file) => Path.Combine(directory, app.Key, file.Name);

    /// <summary>The file's path once it exists, or null when it cannot be made.</summary>
    public Task<string?> GetAsync(PromotedApp app, CreativeFile file)
    {
        string path = PathOf(app, file);
        if (File.Exists(path)) return Task.FromResult<string?>(path);
        return making.GetOrAdd(path, p => new Lazy<Task<string?>>(() => MakeAsync(app, file, p))).Value;
    }

    /// <summary>
    /// Makes every creative that is not cached yet, as many at once as there are ffmpeg slots; ends when all
    /// are done, or soon after <paramref name="cancel"/> (the files being made then are finished first).
    /// </summary>
    public async Task MakeAllAsync(CancellationToken cancel)
    {
        var watch = Stopwatch.StartNew();
        var todo = new ConcurrentQueue<(PromotedApp, CreativeFile)>(
            PromotedApps.All.SelectMany(a => CreativeFile.All.Where(f => !File.Exists(PathOf(a, f))).Select(f => (a, f))));
        if (todo.IsEmpty) return;
        int made = 0;
        async Task Work()
        {
            while (!cancel.IsCancellationRequested && !closing.IsCancellationRequested && todo.TryDequeue(out var next))
                if (await GetAsync(next.Item1, next.Item2).ConfigureAwait(false) is not null) Interlocked.Increment(ref made);
        }
        await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Work())).ConfigureAwait(false);
        if (cancel.IsCancellationRequested || closing.IsCancellationRequested) return;
        log?.Invoke(ffmpegMissing
            ? "publisher: ffmpeg is not installed; creatives will be answered 503"
            : $"publisher: made {made} creatives in {watch.Elapsed.TotalSeconds:0.0} s ({directory})");
    }

    /// <summary>Stops making: running ffmpeg processes are ended (their part files removed), waiting requests get nothing.</summary>
    public void Close() => closing.Cancel();

    private async Task<string?> MakeAsync(PromotedApp app, CreativeFile file, string path)
    {
        if (ffmpegMissing) return null;
        try { await slots.WaitAsync(closing.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return null; }
        try
        {
            if (File.Exists(path)) return path;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string part = Path.Combine(Path.GetDirectoryName(path)!, "part-" + Guid.NewGuid().ToString("N") + Path.GetExtension(path));
            var args = Arguments(app, file, part);
            var (code, error) = await RunFfmpegAsync(args).ConfigureAwait(false);
            if (code != 0 || !File.Exists(part) || new FileInfo(part).Length == 0)
            {
                if (File.Exists(part)) File.Delete(part);
                if (!ffmpegMissing && !closing.IsCancellationRequested) log?.Invoke($"publisher: ffmpeg could not make {app.Key}/{file.Name}: {error}");
                return null;
            }
            File.Move(part, path, overwrite: true);
            return path;
        }
        finally
        {
            slots.Release();
        }
    }

    private async Task<(int Code, string Error)> RunFfmpegAsync(List<string> args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(info)!; }
        catch (Win32Exception)
        {
            ffmpegMissing = true;
            return (-1, "ffmpeg not found");
        }
        using (process)
        {
            // The game may be drawing its first frames meanwhile; the creatives can wait.
            try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or PlatformNotSupportedException) { }
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
            limit.CancelAfter(TimeSpan.FromMinutes(2));
            try { await process.WaitForExitAsync(limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
                return (-1, closing.IsCancellationRequested ? "the server is stopping" : "ffmpeg took longer than two minutes");
            }
            await stdout.ConfigureAwait(false);
            string error = (await stderr.ConfigureAwait(false)).Trim();
            return (process.ExitCode, error.Length > 300 ? error[..300] : error);
        }
    }

    private List<string> Arguments(PromotedApp app, CreativeFile file, string output)
    {
        var (w, h) = ParseSize(file.Size);
        double seconds = file.IsVideo ? file.Seconds : 1;
        var args = new List<string> { "-y", "-hide_banner", "-loglevel", "error", "-threads", "2", "-f", "lavfi", "-i",
            string.Create(CultureInfo.InvariantCulture,
                $"gradients=s={w}x{h}:c0=0x{app.ColorA}:c1=0x{app.ColorB}:speed={(file.IsVideo ? 0.04 : 0.0001)}:d={seconds}:r=24") };
        var text = Texts(app, file, w, h);
        if (text.Count > 0) args.AddRange(["-vf", string.Join(",", text)]);
        if (!file.IsVideo) args.AddRange(["-frames:v", "1", "-f", "image2", "-c:v", "png"]);
        else if (file.ContentType == "video/mp4")
            args.AddRange(["-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-f", "mp4"]);
        else
            args.AddRange(["-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-b:v", "400k", "-f", "webm"]);
        args.Add(output);
        return args;
    }

    // drawtext filters for the app's name and line; the texts are ours and hold no quote or percent sign.
    private List<string> Texts(PromotedApp app, CreativeFile file, int w, int h)
    {
        if (font is null) return [];
        string Draw(string text, int size, string x, string y) =>
            $"drawtext=fontfile='{font}':text='{text}':fontsize={size}:fontcolor=white:borderw={Math.Max(1, size / 14)}:bordercolor=0x00000080:x={x}:y={y}";
        string initials = string.Concat(app.Name.Split(' ').Select(s => s[0]));
        return file.Look switch
        {
            CreativeLook.Icon => [Draw(initials, w * 2 / 5, "(w-tw)/2", "(h-th)/2")],
            CreativeLook.Banner => [Draw(app.Name, h / 2, "h/3", "(h-th)/2"), Draw("PLAY", h * 2 / 5, "w-tw-h/3", "(h-th)/2")],
            CreativeLook.Square => [Draw(app.Name, w / 9, "(w-tw)/2", "h*0.38"), Draw("PLAY", w / 8, "(w-tw)/2", "h*0.6+h*0.04*sin(2*PI*t)")],
            _ =>
            [
                Draw(app.Name, w / 8, "(w-tw)/2", "h*0.26"),
                Draw(app.Tagline, w / 17, "(w-tw)/2+w*0.03*sin(2*PI*t/2)", "h*0.26+w/6"),
                Draw("TAP TO PLAY", w / 12, "(w-tw)/2", "h*0.72+h*0.015*sin(2*PI*t)"),
            ],
        };
    }

    private static (int W, int H) ParseSize(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
