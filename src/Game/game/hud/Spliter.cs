using Snackwick.Engine;

/// <summary>
/// A scene-organising header: whatever is placed under it ends up at the top level at run time. Its
/// colours, alignment and extend flag only say how the header looks in the scene tree.
/// </summary>
public class Spliter : Behaviour
{
    public Color textColor = Color.White;
    public Color backgroundColor = Color.Black;
    public SpliterAlignment textAlignment = SpliterAlignment.MiddleCenter;
    public bool extend;

    public Color TextColor => textColor;
    public Color BackgroundColor => backgroundColor;
    public SpliterAlignment TextAlignment => textAlignment;
    public bool Extend => extend;

    protected override void Update()
    {
        var t = transform;
        while (t.childCount > 0) t.GetChild(0).SetParent(null, true);
    }
}

/// <summary>Where a <see cref="Spliter"/>'s title sits in its header.</summary>
public enum SpliterAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
