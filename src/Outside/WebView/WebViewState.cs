namespace Snackwick.Outside.WebView;

/// <summary>What the web view did during a run, for the run report.</summary>
public sealed record WebViewState(
    bool BrowserFound,
    bool Started,
    int Launches,
    int Crashes,
    int Shows,
    int ShowsFailed,
    long FramesDelivered,
    string? BannerAd,
    string? FullWindowAd);
