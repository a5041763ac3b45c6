/*
 * Takes an ad from request to page and turns what happens to it into listener events. Show checks
 * the request and claims a surface on the calling thread, then queues the browser work through
 * RunAsync, which runs one command at a time; Prepare writes the page file that this work loads.
 * Events from the page come back through OnBridge. Since a surface can change hands while work
 * waits, queued steps and callbacks compare its AdId or Active again before they act.
 */
using System.Net;
using System.Text.Json;

namespace Snackwick.Outside.WebView;

public sealed partial class WebViewAdPlugin
{
    /// <summary>
    /// Serves twice: as the property name looked up in the contents JSON and as the text replaced
    /// in the host page.
    /// </summary>
    public const string ContentPlaceholder = "$asset_path_0$";

    /// <summary>Shows the host page of an ad; the outcome comes back as the ad's "shown" event.</summary>
    public void Show(WebViewAdKind kind, string adId, string hostPagePath, string contentsJson)
    {
        // Counts refused requests too; Fail counts those again in showsFailed.
        Interlocked.Increment(ref shows);
        adId ??= "";
        var surface = kind == WebViewAdKind.Banner ? bannerSurface : fullSurface;
        if (disposed)
        {
            LogWarning("[webview] Ad " + adId + " not shown: the web view has been closed.");
            Fail(kind, adId);
            return;
        }
        if (!BrowserFound)
        {
            // The exchange lets only the first caller log; later shows still fail, but quietly.
            if (Interlocked.Exchange(ref missingLogged, 1) == 0)
                LogWarning("[webview] No browser at " + Options.ChromiumPath + "; HTML ads cannot be shown on this machine.");
            Fail(kind, adId);
            return;
        }
        // Runs before the surface is touched, so a refused ad leaves the one now showing in place.
        if (Prepare(hostPagePath, contentsJson, out _, out string reason) is not { } pageFile)
        {
            LogWarning("[webview] Ad " + adId + " not shown: " + reason);
            Fail(kind, adId);
            return;
        }
        // Only a different banner id overrides the previous ad; showing the same id again reloads
        // it without this event.
        if (surface.IsBanner && surface.Active && surface.AdId is { } previous && previous != adId)
            events.Raise(WebViewAdKind.Banner, previous, "override", "");
        surface.Deactivate();
        surface.AdId = adId;
        surface.Kind = kind;
        surface.ShownReported = false;
        // Raised last, once id, kind and ShownReported belong to the new ad, because OnBridge
        // drops events for an inactive surface.
        surface.Active = true;
        var screen = engine.Screen;
        // The size is taken at the time of the call, not when the queued work runs; at least 1
        // keeps the page size positive.
        int windowWidth = Math.Max(1, screen.width), windowHeight = Math.Max(1, screen.height);
        _ = RunAsync(async () =>
        {
            var running = await EnsureBrowserAsync().ConfigureAwait(false);
            // The launch may have taken a while; if the ad was hidden or replaced meanwhile, its
            // page must not load over the newer state.
            if (surface.AdId != adId || !surface.Active) return;
            // A page is reused between ads. EnsureBrowserAsync clears Page when it starts a new
            // browser, so it has to run before this test.
            surface.Page ??= await WebViewPage.CreateAsync(running, surface.Frames, Options.FrameQuality, (e, d) => OnBridge(surface, e, d)).ConfigureAwait(false);
            // The page gets the strip's own pixel size (the banner's aspect across the strip's width):
            // the browser's stream comes in page pixels, and a 320 × 50 page would be drawn blurred.
            int width = surface.IsBanner ? WebViewOverlay.StripWidth(windowWidth, windowHeight) : windowWidth;
            // Height follows from the banner's aspect: a 320 × 50 banner on a strip 800 wide gets
            // 800 × 50 / 320 = 125.
            int height = surface.IsBanner ? Math.Max(1, (int)Math.Round((double)width * Options.BannerHeight / Options.BannerWidth)) : windowHeight;
            surface.CssWidth = width;
            surface.CssHeight = height;
            await surface.Page.LoadAsync(pageFile, width, height, 1.0).ConfigureAwait(false);
        }, _ =>
        {
            // A failure of a replaced ad must not take down its successor. An ad that has already
            // reported "shown" gets no second outcome.
            if (surface.AdId != adId) return;
            surface.Deactivate();
            if (!surface.ShownReported) Fail(kind, adId);
        });
    }

    public void HideBanner()
    {
        var id = bannerSurface.AdId;
        bannerSurface.Deactivate();
        if (id != null) events.Raise(WebViewAdKind.Banner, id, "hidden", "");
    }

    public void UnloadBanner()
    {
        var id = bannerSurface.AdId;
        bannerSurface.Deactivate();
        bannerSurface.AdId = null;
        _ = RunAsync(async () =>
        {
            // Tested when the command runs, not when it is queued: a Show made in between has
            // claimed the surface, and blanking would wipe its page.
            if (bannerSurface.Page is { } page && !bannerSurface.Active) await page.BlankAsync().ConfigureAwait(false);
        });
        if (id != null) events.Raise(WebViewAdKind.Banner, id, "unloaded", "");
    }

    private void Fail(WebViewAdKind kind, string adId)
    {
        Interlocked.Increment(ref showsFailed);
        events.Raise(kind, adId, "shown", "false");
    }

    // Page bridge calls arrive on the driver's threads and belong to the ad on the page's surface now;
    // nothing arrives for a surface without an ad.
    private void OnBridge(WebViewSurface surface, string eventId, string data)
    {
        if (surface.AdId is not { } adId || !surface.Active) return;
        var kind = surface.Kind;
        switch (eventId)
        {
            case "shown":
                // Set for "false" as well, since either answer is the outcome and the failure
                // paths must not add another.
                surface.ShownReported = true;
                if (!AdEventBool(data))
                {
                    Interlocked.Increment(ref showsFailed);
                    surface.Deactivate();
                }
                break;
            // Only a full-window page can close itself; a banner's "hidden" is passed on but
            // leaves the surface active.
            case "hidden" when !surface.IsBanner:
                surface.Deactivate();
                _ = RunAsync(async () =>
                {
                    if (surface.Page is { } page && !surface.Active) await page.BlankAsync().ConfigureAwait(false);
                });
                break;
        }
        // Unrecognised events are passed on too. The id and kind were read before any
        // deactivation, so the event names the ad that sent it.
        events.Raise(kind, adId, eventId, data);
    }

    /// <summary>
    /// Ignores case and surrounding space, so " True " counts as true; null, "1" or other text
    /// counts as false.
    /// </summary>
    private static bool AdEventBool(string data) => bool.TryParse(data?.Trim(), out var b) && b;

    /// <summary>
    /// The page to load for an ad: the host page (which must lie in an allowed folder) copied beside itself
    /// with the content placeholder replaced by the content file's address. Null with a reason when refused.
    /// </summary>
    internal Uri? Prepare(string hostPagePath, string contentsJson, out string? resolvedPath, out string reason)
    {
        resolvedPath = null;
        if (!TryAllowedFile(hostPagePath, out var host, out reason)) return null;
        string? content;
        try
        {
            // Null contents become empty text, which fails to parse and is refused. Valid JSON
            // with no string under the placeholder key is accepted, and the placeholder is then
            // replaced by nothing.
            using var doc = JsonDocument.Parse(contentsJson ?? "");
            content = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(ContentPlaceholder, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString() : null;
        }
        catch (JsonException)
        {
            reason = "the contents are not a JSON object";
            return null;
        }
        string contentUrl = "";
        if (!string.IsNullOrEmpty(content))
        {
            if (!TryAllowedFile(content, out var contentFile, out reason)) return null;
            contentUrl = new Uri(contentFile).AbsoluteUri;
        }
        string html;
        try
        {
            html = File.ReadAllText(host);
        }
        catch (IOException e)
        {
            reason = "the host page cannot be read: " + e.Message;
            return null;
        }
        // The address lands inside HTML attributes and scripts: encoded, it cannot end them.
        html = html.Replace(ContentPlaceholder, WebUtility.HtmlEncode(contentUrl), StringComparison.Ordinal);
        // For example, ad.html gives ad.webview.html in the same folder, so relative links still
        // resolve and the host page keeps its placeholder for the next show.
        resolvedPath = Path.Combine(Path.GetDirectoryName(host)!, Path.GetFileNameWithoutExtension(host) + ".webview.html");
        try
        {
            File.WriteAllText(resolvedPath, html);
        }
        catch (IOException e)
        {
            reason = "the page cannot be written: " + e.Message;
            return null;
        }
        return new Uri(resolvedPath);
    }

    /// <summary>
    /// Resolves a plain path or file address to a full path and accepts it only as an existing file
    /// under an allowed root. Use full only when the result is true: some refusals leave it set.
    /// </summary>
    private bool TryAllowedFile(string? path, out string full, out string reason)
    {
        full = "";
        reason = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            reason = "no file given";
            return false;
        }
        string candidate = path;
        if (candidate.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(candidate, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                reason = "not a file address: " + path;
                return false;
            }
            candidate = uri.LocalPath;
        }
        else if (candidate.Contains("://", StringComparison.Ordinal))
        {
            reason = "only local files are shown: " + path;
            return false;
        }
        try
        {
            // Collapses ".." segments before the folder test, which compares text only.
            full = Path.GetFullPath(candidate);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = "not a path: " + path;
            return false;
        }
        // A local copy, because a lambda cannot capture an out parameter.
        string resolved = full;
        bool inside = Options.AllowedRoots.Any(root =>
        {
            // The closing separator makes the prefix end at a folder boundary: root /data/cache
            // does not admit /data/cache2/ad.html.
            string r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            return resolved.StartsWith(r, StringComparison.Ordinal);
        });
        if (!inside)
        {
            reason = "outside the asset cache: " + full;
            return false;
        }
        if (!File.Exists(full))
        {
            reason = "no such file: " + full;
            return false;
        }
        // A link inside the cache must not lead out of it.
        if (new FileInfo(full).LinkTarget != null)
        {
            reason = "a link: " + full;
            return false;
        }
        return true;
    }
}
