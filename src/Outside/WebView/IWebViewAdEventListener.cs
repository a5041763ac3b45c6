namespace Snackwick.Outside.WebView;

/// <summary>Receives the web-view plugin's ad events ("shown", "click", "hidden", ...), on the plugin's own thread.</summary>
public interface IWebViewAdEventListener
{
    void OnAdEventReceived(string adId, string eventId, string data);
}

/// <summary>The plugin's two surfaces' kinds of ad: a bottom banner, and full-window pages.</summary>
public enum WebViewAdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
