using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// The transform of a screen-UI object: a rectangle placed by anchors (fractions of the parent
/// rectangle), a pivot, an anchored position and a size delta, in canvas units. The anchored position, anchors, pivot and size delta are the
/// stored truth; the transform's local position follows from them and the parent rectangle. Setting a
/// value places the transform at once against the parent's current rectangle, and the UI pass of every
/// frame re-places the whole tree top-down so parents that changed size carry their children along.
/// Moving the transform itself (local or world position) is read back into the anchored position.
/// Sizes never go negative: a rectangle smaller than nothing is empty.
/// </summary>
public class RectTransform : Transform
{
    /// <summary>Axis of <see cref="SetSizeWithCurrentAnchors"/>.</summary>
    public enum Axis { Horizontal, Vertical }

    /// <summary>Parent edge of <see cref="SetInsetAndSizeFromParentEdge"/>.</summary>
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredValue;
    private Vector2 sizeDeltaValue = new(100, 100);
    // The local x/y this transform last wrote from its layout values; a local position that differs
    // was moved by someone else and is read back into the anchored position.
    private Vector2 syncedLocal;

    public RectTransform() => Changed += ReadBackPosition;

    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = value; Place(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = value; Place(); } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = value; Place(); } }
    public Vector2 anchoredPosition { get => anchoredValue; set { anchoredValue = value; Place(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { sizeDeltaValue = value; Place(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredValue.X, anchoredValue.Y, localPosition.Z);
        set
        {
            anchoredValue = new Vector2(value.X, value.Y);
            var xy = AnchorReference() + anchoredValue;
            syncedLocal = xy;
            localPosition = new Vector3(xy, value.Z);
        }
    }

    /// <summary>The rectangle in local units, the pivot at the origin: (−pivot × size, size).</summary>
    public Rect rect
    {
        get
        {
            var s = Size();
            return new Rect(-pivotValue * s, s);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredValue - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredValue += offset * (Vector2.One - pivotValue);
            Place();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredValue += offset * pivotValue;
            Place();
        }
    }

    /// <summary>Makes the size along one axis <paramref name="size"/> for the current anchors and parent.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        var sd = sizeDeltaValue;
        if (axis == Axis.Horizontal) sd.X = size - ps.X * (anchorMaxValue.X - anchorMinValue.X);
        else sd.Y = size - ps.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge and places the rectangle <paramref name="inset"/> from it with <paramref name="size"/>.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        float p = vertical ? pivotValue.Y : pivotValue.X;
        float pos = end ? -inset - size * (1f - p) : inset + size * p;
        if (vertical)
        {
            anchorMinValue.Y = anchorMaxValue.Y = a;
            sizeDeltaValue.Y = size;
            anchoredValue.Y = pos;
        }
        else
        {
            anchorMinValue.X = anchorMaxValue.X = a;
            sizeDeltaValue.X = size;
            anchoredValue.X = pos;
        }
        Place();
    }

    /// <summary>The four corners in local units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The four corners in world space (screen pixels under an overlay canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    /// <summary>The axis-aligned bounds of the world corners: the screen rectangle under an overlay canvas.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        var r = rect;
        var m = localToWorldMatrix;
        c[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        c[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        c[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        c[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Places this transform against its parent's current rectangle now.</summary>
    public void ForceUpdateRectTransforms() => Place();

    internal Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    /// <summary>Size in local units; walks up to the canvas, so it is right even before the frame's UI pass.</summary>
    internal Vector2 Size()
    {
        // A root canvas covers the screen whether or not a UI pass has driven it yet.
        if (gameObject.GetComponent<Canvas>() is { } c && c.FindParentCanvas() is null) return c.ScreenSizeInUnits();
        return SizeIn(ParentSize());
    }

    internal Vector2 SizeIn(Vector2 parentSize) =>
        Vector2.Max(Vector2.Zero, parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue);

    private Vector2 AnchorReference() => AnchorReference(ParentSize());

    private Vector2 AnchorReference(Vector2 parentSize)
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var parentMin = -p.pivotValue * parentSize;
        return parentMin + parentSize * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue);
    }

    private void Place()
    {
        if (IsDestroyed) return;
        PlaceIn(ParentSize());
    }

    /// <summary>Writes the local position for a parent of <paramref name="parentSize"/> (the UI pass passes it down).</summary>
    internal void PlaceIn(Vector2 parentSize)
    {
        var xy = AnchorReference(parentSize) + anchoredValue;
        var lp = localPosition;
        syncedLocal = xy;
        if (lp.X == xy.X && lp.Y == xy.Y) return;
        localPosition = new Vector3(xy, lp.Z);
    }

    /// <summary>Sets the stored values without placing; the canvas and layout groups drive transforms this way.</summary>
    internal void SetDriven(Vector2 anchorMinV, Vector2 anchorMaxV, Vector2 anchored, Vector2 size)
    {
        anchorMinValue = anchorMinV;
        anchorMaxValue = anchorMaxV;
        anchoredValue = anchored;
        sizeDeltaValue = size;
    }

    private void ReadBackPosition()
    {
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy == syncedLocal) return;
        anchoredValue = xy - AnchorReference();
        syncedLocal = xy;
    }
}
