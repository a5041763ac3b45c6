using System.Numerics;

namespace Snackwick.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int left { get; set; }
    public int right { get; set; }
    public int top { get; set; }
    public int bottom { get; set; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Base of the layout groups: places the active children of its object in the UI pass.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding { get; set; } = new();

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Sets the children's anchors, positions and (where it controls them) sizes for a rectangle of <paramref name="size"/>.</summary>
    internal abstract void Arrange(RectTransform self, Vector2 size);

    /// <summary>The size this group would like along an axis (0 horizontal, 1 vertical).</summary>
    internal abstract float Preferred(RectTransform self, int axis);
}

/// <summary>
/// Places children in a row or a column, first child at the start (left, or top), with
/// <see cref="spacing"/> between them and <see cref="LayoutGroup.padding"/> inside the edges. Where it
/// controls child sizes, children take their preferred size (a <see cref="LayoutElement"/>, else their
/// graphic's content) and share spare room by flexibility (force-expand counts as 1); where it does not,
/// children keep their size and force-expand spreads them over equal cells. <see cref="LayoutGroup.childAlignment"/>
/// places what does not fill the room. A rectangle smaller than the padding leaves no room but no
/// negative sizes.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    private protected abstract int MainAxis { get; }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        var children = Children(self);
        if (children.Count == 0) return;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == MainAxis) ArrangeMain(children, axis, size);
            else ArrangeCross(children, axis, size);
        }
    }

    internal override float Preferred(RectTransform self, int axis)
    {
        var children = Children(self);
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            float p = ChildPreferred(children[i], axis, Control(axis));
            total = axis == MainAxis ? total + p : MathF.Max(total, p);
        }
        if (axis == MainAxis) total += spacing * (children.Count - 1);
        return total + pad;
    }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float Alignment(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    private void ArrangeCross(List<RectTransform> children, int axis, Vector2 size)
    {
        float start = axis == 0 ? padding.left : padding.top;
        float avail = MathF.Max(0f, Axis(size, axis) - (axis == 0 ? padding.horizontal : padding.vertical));
        bool control = Control(axis), expand = Expand(axis);
        float align = Alignment(axis);
        foreach (var c in children)
        {
            float s;
            if (control) s = expand || Flexible(c, axis) > 0 ? avail : ChildPreferred(c, axis, true);
            else s = Axis(c.Size(), axis);
            SetChild(c, axis, start + (avail - s) * align, s);
        }
    }

    private void ArrangeMain(List<RectTransform> children, int axis, Vector2 size)
    {
        int n = children.Count;
        bool control = Control(axis), expand = Expand(axis);
        float avail = MathF.Max(0f, Axis(size, axis) - (axis == 0 ? padding.horizontal : padding.vertical));
        Span<float> sizes = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> flex = n <= 64 ? stackalloc float[n] : new float[n];
        float total = spacing * (n - 1), totalFlex = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = control ? ChildPreferred(children[i], axis, true) : Axis(children[i].Size(), axis);
            float f = control ? MathF.Max(Flexible(children[i], axis), 0f) : 0f;
            if (expand) f = MathF.Max(f, 1f);
            flex[i] = f;
            total += sizes[i];
            totalFlex += f;
        }
        float surplus = avail - total;
        float pos = axis == 0 ? padding.left : padding.top;
        float perFlex = 0;
        if (surplus > 0 && totalFlex > 0) perFlex = surplus / totalFlex;
        else pos += surplus * Alignment(axis);
        float align = Alignment(axis);
        for (int i = 0; i < n; i++)
        {
            float cell = sizes[i] + flex[i] * perFlex;
            if (control) SetChild(children[i], axis, pos, cell);
            else SetChild(children[i], axis, pos + (cell - sizes[i]) * align, sizes[i]);
            pos += cell + spacing;
        }
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetChild(RectTransform c, int axis, float pos, float size) =>
        c.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, MathF.Max(0f, size));

    private static List<RectTransform> Children(RectTransform self)
    {
        var list = new List<RectTransform>(self.childCount);
        for (int i = 0; i < self.childCount; i++)
        {
            if (self.GetChild(i) is not RectTransform c || !c.gameObject.activeInHierarchy) continue;
            if (c.gameObject.GetComponent<LayoutElement>() is { isActiveAndEnabled: true, ignoreLayout: true }) continue;
            list.Add(c);
        }
        return list;
    }

    private static float Flexible(RectTransform c, int axis)
    {
        var le = c.gameObject.GetComponent<LayoutElement>();
        if (le is null || !le.isActiveAndEnabled) return 0f;
        return axis == 0 ? le.flexibleWidth : le.flexibleHeight;
    }

    private static float ChildPreferred(RectTransform c, int axis, bool controlled)
    {
        if (!controlled) return Axis(c.Size(), axis);
        var go = c.gameObject;
        if (go.GetComponent<LayoutElement>() is { isActiveAndEnabled: true } le)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            float m = axis == 0 ? le.minWidth : le.minHeight;
            if (p >= 0 || m >= 0) return MathF.Max(p, m);
        }
        if (go.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } g) return g.Preferred(c, axis);
        float best = 0;
        foreach (var gr in go.GetComponents<Graphic>())
            if (gr.isActiveAndEnabled) best = MathF.Max(best, axis == 0 ? gr.preferredWidth : gr.preferredHeight);
        return best;
    }
}

/// <summary>Places its children left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

/// <summary>Places its children top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}
