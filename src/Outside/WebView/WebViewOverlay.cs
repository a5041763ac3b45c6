using System.Diagnostics;
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Outside.WebView;

/// <summary>
/// The web view's picture in the game window: a top-most screen canvas with the banner strip (bottom,
/// the window's width up to a portrait window's, centred, at the banner's aspect) and the full-window page, each an image of a texture the newest
/// frame is swapped into (by reference) before the frame is drawn. Taps on them go to the page.
/// Lives across scene loads; closing the game closes the browser. Main thread only.
/// </summary>
public sealed class WebViewOverlay : Behaviour
{
    public const int SortingOrder = 30000;

    private WebViewAdPlugin? plugin;
    private Image? bannerImage, fullImage;
    private Texture2D? bannerTexture, fullTexture;
    private bool bannerHasFrame, fullHasFrame;
    private long frameTicks, framesDrawn;

    /// <summary>Frames swapped into the textures so far, and the main thread's time spent on them.</summary>
    public long FramesDrawn => framesDrawn;
    public TimeSpan MainThreadTime => TimeSpan.FromTicks(frameTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency);

    public Texture2D? BannerTexture => bannerTexture;
    public Texture2D? FullWindowTexture => fullTexture;
    public bool BannerVisible => bannerImage?.enabled == true;

    /// <summary>The banner's rectangle while it is on screen, else null (the game keeps its HUD above it).</summary>
    public RectTransform? BannerArea => BannerVisible && gameObject.activeInHierarchy ? bannerImage!.transform as RectTransform : null;
    public bool FullWindowVisible => fullImage?.enabled == true;

    internal static WebViewOverlay Create(WebViewAdPlugin owner)
    {
        var go = new GameObject("WebViewOverlay", typeof(RectTransform));
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var overlay = go.AddComponent<WebViewOverlay>();
        overlay.plugin = owner;
        overlay.bannerImage = overlay.MakeImage("Banner", isBanner: true);
        overlay.fullImage = overlay.MakeImage("FullWindow", isBanner: false);
        return overlay;
    }

    private Image MakeImage(string name, bool isBanner)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(transform, false);
        rt.anchorMin = isBanner ? new Vector2(0.5f, 0f) : Vector2.Zero;
        rt.anchorMax = isBanner ? new Vector2(0.5f, 0f) : Vector2.One;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Color.White;
        image.enabled = false;
        var target = rt.gameObject.AddComponent<WebViewPointerTarget>();
        target.Overlay = this;
        target.IsBanner = isBanner;
        return image;
    }

    /// <summary>
    /// The banner strip's width in window pixels: the window's width, at most what it is in a portrait (9:16)
    /// window of the same height, so in a landscape window the strip sits centred at the bottom as a phone's
    /// banner does, instead of a band across the whole width.
    /// </summary>
    internal static int StripWidth(int windowWidth, int windowHeight) =>
        Math.Max(1, Math.Min(windowWidth, (int)Math.Round(windowHeight * 9.0 / 16.0)));

    /// <summary>Takes the newest frames of both surfaces (no copy) and shows or hides the pictures.</summary>
    internal void Sync(WebViewSurface banner, WebViewSurface full, int bannerWidth, int bannerHeight)
    {
        long t0 = Stopwatch.GetTimestamp();
        bool drew = Apply(banner, bannerImage!, ref bannerTexture, ref bannerHasFrame);
        drew |= Apply(full, fullImage!, ref fullTexture, ref fullHasFrame);
        if (bannerImage!.rectTransform is { } rt)
        {
            float width = Math.Max(1, StripWidth(Screen.width, Screen.height) / Math.Max(1e-4f, GetComponent<Canvas>()!.scaleFactor));
            rt.sizeDelta = new Vector2(width, width * bannerHeight / Math.Max(1, bannerWidth));
        }
        if (drew)
        {
            framesDrawn++;
            frameTicks += Stopwatch.GetTimestamp() - t0;
        }
    }

    private static bool Apply(WebViewSurface surface, Image image, ref Texture2D? texture, ref bool hasFrame)
    {
        bool drew = false;
        if (!surface.Active) hasFrame = false;
        else if (surface.Frames.Take() is { } frame)
        {
            if (texture == null || texture.width != frame.Width || texture.height != frame.Height)
            {
                texture = new Texture2D(frame.Width, frame.Height, surface.IsBanner ? "web view banner" : "web view") { repeat = false };
                texture.SetPixels(frame.Width, frame.Height, frame.Rgba);
                image.sprite = Sprite.Create(texture);
            }
            else
            {
                texture.SetPixels(frame.Width, frame.Height, frame.Rgba);
            }
            texture.Apply();
            hasFrame = true;
            drew = true;
        }
        bool show = surface.Active && hasFrame;
        if (image.enabled != show) image.enabled = show;
        return drew;
    }

    /// <summary>A press or release on a picture at (u, v) of its rectangle, top-left origin.</summary>
    internal void Pointer(bool isBanner, float u, float v, bool down) => plugin?.Pointer(isBanner, u, v, down);

    protected override void OnApplicationQuit() => plugin?.Shutdown();
}

/// <summary>Forwards presses on a web-view picture to its page.</summary>
public sealed class WebViewPointerTarget : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    internal WebViewOverlay? Overlay;
    internal bool IsBanner;

    public void OnPointerDown(PointerEventData eventData) => Forward(eventData, down: true);

    public void OnPointerUp(PointerEventData eventData) => Forward(eventData, down: false);

    private void Forward(PointerEventData eventData, bool down)
    {
        if (Overlay == null || transform is not RectTransform rt) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.position, out var local)) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        float u = Math.Clamp((local.X - r.xMin) / r.width, 0, 1);
        float v = Math.Clamp((r.yMax - local.Y) / r.height, 0, 1);
        Overlay.Pointer(IsBanner, u, v, down);
        eventData.Use();
    }
}
