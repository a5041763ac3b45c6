namespace Snackwick.Outside.WebView;

/// <summary>How the web-view plugin runs its browser. Set before the first show; later changes apply to the next launch.</summary>
public sealed class WebViewOptions
{
    /// <summary>The installed browser. Nothing is ever downloaded: a missing file means HTML ads fail cleanly.</summary>
    public string ChromiumPath { get; set; } = Environment.GetEnvironmentVariable("SNACKWICK_CHROMIUM") is { Length: > 0 } p ? p : "/usr/bin/chromium";

    /// <summary>Folders host pages and their content files may be loaded from (the asset cache); nothing else is opened.</summary>
    public List<string> AllowedRoots { get; } = [];

    /// <summary>Start the browser in the background as soon as an HTML ad has its files (else at the first show).</summary>
    public bool PrewarmWhenReady { get; set; } = true;

    /// <summary>The page size a banner is made for; it is drawn across the window's width at this aspect.</summary>
    public int BannerWidth { get; set; } = 320;
    public int BannerHeight { get; set; } = 50;

    /// <summary>JPEG quality of the streamed frames (the browser's screencast).</summary>
    public int FrameQuality { get; set; } = 80;

    /// <summary>How long a launch may take before it counts as failed.</summary>
    public TimeSpan LaunchTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The browser's profile folder (made fresh per launch under this folder); the system temporary folder when null.</summary>
    public string? ProfileRoot { get; set; }
}
