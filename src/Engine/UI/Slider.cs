/*
 * Turns presses and drags along a track into a number, and places a fill and a handle to match.
 * Pointer events go through DragTo, which converts the screen position to a share of the track and
 * assigns normalizedValue. That and the other value and limit setters end in Set, the one place
 * that writes the stored value, moves the visuals and raises the event. RefreshVisuals places the
 * parts again from the current state.
 */
using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along its
/// rectangle (the handle's parent, else the fill's parent, else its own). With <see cref="wholeNumbers"/>
/// values are rounded. <see cref="onValueChanged"/> is raised whenever the value actually changes. The
/// fill rectangle stretches from the start to the value and the handle sits at the value (a filled image
/// as the fill gets its fill amount instead).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float min, max = 1f, current;
    private bool whole;
    private UiEvent<float> changed = new();

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;

    /// <summary>
    /// Moving a limit clamps the stored value again and may raise the event. From 0 in 0..1,
    /// setting the minimum to 5 gives 1, as the limits are then 1 and 5; setting the maximum to 10
    /// next gives 5.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(current, true); } }
    public float maxValue { get => max; set { max = value; Set(current, true); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); } }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as a 0..1 share of the range.</summary>
    public float normalizedValue
    {
        get => Mathx.Approximately(min, max) ? 0f : Mathx.InverseLerp(min, max, current);
        set => Set(Mathx.Lerp(min, max, value), true);
    }

    public UiEvent<float> onValueChanged
    {
        get => changed;
        // Null becomes an empty event, so Set can invoke it without a check.
        set => changed = value ?? new UiEvent<float>();
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        // Sorted because Math.Clamp throws when its lower bound exceeds the upper.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        // Midpoints go to the even number: 2.5 gives 2, 3.5 gives 4.
        if (whole) v = MathF.Round(v);
        if (v == current) return;
        // Stored before the event, so a listener reading the value sees the new one, and writing
        // it back stops at the equality test.
        current = v;
        UpdateVisuals();
        if (notify) changed.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) DragTo(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) DragTo(eventData.position);
    }

    private void DragTo(Vector2 screen)
    {
        // Handle anchors are fractions of its parent, so measuring there puts the handle under the
        // pointer.
        var area = handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? transform as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out var local)) return;
        var r = area.rect;
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        float t = vertical ? Mathx.InverseLerp(r.yMin, r.yMax, local.Y) : Mathx.InverseLerp(r.xMin, r.xMax, local.X);
        // On a track from -50 to 50, x = 25 gives 0.75, or 0.25 from right to left.
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1f - t;
        normalizedValue = t;
    }

    internal override void RefreshVisuals()
    {
        base.RefreshVisuals();
        // Limits, direction and rectangles can change while the value stays equal, which Set
        // ignores; the placement catches up here.
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect is { IsDestroyed: false } fill)
        {
            if (fill.gameObject.GetComponent<Image>() is { type: Image.Type.Filled } img)
            {
                img.fillAmount = t;
                SetAnchors(fill, Vector2.Zero, Vector2.One);
            }
            else
            {
                var aMin = Vector2.Zero;
                var aMax = Vector2.One;
                // At 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed.
                if (reverse) SetAxis(ref aMin, axis, 1f - t); else SetAxis(ref aMax, axis, t);
                SetAnchors(fill, aMin, aMax);
            }
        }
        if (handleRect is { IsDestroyed: false } handle)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // Both anchors meet at this point along the axis and stretch fully across it.
            float at = reverse ? 1f - t : t;
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            SetAnchors(handle, aMin, aMax);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private static void SetAnchors(RectTransform rt, Vector2 aMin, Vector2 aMax)
    {
        if (rt.anchorMin != aMin) rt.anchorMin = aMin;
        if (rt.anchorMax != aMax) rt.anchorMax = aMax;
    }
}
