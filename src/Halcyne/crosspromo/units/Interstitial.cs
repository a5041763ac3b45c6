/*
 * Shows an HTML page full-window through the web-view plugin and routes the plugin's events to
 * InterstitialController.HandleAdEvent, which finds the ad again by its identifier.
 */
using Snackwick.Outside.WebView;

namespace Halcyne.CrossPromo;

/// <summary>A full-window page; its "hidden" event ends it.</summary>
public sealed class Interstitial : WebViewAd
{
    internal Interstitial(CrossPromoService service, string identifier, string host, string content, DisplayedAdInfo info)
        : base(service, identifier, host, content, info) { }

    public override AdUnit Unit => AdUnit.Interstitial;

    public override void Show()
    {
        if (!CheckUsable()) return;
        string contents = BuildContents();
        Log.Info("[CP] Show interstitial with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + contents);
        WebViewInterstitial.ShowInterstitial(identifier, localHostAssetUrl, contents);
        WebViewInterstitial.SetAdEventListener(new AndroidCallbackHandler(InterstitialController.HandleAdEvent));
    }

    public override void Hide()
    {
        // Subscribers of Hidden run before the ad is marked, so they still see isDestroyed as
        // false unless Destroy was called earlier.
        RaiseHidden();
        MarkDestroyed();
    }

    public override void Destroy() => MarkDestroyed();
}
