using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic draws its object's rectangle with its <see cref="color"/>,
/// multiplied by the tint of a selectable that targets it and by the alpha of the canvas groups above.
/// With <see cref="raycastTarget"/> it catches the pointer over its rectangle (even when fully
/// transparent), unless a canvas group above stops blocking raycasts.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color colorValue = Color.White;

    /// <summary>Multiplier set by a <see cref="Selectable"/> whose target this is (pressed, disabled tints).</summary>
    internal Color tint = Color.White;

    public virtual Color color { get => colorValue; set => colorValue = value; }

    public bool raycastTarget { get; set; } = true;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Width the element would like for its content (layout groups that control sizes read it).</summary>
    public virtual float preferredWidth => 0f;

    public virtual float preferredHeight => 0f;

    /// <summary>True when the screen point falls inside this element's (possibly turned) rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint) =>
        transform is RectTransform rt && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint);

    /// <summary>Appends this element's commands; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Populate(UiDrawList list, in UiGeometry geometry, Rect localRect, float alpha);

    /// <summary>The colour to draw with: own colour × selectable tint × group alpha.</summary>
    internal Color DrawColor(float alpha)
    {
        var c = color * tint;
        c.a *= alpha;
        return c;
    }
}
