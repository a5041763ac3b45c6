using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// A coloured rectangle, or a sprite tinted by <see cref="Graphic.color"/>. Filled images carry their fill
/// (method, origin, amount, direction) to the renderer, which cuts the shape; an empty fill draws nothing
/// but still catches the pointer.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    /// <summary>Radial90 and Radial180 are drawn as Radial360.</summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    private float fill = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Alias of <see cref="sprite"/>.</summary>
    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    public Type type { get; set; } = Type.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Which end the fill grows from: see <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin360"/>.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Share shown, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public bool fillClockwise { get; set; } = true;

    public bool fillCenter { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle without stretching, keeping the pivot in place.</summary>
    public bool preserveAspect { get; set; }

    public override float preferredWidth => sprite is { shape: SpriteShape.Texture } s ? s.rect.width : 0f;
    public override float preferredHeight => sprite is { shape: SpriteShape.Texture } s ? s.rect.height : 0f;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not { shape: SpriteShape.Texture } s || rectTransform is not { } rt) return;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, s.rect.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, s.rect.height);
    }

    internal override void Populate(UiDrawList list, in UiGeometry geometry, Rect localRect, float alpha)
    {
        var color = DrawColor(alpha);
        if (color.a <= 0f || localRect.width <= 0 || localRect.height <= 0) return;
        bool filled = type == Type.Filled;
        if (filled && fill <= 0f) return;
        var s = sprite;
        if (s is not null && preserveAspect && s.shape == SpriteShape.Texture) localRect = FitAspect(localRect, s.aspect);

        if (s is not null && s.shape == SpriteShape.Texture && type == Type.Sliced && s.border != Vector4.Zero)
        {
            PopulateSliced(list, geometry, localRect, color, s);
            return;
        }

        var screen = geometry.ToScreen(localRect);
        var shape = s is null ? UiShape.Rect : s.shape switch
        {
            SpriteShape.RoundedRect => UiShape.Rect,
            SpriteShape.Circle => UiShape.Ellipse,
            _ => UiShape.Texture,
        };
        ref var c = ref geometry.Add(list, shape, screen, color);
        if (s is not null)
        {
            if (s.shape == SpriteShape.Texture)
            {
                c.Texture = s.texture;
                c.Uv = s.Uv();
            }
            else if (s.shape == SpriteShape.RoundedRect)
            {
                float k = MathF.Min(geometry.Scale.X, geometry.Scale.Y);
                c.CornerRadius = MathF.Min(s.cornerRadius * k, MathF.Min(screen.Z, screen.W) * 0.5f);
            }
        }
        if (filled)
        {
            c.Fill = fillMethod switch
            {
                FillMethod.Horizontal => UiFill.Horizontal,
                FillMethod.Vertical => UiFill.Vertical,
                _ => UiFill.Radial360,
            };
            c.FillAmount = fill;
            c.FillOrigin = c.Fill == UiFill.Radial360 ? Math.Clamp(fillOrigin, 0, 3) : Math.Clamp(fillOrigin, 0, 1);
            c.FillClockwise = fillClockwise;
        }
    }

    private Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        var pivot = rectTransform?.pivot ?? new Vector2(0.5f, 0.5f);
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        // The pivot point stays where it is: the spare space is split in the pivot's proportions.
        return new Rect(r.x + (r.width - w) * pivot.X, r.y + (r.height - h) * pivot.Y, w, h);
    }

    private void PopulateSliced(UiDrawList list, in UiGeometry geometry, Rect r, Color color, Sprite s)
    {
        // Borders are drawn one canvas unit per sprite pixel, shrunk evenly when the rectangle is smaller.
        var b = s.border;
        float kx = b.X + b.Z > r.width ? r.width / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > r.height ? r.height / (b.Y + b.W) : 1f;
        float l = b.X * kx, rr = b.Z * kx, bo = b.Y * ky, t = b.W * ky;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float sw = MathF.Max(s.rect.width, 1), sh = MathF.Max(s.rect.height, 1);
        Span<float> us = stackalloc float[] { 0, b.X / sw, 1 - b.Z / sw, 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / sh, 1 - b.W / sh, 1 };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                ref var c = ref geometry.Add(list, UiShape.Texture, geometry.ToScreen(new Rect(xs[i], ys[j], w, h)), color);
                c.Texture = s.texture;
                c.Uv = s.Uv(us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }
}
