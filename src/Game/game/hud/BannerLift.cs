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
    private readonly Vector3[] corners = new Vector3[4];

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
        var (mediated, web) = AdOverlays.BannerAreas();
        float pixels = MathF.Max(HeightOf(mediated), HeightOf(web));
        float unit = rect.parent is { } p ? MathF.Max(1e-4f, p.lossyScale.Y) : 1f;
        float lift = pixels / unit;
        if (MathF.Abs(lift - Lift) < 0.01f) return;
        Lift = lift;
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, baseY + lift);
    }

    // The banner's height in screen pixels, from the bottom of the screen to its top edge.
    private float HeightOf(RectTransform? area)
    {
        if (area is null) return 0f;
        area.GetWorldCorners(corners);
        return MathF.Max(0f, MathF.Max(corners[1].Y, corners[2].Y));
    }
}
