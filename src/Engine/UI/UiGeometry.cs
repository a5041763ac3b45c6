using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Where one UI element lands on the screen: the screen point of its local origin (the pivot), the
/// pixels per local unit along its own axes and its rotation. Local rectangles map to unrotated screen
/// rectangles that the renderer turns about the element's pivot, so every piece of an element (slices,
/// text runs) rotates as one.
/// </summary>
internal readonly struct UiGeometry
{
    public readonly Vector2 Origin;
    public readonly Vector2 Scale;
    public readonly float Rotation;

    public UiGeometry(Vector2 origin, Vector2 scale, float rotation)
    {
        Origin = origin;
        Scale = scale;
        Rotation = rotation;
    }

    /// <summary>Unrotated, unscaled screen space: for the immediate-mode pass.</summary>
    public static UiGeometry Screen => new(Vector2.Zero, Vector2.One, 0f);

    public static UiGeometry Of(Transform t)
    {
        var m = t.localToWorldMatrix;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        float rot = sx > 1e-8f ? MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI) : 0f;
        return new UiGeometry(new Vector2(m.M41, m.M42), new Vector2(sx, sy), rot);
    }

    /// <summary>The unrotated screen rectangle (x, y, w, h) of a local rectangle.</summary>
    public Vector4 ToScreen(Rect local) =>
        new(Origin.X + local.x * Scale.X, Origin.Y + local.y * Scale.Y, local.width * Scale.X, local.height * Scale.Y);

    /// <summary>Adds a command for a screen rectangle from <see cref="ToScreen"/>, turned about the element's pivot.</summary>
    public ref UiDrawCommand Add(UiDrawList list, UiShape shape, Vector4 screenRect, Color color)
    {
        ref var c = ref list.Add(shape, screenRect, color);
        if (Rotation != 0f)
        {
            c.Rotation = Rotation;
            c.Pivot = new Vector2(
                screenRect.Z > 0 ? (Origin.X - screenRect.X) / screenRect.Z : 0f,
                screenRect.W > 0 ? (Origin.Y - screenRect.Y) / screenRect.W : 0f);
        }
        return ref c;
    }
}
