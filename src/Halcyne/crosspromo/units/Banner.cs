/*
 * Shows one banner page through the web-view plugin's static WebViewBanner calls, while the
 * plugin's answers come back through BannerController, which looks the banner up by its
 * identifier.
 */
using Snackwick.Outside.WebView;

namespace Halcyne.CrossPromo;

/// <summary>A bottom banner page; it can be hidden and shown again until destroyed.</summary>
public sealed class Banner : WebViewAd
{
    internal Banner(CrossPromoService service, string identifier, string host, string content, DisplayedAdInfo info)
        : base(service, identifier, host, content, info) { }

    public override AdUnit Unit => AdUnit.Banner;

    public override void Show()
    {
        if (!CheckUsable()) return;
        string contents = BuildContents();
        Log.Info("[CP] Show banner with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + contents);
        // The listener is set before the page is shown, so the events of this page already have a
        // route to the controller.
        WebViewBanner.SetAdEventListener(new AndroidCallbackHandler(BannerController.HandleAdEvent));
        WebViewBanner.ShowBanner(identifier, localHostAssetUrl, contents);
    }

    public override void Hide()
    {
        Log.Info("[CP] Hide banner");
        WebViewBanner.HideBanner();
        RaiseHidden();
    }

    public override void Destroy()
    {
        // Marked first, unloaded second; the controller drops its entry when the "unloaded" event
        // arrives.
        MarkDestroyed();
        WebViewBanner.UnloadBanner();
    }
}
