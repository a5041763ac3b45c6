using Snackwick.Engine;

namespace Snackwick.Outside.WebView;

public sealed partial class WebViewAdPlugin
{
    /// <summary>The overlay drawing the pages; made on the main thread when an ad is first shown.</summary>
    public WebViewOverlay? Overlay => overlay;

    void IEngineSystem.BeforeRender()
    {
        if (overlay == null || overlay.IsDestroyed)
        {
            // Made once the browser runs (so quitting closes it) or an ad is to be drawn.
            if (!started && !bannerSurface.Active && !fullSurface.Active) return;
            overlay = WebViewOverlay.Create(this);
        }
        overlay.Sync(bannerSurface, fullSurface, Options.BannerWidth, Options.BannerHeight);
    }

    /// <summary>A press or release at (u, v) of a surface (0..1, top-left origin), sent to its page.</summary>
    internal void Pointer(bool isBanner, float u, float v, bool down)
    {
        var surface = isBanner ? bannerSurface : fullSurface;
        if (!surface.Active) return;
        double x = u * surface.CssWidth, y = v * surface.CssHeight;
        _ = RunAsync(async () =>
        {
            if (surface.Page is { } page && surface.Active) await page.ClickAsync(x, y, down).ConfigureAwait(false);
        });
    }

    /// <summary>The full-window page's size in CSS pixels while it shows (what a page's own layout is measured in).</summary>
    public (int Width, int Height) FullWindowCssSize => (fullSurface.CssWidth, fullSurface.CssHeight);

    /// <summary>Sends a click at CSS pixel (x, y) of the full-window page (tests, as the window's pointer would).</summary>
    public Task ClickFullWindowAsync(double x, double y) => RunAsync(async () =>
    {
        if (fullSurface.Page is { } page)
        {
            await page.ClickAsync(x, y, down: true).ConfigureAwait(false);
            await page.ClickAsync(x, y, down: false).ConfigureAwait(false);
        }
    });
}
