using Snackwick.Engine;

/// <summary>Keeps a screen rectangle as wide as its parent, but no wider than <see cref="maxWidth"/> canvas units (it stays centred on its anchor).</summary>
public sealed class StretchWithCap : Behaviour
{
    public float maxWidth = 1400f;

    protected override void LateUpdate() => Apply();

    protected override void Start() => Apply();

    public void Apply()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        float width = MathF.Min(parent.rect.width, maxWidth);
        if (MathF.Abs(rt.sizeDelta.X - width) > 0.01f) rt.sizeDelta = rt.sizeDelta with { X = width };
    }
}
