namespace Snackwick.Engine;

/// <summary>
/// The transform of a screen-UI object: a rectangle placed by anchors (fractions of the parent
/// rectangle), a pivot, an anchored position and a size delta, in canvas units. Its members (layout
/// values, rectangle, corners) live with the UI layer in UI/RectTransform.Layout.cs.
/// </summary>
public partial class RectTransform : Transform
{
}
