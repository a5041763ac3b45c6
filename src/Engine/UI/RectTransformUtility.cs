using System.Numerics;

namespace Snackwick.Engine;

/// <summary>Screen-point questions about UI rectangles (screen-space overlay: world units are screen pixels).</summary>
public static class RectTransformUtility
{
    /// <summary>True when the screen point lies inside the rectangle; an empty or zero-scaled rectangle contains nothing.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return false;
        return ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local) && r.Contains(local);
    }

    /// <summary>The screen point in the rectangle's local units (pivot at the origin); false when the transform is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // Only the screen plane matters: a zero depth scale must not make a flat element unhittable.
        var m = rt.localToWorldMatrix;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
        {
            localPoint = default;
            return false;
        }
        float dx = screenPoint.X - m.M41, dy = screenPoint.Y - m.M42;
        localPoint = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    /// <summary>The screen position of a world point under an overlay canvas (the point itself).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
