using System.Numerics;

namespace Snackwick.Engine;

/// <summary>What a sprite draws: a texture region, or a shape the renderer draws without a texture.</summary>
public enum SpriteShape { Texture, RoundedRect, Circle }

/// <summary>
/// A picture for images and inline label icons: a region of a texture (pixels, bottom-left origin, with
/// an optional nine-slice <see cref="border"/>), or a procedural shape (<see cref="RoundedRect"/>,
/// <see cref="Circle"/>) drawn in the image's colour.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SpriteShape shape, Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, float cornerRadius)
    {
        this.name = name;
        this.shape = shape;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.cornerRadius = cornerRadius;
    }

    public string name { get; set; }
    public SpriteShape shape { get; }
    public Texture2D? texture { get; }

    /// <summary>Region of the texture in pixels, from the bottom-left corner (empty for shapes).</summary>
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the region.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Corner radius of a <see cref="SpriteShape.RoundedRect"/>, in canvas units.</summary>
    public float cornerRadius { get; }

    /// <summary>Width ÷ height of the picture (1 for shapes).</summary>
    public float aspect => shape == SpriteShape.Texture && rect.height > 0 ? rect.width / rect.height : 1f;

    /// <summary>A sprite of a texture region; the region is clamped to the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x0 = Math.Clamp(rect.xMin, 0, texture.width), y0 = Math.Clamp(rect.yMin, 0, texture.height);
        float x1 = Math.Clamp(rect.xMax, x0, texture.width), y1 = Math.Clamp(rect.yMax, y0, texture.height);
        return new Sprite(texture.name, SpriteShape.Texture, texture, Rect.MinMaxRect(x0, y0, x1, y1), pivot,
            pixelsPerUnit > 0 ? pixelsPerUnit : 100f, Vector4.Max(border, Vector4.Zero), 0f);
    }

    /// <summary>A sprite of a whole texture.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture?.width ?? 0, texture?.height ?? 0), new Vector2(0.5f, 0.5f));

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> canvas units (clamped to half the shorter side when drawn).</summary>
    public static Sprite RoundedRect(float radius, string name = "RoundedRect") =>
        new(name, SpriteShape.RoundedRect, null, default, new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, MathF.Max(0f, radius));

    /// <summary>An ellipse filling the rectangle (a circle in a square).</summary>
    public static Sprite Circle(string name = "Circle") =>
        new(name, SpriteShape.Circle, null, default, new Vector2(0.5f, 0.5f), 100f, Vector4.Zero, 0f);

    /// <summary>Texture coordinates (x, y, w, h) with the top-left origin of the draw list.</summary>
    internal Vector4 Uv(float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        if (texture is null) return new Vector4(0, 0, 1, 1);
        float tw = texture.width, th = texture.height;
        // Fractions (u0, v0)..(u1, v1) of the region, v up; the list wants top-left origin, v down.
        float left = (rect.x + rect.width * u0) / tw, right = (rect.x + rect.width * u1) / tw;
        float bottom = (rect.y + rect.height * v0) / th, top = (rect.y + rect.height * v1) / th;
        return new Vector4(left, 1f - top, right - left, top - bottom);
    }

    public override string ToString() => $"{name} ({shape})";
}
