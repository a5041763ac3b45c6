using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Snackwick.Engine;

/// <summary>
/// Decodes one pass of a local video file through the external ffmpeg program: ffprobe reads the size
/// and frame rate, then ffmpeg writes raw RGBA frames to a pipe that a reader thread cuts into frames.
/// At most <see cref="Capacity"/> decoded frames wait, which holds the decoder back while playback is
/// behind. Everything a player reads is safe from the main thread; <see cref="Dispose"/> kills the processes.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int Capacity = 3;
    private readonly BlockingCollection<byte[]> frames = new(Capacity);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly CancellationTokenSource stop = new();
    private readonly string ffmpeg, ffprobe, path;
    private Process? process;
    private volatile string? error;
    private volatile bool ended;
    private volatile bool ready;
    private int framesDecoded;

    private VideoDecoder(string ffmpeg, string ffprobe, string path)
    {
        this.ffmpeg = ffmpeg;
        this.ffprobe = ffprobe;
        this.path = path;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; } = 30;
    public double Duration { get; private set; }

    /// <summary>Size and rate are known.</summary>
    public bool Ready => ready;

    /// <summary>Why decoding failed, or null.</summary>
    public string? Error => error;

    /// <summary>The decoder has written its last frame (frames may still wait in the queue).</summary>
    public bool Ended => ended && frames.Count == 0;

    public int FrameBytes => Width * Height * 4;

    /// <summary>Starts probing and decoding on a worker thread. Probing results (<see cref="Width"/>, ...) are reused by <paramref name="probed"/> when given, so loops skip the probe.</summary>
    public static VideoDecoder Start(string ffmpeg, string ffprobe, string path, VideoDecoder? probed = null)
    {
        var d = new VideoDecoder(ffmpeg, ffprobe, path);
        if (probed is { Ready: true })
        {
            d.Width = probed.Width; d.Height = probed.Height; d.FrameRate = probed.FrameRate; d.Duration = probed.Duration;
            d.ready = true;
        }
        var worker = new Thread(d.Run) { IsBackground = true, Name = "video decoder" };
        worker.Start();
        return d;
    }

    /// <summary>Takes the next decoded frame, or null when none is waiting. Give it back with <see cref="Recycle"/>.</summary>
    public byte[]? TryTake() => frames.TryTake(out var f) ? f : null;

    public void Recycle(byte[] frame)
    {
        if (frame.Length == FrameBytes) spare.Add(frame);
    }

    private void Run()
    {
        try
        {
            if (!ready) Probe();
            if (error is not null || stop.IsCancellationRequested) return;
            Decode();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Win32Exception or ObjectDisposedException)
        {
            if (!stop.IsCancellationRequested) error ??= $"Video decoding failed: {e.Message}";
        }
        finally
        {
            ended = true;
        }
    }

    private void Probe()
    {
        var (code, output, err) = RunTool(ffprobe, "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate:format=duration",
            "-of", "default=noprint_wrappers=1", "-protocol_whitelist", "file", path);
        if (error is not null) return;
        var values = new Dictionary<string, string>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            if (eq > 0) values.TryAdd(line[..eq], line[(eq + 1)..]);
        }
        if (code != 0 || !values.TryGetValue("width", out var w) || !int.TryParse(w, CultureInfo.InvariantCulture, out int width)
            || !values.TryGetValue("height", out var h) || !int.TryParse(h, CultureInfo.InvariantCulture, out int height) || width < 1 || height < 1)
        {
            error = $"Video '{path}' does not decode: {FirstLine(err) ?? "no video stream"}";
            return;
        }
        Width = width;
        Height = height;
        FrameRate = Rate(values.GetValueOrDefault("avg_frame_rate")) ?? Rate(values.GetValueOrDefault("r_frame_rate")) ?? 30;
        Duration = double.TryParse(values.GetValueOrDefault("duration"), NumberStyles.Float, CultureInfo.InvariantCulture, out var dur) ? dur : 0;
        ready = true;
    }

    private void Decode()
    {
        var psi = Tool(ffmpeg, "-v", "error", "-nostdin", "-noautorotate", "-protocol_whitelist", "file", "-i", path,
            "-an", "-sn", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
        var p = StartTool(psi);
        if (p is null) return;
        process = p;
        var errText = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.BaseStream;
        int size = FrameBytes;
        while (!stop.IsCancellationRequested)
        {
            var buf = spare.TryTake(out var b) && b.Length == size ? b : new byte[size];
            int got = 0;
            while (got < size)
            {
                int n = stdout.Read(buf, got, size - got);
                if (n == 0) break;
                got += n;
            }
            if (got < size) break;
            framesDecoded++;
            try { frames.Add(buf, stop.Token); }
            catch (OperationCanceledException) { return; }
        }
        p.WaitForExit();
        if (framesDecoded == 0 && !stop.IsCancellationRequested)
            error = $"Video '{path}' does not decode: {FirstLine(errText.Result) ?? "no frames"}";
    }

    private (int Code, string Out, string Err) RunTool(string tool, params string[] args)
    {
        var p = StartTool(Tool(tool, args));
        if (p is null) return (-1, "", "");
        process = p;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    private Process? StartTool(ProcessStartInfo psi)
    {
        try
        {
            return Process.Start(psi) ?? throw new InvalidOperationException("process did not start");
        }
        catch (Win32Exception)
        {
            error = $"The video decoder '{psi.FileName}' is not installed (install Debian's ffmpeg package)";
            return null;
        }
    }

    private static ProcessStartInfo Tool(string tool, params string[] args)
    {
        // Arguments go one by one, never through a shell, so a file name cannot smuggle options or commands.
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static double? Rate(string? s)
    {
        if (string.IsNullOrEmpty(s)) return null;
        var parts = s.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return null;
        double den = 1;
        if (parts.Length > 1 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out den)) return null;
        return den > 0 && num > 0 ? num / den : null;
    }

    private static string? FirstLine(string? s) =>
        s?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();

    public void Dispose()
    {
        stop.Cancel();
        try { if (process is { HasExited: false } p) p.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
        while (frames.TryTake(out _)) { }
    }
}
