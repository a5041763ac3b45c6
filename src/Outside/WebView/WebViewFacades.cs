/*
 * Static entry points through which game code drives HTML ads, with a class for each ad kind. The
 * methods keep no state: each forwards to WebViewAdPlugin.Current, and the shared show and
 * listener calls get the class's own WebViewAdKind added. When there is no current plugin, the
 * null-conditional call does nothing and throws nothing.
 */
namespace Snackwick.Outside.WebView;

/// <summary>The banner calls of the web-view plugin (the current engine's <see cref="WebViewAdPlugin"/>).</summary>
public static class WebViewBanner
{
    public static void SetAdEventListener(IWebViewAdEventListener listener) => WebViewAdPlugin.Current?.SetAdEventListener(WebViewAdKind.Banner, listener);

    /// <summary>
    /// Returns no result, so the caller learns nothing here about whether the page appeared;
    /// outcomes are reported through the listener set for the Banner kind.
    /// </summary>
    public static void ShowBanner(string bannerId, string hostPagePath, string contentsJson) =>
        WebViewAdPlugin.Current?.Show(WebViewAdKind.Banner, bannerId, hostPagePath, contentsJson);

    public static void HideBanner() => WebViewAdPlugin.Current?.HideBanner();

    public static void UnloadBanner() => WebViewAdPlugin.Current?.UnloadBanner();
}

/// <summary>The interstitial calls of the web-view plugin.</summary>
public static class WebViewInterstitial
{
    public static void ShowInterstitial(string adId, string hostPagePath, string contentsJson) =>
        WebViewAdPlugin.Current?.Show(WebViewAdKind.Interstitial, adId, hostPagePath, contentsJson);

    public static void SetAdEventListener(IWebViewAdEventListener listener) => WebViewAdPlugin.Current?.SetAdEventListener(WebViewAdKind.Interstitial, listener);
}

/// <summary>The rewarded calls of the web-view plugin.</summary>
public static class WebViewRewarded
{
    public static void ShowRewarded(string adId, string hostPagePath, string contentsJson) =>
        WebViewAdPlugin.Current?.Show(WebViewAdKind.Rewarded, adId, hostPagePath, contentsJson);

    public static void SetAdEventListener(IWebViewAdEventListener listener) => WebViewAdPlugin.Current?.SetAdEventListener(WebViewAdKind.Rewarded, listener);
}
