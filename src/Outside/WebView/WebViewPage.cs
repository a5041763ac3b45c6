using System.Text.Json;
using PuppeteerSharp;
using StbImageSharp;

namespace Snackwick.Outside.WebView;

/// <summary>
/// One browser page behind one surface: sized to the ad, the page bridge exposed on its window, its frames
/// streamed by the browser's screencast, decoded on the delivering thread and left in a <see cref="FrameSlot"/>.
/// </summary>
internal sealed class WebViewPage
{
    public const string BridgeFunction = "snackwickAdBridge";

    private readonly IPage page;
    private readonly FrameSlot frames;
    private readonly int quality;
    private bool casting;

    private WebViewPage(IPage page, FrameSlot frames, int quality)
    {
        this.page = page;
        this.frames = frames;
        this.quality = quality;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>A new page whose bridge calls <paramref name="onBridge"/> (eventId, data) on a driver thread.</summary>
    public static async Task<WebViewPage> CreateAsync(ChromiumBrowser browser, FrameSlot frames, int quality, Action<string, string> onBridge)
    {
        var page = await browser.NewPageAsync().ConfigureAwait(false);
        await page.ExposeFunctionAsync<string, string, bool>(BridgeFunction, (eventId, data) =>
        {
            onBridge(eventId ?? "", data ?? "");
            return true;
        }).ConfigureAwait(false);
        var view = new WebViewPage(page, frames, quality);
        page.Client.MessageReceived += view.OnMessage;
        return view;
    }

    /// <summary>Sizes the page, loads <paramref name="fileUrl"/> and streams its frames.</summary>
    public async Task LoadAsync(Uri fileUrl, int cssWidth, int cssHeight, double scale)
    {
        Width = Math.Max(1, (int)Math.Round(cssWidth * scale));
        Height = Math.Max(1, (int)Math.Round(cssHeight * scale));
        await page.SetViewportAsync(new ViewPortOptions { Width = cssWidth, Height = cssHeight, DeviceScaleFactor = scale }).ConfigureAwait(false);
        await page.GoToAsync(fileUrl.AbsoluteUri, new NavigationOptions { Timeout = 15000, WaitUntil = [WaitUntilNavigation.Load] }).ConfigureAwait(false);
        await StartCastAsync().ConfigureAwait(false);
    }

    public async Task BlankAsync()
    {
        await StopCastAsync().ConfigureAwait(false);
        frames.Clear();
        await page.GoToAsync("about:blank").ConfigureAwait(false);
    }

    public Task ClickAsync(double x, double y, bool down) => down
        ? page.Mouse.MoveAsync((decimal)x, (decimal)y).ContinueWith(_ => page.Mouse.DownAsync(), TaskScheduler.Default).Unwrap()
        : page.Mouse.MoveAsync((decimal)x, (decimal)y).ContinueWith(_ => page.Mouse.UpAsync(), TaskScheduler.Default).Unwrap();

    private async Task StartCastAsync()
    {
        if (casting) await StopCastAsync().ConfigureAwait(false);
        casting = true;
        await page.Client.SendAsync("Page.startScreencast", new Dictionary<string, object>
        {
            ["format"] = "jpeg",
            ["quality"] = quality,
            ["maxWidth"] = Width,
            ["maxHeight"] = Height,
            ["everyNthFrame"] = 1,
        }).ConfigureAwait(false);
    }

    private async Task StopCastAsync()
    {
        if (!casting) return;
        casting = false;
        try
        {
            await page.Client.SendAsync("Page.stopScreencast").ConfigureAwait(false);
        }
        catch (PuppeteerException)
        {
            // the page is going away
        }
    }

    private void OnMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID != "Page.screencastFrame") return;
        var data = (JsonElement)e.MessageData;
        int session = data.GetProperty("sessionId").GetInt32();
        // Acknowledge first: the browser sends the next frame while this one decodes.
        _ = page.Client.SendAsync("Page.screencastFrameAck", new Dictionary<string, object> { ["sessionId"] = session });
        if (!casting) return;
        try
        {
            byte[] jpeg = Convert.FromBase64String(data.GetProperty("data").GetString() ?? "");
            var image = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlueAlpha);
            frames.Put(image.Width, image.Height, image.Data);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            // one bad frame is dropped; the next one replaces it
        }
    }
}
