using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Keeps a bottom-anchored part of the HUD (the upgrade panel) above a banner advert: while a mediated or
/// a cross-promotion banner is on screen, the part is raised by the banner's height, and it returns when
/// the banner hides. Checked every frame after the adverts have laid out.
/// </summary>
public class BannerLift : Behaviour
{
    private RectTransform? rect;
    private float baseY;
    private bool based;

    /// <summary>How far the part is raised now, in its parent's units.</summary>
    public float Lift { get; private set; }

    protected override void Start()
    {
        rect = transform as RectTransform;
        if (rect is null) return;
        baseY = rect.anchoredPosition.Y;
        based = true;
    }

    protected override void LateUpdate()
    {
        if (!based || rect is null) return;
        float pixels = AdOverlays.BannerHeightPixels();
        float unit = rect.parent is { } p ? MathF.Max(1e-4f, p.lossyScale.Y) : 1f;
        float lift = pixels / unit;
        if (MathF.Abs(lift - Lift) < 0.01f) return;
        Lift = lift;
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, baseY + lift);
    }
}
