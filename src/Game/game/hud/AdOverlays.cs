using Snackwick.Engine;
using Snackwick.Outside.Mediation;
using Snackwick.Outside.WebView;

/// <summary>
/// What the advert overlays of the running engine cover right now: the mediated network's view and the
/// cross-promotion web view. Read only; neither overlay is created by asking.
/// </summary>
public static class AdOverlays
{
    /// <summary>The showing banner's rectangles (mediated, cross-promotion), each null when not on screen.</summary>
    public static (RectTransform? Mediated, RectTransform? Web) BannerAreas()
    {
        var engine = Snackwick.Engine.Engine.Current;
        return (engine?.Get<MediationSdk>()?.AdView?.BannerArea, engine?.Get<WebViewAdPlugin>()?.Overlay?.BannerArea);
    }

    private static readonly System.Numerics.Vector3[] corners = new System.Numerics.Vector3[4];

    /// <summary>How far up from the bottom of the screen a showing banner reaches, in screen pixels; 0 without one.</summary>
    public static float BannerHeightPixels()
    {
        var (mediated, web) = BannerAreas();
        return MathF.Max(HeightOf(mediated), HeightOf(web));
    }

    private static float HeightOf(RectTransform? area)
    {
        if (area is null) return 0f;
        area.GetWorldCorners(corners);
        return MathF.Max(0f, MathF.Max(corners[1].Y, corners[2].Y));
    }

    /// <summary>Whether a full-screen advert covers the game; <paramref name="web"/> when it is a web advert.</summary>
    public static bool FullScreenShowing(out bool web)
    {
        web = false;
        var engine = Snackwick.Engine.Engine.Current;
        if (engine?.Get<MediationSdk>()?.AdView is { IsDestroyed: false } view && (view.InterstitialShown || view.RewardedShown))
            return true;
        web = engine?.Get<WebViewAdPlugin>()?.Overlay is { IsDestroyed: false, FullWindowVisible: true };
        return web;
    }
}
