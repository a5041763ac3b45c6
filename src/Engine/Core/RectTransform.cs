using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// The transform of a screen-UI object: a rectangle placed by anchors (fractions of the parent
/// rectangle), a pivot, an anchored position and a size delta, in canvas units. Screen-UI layout
/// and drawing live with the UI layer.
/// </summary>
public partial class RectTransform : Transform
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);
}
