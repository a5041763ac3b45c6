/*
 * Shows a rewarded page through the web-view plugin and reports its closing with a grant flag.
 * RewardedController calls HideWithResult with the flag parsed from the plugin's closing event,
 * while a plain Hide counts as closed without a reward.
 */
using Snackwick.Outside.WebView;

namespace Halcyne.CrossPromo;

/// <summary>A full-window page that tells on closing whether the reward was earned.</summary>
public sealed class Rewarded : WebViewAd
{
    internal Rewarded(CrossPromoService service, string identifier, string host, string content, DisplayedAdInfo info)
        : base(service, identifier, host, content, info) { }

    public override AdUnit Unit => AdUnit.Rewarded;

    public bool GrantReward { get; private set; }

    /// <summary>Raised before <see cref="WebViewAd.Hidden"/> with whether the reward is earned.</summary>
    public event Action<bool>? HiddenWithResult;

    public override void Show()
    {
        if (!CheckUsable()) return;
        string contents = BuildContents();
        Log.Info("[CP] Show rewarded with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + contents);
        WebViewRewarded.ShowRewarded(identifier, localHostAssetUrl, contents);
        WebViewRewarded.SetAdEventListener(new AndroidCallbackHandler(RewardedController.HandleAdEvent));
    }

    public override void Hide() => HideWithResult(false);

    public void HideWithResult(bool grant)
    {
        // The ad is marked destroyed and GrantReward is set before either event, so after
        // HideWithResult(true) a subscriber of plain Hidden can already read GrantReward as true.
        MarkDestroyed();
        GrantReward = grant;
        HiddenWithResult?.Invoke(grant);
        RaiseHidden();
    }

    public override void Destroy() => MarkDestroyed();
}
