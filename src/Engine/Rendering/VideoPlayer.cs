namespace Snackwick.Engine;

public enum VideoSource { Url, VideoClip }

/// <summary>Where decoded frames go.</summary>
public enum VideoRenderMode { RenderTexture, MaterialOverride, APIOnly }

public enum VideoAudioOutputMode { None, Direct }

/// <summary>
/// Plays a local video file (MP4 and whatever else ffmpeg reads) into a <see cref="Texture2D"/>.
/// Decoding runs in the external ffmpeg program; frames are copied into the texture in the frame phase
/// at the file's frame rate on unscaled time. A missing file, a missing decoder or a file that does not
/// decode raises <see cref="errorReceived"/> once and draws nothing. Reaching the end raises
/// <see cref="loopPointReached"/>, then starts over when <see cref="isLooping"/> or stops.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoDecoder? decoder;
    private VideoDecoder? probed;
    private Texture2D? output;
    private bool wantPlay;
    private bool reportedPrepared;
    private bool failed;
    private double clock;

    public VideoSource source { get; set; } = VideoSource.Url;

    /// <summary>A local path or a file:// address.</summary>
    public string url { get; set; } = "";

    public VideoRenderMode renderMode { get; set; } = VideoRenderMode.RenderTexture;

    /// <summary>The texture frames are written into; resized to the video. Null makes the player create its own (see <see cref="texture"/>).</summary>
    public Texture2D? targetTexture { get; set; }

    /// <summary>With <see cref="VideoRenderMode.MaterialOverride"/>: the renderer whose material shows the video (this object's renderer when null).</summary>
    public Renderer? targetMaterialRenderer { get; set; }

    public VideoAudioOutputMode audioOutputMode { get; set; } = VideoAudioOutputMode.None;
    public bool isLooping { get; set; }
    public bool playOnAwake { get; set; }
    public float playbackSpeed { get; set; } = 1f;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Seconds into the current pass.</summary>
    public double time => clock;

    /// <summary>Index of the frame shown in the current pass, -1 before the first.</summary>
    public long frame { get; private set; } = -1;

    public uint width => (uint)(probed?.Width ?? 0);
    public uint height => (uint)(probed?.Height ?? 0);
    public double frameRate => probed?.FrameRate ?? 0;
    public double length => probed?.Duration ?? 0;

    /// <summary>The texture showing the video, null until the first frame.</summary>
    public Texture2D? texture => frame >= 0 ? output : null;

    /// <summary>How many passes reached their end.</summary>
    public int loopCount { get; private set; }

    public event Action<VideoPlayer>? prepareCompleted;
    /// <summary>Raised when playback begins (hides the behaviour's internal start flag, which the engine reads through the base type).</summary>
    public new event Action<VideoPlayer>? started;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;
    public event Action<VideoPlayer, long>? frameReady;

    /// <summary>Starts decoding without playing; <see cref="prepareCompleted"/> follows when the size is known.</summary>
    public void Prepare()
    {
        if (decoder is not null || failed) return;
        var world = RenderWorld.Current;
        var path = ResolvePath(url);
        if (path is null) { Fail($"Video file '{url}' does not exist"); return; }
        decoder = VideoDecoder.Start(world.FfmpegPath, world.FfprobePath, path, probed);
    }

    public void Play()
    {
        if (isPaused) { isPaused = false; isPlaying = true; return; }
        if (isPlaying) return;
        failed = false;
        wantPlay = true;
        Prepare();
    }

    public void Pause()
    {
        if (isPlaying) { isPlaying = false; isPaused = true; }
    }

    /// <summary>Stops and rewinds; the texture keeps its last frame.</summary>
    public void Stop()
    {
        wantPlay = isPlaying = isPaused = false;
        isPrepared = reportedPrepared = false;
        clock = 0;
        frame = -1;
        decoder?.Dispose();
        decoder = null;
    }

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected override void Update()
    {
        if (decoder is null) return;
        if (decoder.Error is { } err) { Fail(err); return; }
        if (!decoder.Ready) return;
        probed ??= decoder;
        if (!reportedPrepared)
        {
            reportedPrepared = isPrepared = true;
            EnsureOutput();
            prepareCompleted?.Invoke(this);
            if (decoder is null) return;
        }
        if (wantPlay && !isPlaying && !isPaused)
        {
            wantPlay = false;
            isPlaying = true;
            clock = 0;
            started?.Invoke(this);
        }
        if (!isPlaying) return;

        clock += Time.unscaledDeltaTime * playbackSpeed;
        long due = (long)Math.Floor(clock * decoder.FrameRate);
        byte[]? latest = null;
        while (frame < due && decoder.TryTake() is { } f)
        {
            if (latest is not null) decoder.Recycle(latest);
            latest = f;
            frame++;
        }
        if (latest is not null)
        {
            Show(latest);
            decoder.Recycle(latest);
        }
        if (decoder.Ended && decoder.Error is null) EndOfPass();
        else if (decoder.Error is { } late) Fail(late);
    }

    private void Show(byte[] rgba)
    {
        var tex = EnsureOutput();
        if (tex.pixels.Length == rgba.Length) Buffer.BlockCopy(rgba, 0, tex.pixels, 0, rgba.Length);
        else tex.SetPixels((int)width, (int)height, (byte[])rgba.Clone());
        tex.Apply();
        if (renderMode == VideoRenderMode.MaterialOverride)
        {
            var r = targetMaterialRenderer ?? GetComponent<Renderer>();
            if (r?.material is { } m && m.mainTexture != tex) m.mainTexture = tex;
        }
        frameReady?.Invoke(this, frame);
    }

    private Texture2D EnsureOutput()
    {
        int w = (int)width, h = (int)height;
        output = renderMode == VideoRenderMode.RenderTexture && targetTexture is not null ? targetTexture : output ?? new Texture2D(w, h, "video");
        if (output.width != w || output.height != h) output.SetPixels(w, h, new byte[w * h * 4]);
        return output;
    }

    private void EndOfPass()
    {
        loopCount++;
        decoder?.Dispose();
        decoder = null;
        loopPointReached?.Invoke(this);
        if (!isPlaying) return;
        if (isLooping)
        {
            clock = 0;
            frame = -1;
            var path = ResolvePath(url);
            if (path is null) { Fail($"Video file '{url}' does not exist"); return; }
            decoder = VideoDecoder.Start(RenderWorld.Current.FfmpegPath, RenderWorld.Current.FfprobePath, path, probed);
        }
        else
        {
            isPlaying = false;
            isPrepared = reportedPrepared = false;
        }
    }

    private void Fail(string message)
    {
        decoder?.Dispose();
        decoder = null;
        failed = true;
        wantPlay = isPlaying = isPaused = isPrepared = false;
        Debug.LogError(message);
        errorReceived?.Invoke(this, message);
    }

    /// <summary>A full local path for an existing file, or null. Only plain files are accepted: no network or pseudo protocols reach the decoder.</summary>
    private static string? ResolvePath(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        var p = address;
        if (p.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(p, UriKind.Absolute, out var uri)) return null;
            p = uri.LocalPath;
        }
        else if (p.Contains("://", StringComparison.Ordinal)) return null;
        try
        {
            p = Path.GetFullPath(p);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        return File.Exists(p) ? p : null;
    }

    protected override void OnDisable()
    {
        if (decoder is null) return;
        decoder.Dispose();
        decoder = null;
        isPlaying = isPaused = isPrepared = reportedPrepared = false;
    }
}
