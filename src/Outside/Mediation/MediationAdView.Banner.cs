/*
 * Builds the bottom banner strip once and animates it while it is shown. Build calls BuildBanner,
 * which keeps the icon and the copy label in fields; Refresh then calls RefreshBanner with the
 * SDK's real time, so BuildBanner has to run first. Taps on the strip or its install button go to
 * the SDK's ClickBanner.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Outside.Mediation;

public sealed partial class MediationAdView
{
    /// <summary>Height of the bottom strip in reference units (a phone banner's 50 points on a 1080-wide screen).</summary>
    public const float BannerHeight = 160f;

    private RectTransform bannerIcon = null!;
    private TextLabel bannerLine = null!;

    private RectTransform BuildBanner(RectTransform root)
    {
        // The anchors span the bottom edge, so a width of 0 means as wide as the canvas; the
        // bottom pivot makes the height grow upwards.
        var strip = Rect("Banner", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, BannerHeight), new Vector2(0.5f, 0));
        var bannerBack = Fill(strip, new Color(0.98f, 0.93f, 0.82f), catchPointer: true);
        var button = strip.gameObject.AddComponent<Button>();
        button.targetGraphic = bannerBack;
        button.onClick.AddListener(() => sdk.ClickBanner());
        var top = Rect("Edge", strip, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 6), new Vector2(0.5f, 1));
        Fill(top, new Color(0.85f, 0.5f, 0.62f));
        bannerIcon = At("Icon", strip, new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(116, 116));
        Fill(bannerIcon, new Color(0.98f, 0.55f, 0.72f), Sprite.Circle());
        Fill(At("Hole", bannerIcon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)), new Color(1f, 0.95f, 0.85f), Sprite.Circle());
        // Title and copy sit between the icon (ends at 240) and the install button (starts at 790).
        Text(Rect("Title", strip, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(260, 26), new Vector2(520, 60), new Vector2(0, 0.5f)), "Berry Bakery", 48, new Color(0.42f, 0.16f, 0.3f), TextAnchor.MiddleLeft);
        // Left empty here because RefreshBanner writes the copy; Sync refreshes right after it
        // activates the strip.
        bannerLine = Text(Rect("Line", strip, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(260, -30), new Vector2(520, 50), new Vector2(0, 0.5f)), "", 32, new Color(0.35f, 0.25f, 0.3f), TextAnchor.MiddleLeft);
        var install = At("Install", strip, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(250, 100));
        ButtonOn(install, new Color(0.2f, 0.7f, 0.35f), Sprite.RoundedRect(30), () => sdk.ClickBanner());
        Text(Stretch("Text", install), "INSTALL", 46, Color.White);
        // At 0.6 the marker is about 55 units wide and ends near x = 63, clear of the icon that
        // starts at 124.
        AdMarker(strip, new Vector2(0, 1), new Vector2(8, -10), 0.6f);
        return strip;
    }

    private void RefreshBanner(float t)
    {
        // Sways up to 0.4 radians (about 23 degrees) each way, one full swing in about 3.1
        // seconds.
        bannerIcon.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 2f) * 0.4f);
        // Two lines take turns, as rotating banner copy does.
        bannerLine.text = ((int)(t / 3f) % 2 == 0) ? "Bake a berry empire, free!" : "4.7 stars from 1M bakers";
    }
}
