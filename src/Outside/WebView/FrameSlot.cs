namespace Snackwick.Outside.WebView;

/// <summary>One decoded frame: tightly packed RGBA, top row first.</summary>
internal sealed record WebViewFrame(int Width, int Height, byte[] Rgba, long Sequence);

/// <summary>
/// The hand-over of frames from the decoding threads to the main thread: only the newest frame is kept,
/// and the main thread takes it by reference (no copy), so a frame costs the main thread one exchange.
/// </summary>
internal sealed class FrameSlot
{
    private WebViewFrame? latest;
    private long sequence;
    private long produced;

    public long Produced => Interlocked.Read(ref produced);

    public void Put(int width, int height, byte[] rgba)
    {
        Interlocked.Increment(ref produced);
        Volatile.Write(ref latest, new WebViewFrame(width, height, rgba, Interlocked.Increment(ref sequence)));
    }

    public WebViewFrame? Take() => Interlocked.Exchange(ref latest, null);

    public void Clear() => Interlocked.Exchange(ref latest, null);
}
