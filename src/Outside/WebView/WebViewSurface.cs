namespace Snackwick.Outside.WebView;

/// <summary>
/// One place an ad page is drawn: the bottom banner strip or the whole window. Written by the show
/// commands and the page's events (driver threads), read by the main thread for drawing: the fields the
/// main thread reads are volatile, the rest belongs to the plugin's command gate.
/// </summary>
internal sealed class WebViewSurface(bool isBanner)
{
    public bool IsBanner { get; } = isBanner;

    public FrameSlot Frames { get; } = new();

    /// <summary>The page behind this surface in the current browser; null until first needed and after a crash.</summary>
    public WebViewPage? Page;

    public volatile string? AdId;
    public volatile bool Active;
    public volatile bool ShownReported;
    public WebViewAdKind Kind;

    /// <summary>CSS size of the page and the device scale, fixed when the ad is loaded.</summary>
    public int CssWidth = 1, CssHeight = 1;

    public void Deactivate()
    {
        Active = false;
        Frames.Clear();
    }
}
