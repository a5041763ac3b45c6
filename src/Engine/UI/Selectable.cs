namespace Snackwick.Engine;

/// <summary>Tints of a selectable's target graphic by state (multiplied with the graphic's own colour).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls the pointer works (buttons, sliders, input fields). A selectable is interactable
/// when its own flag is set and no canvas group above it says otherwise; its target graphic (by default
/// the graphic on its object) is tinted for the normal, highlighted, pressed, selected and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private Graphic? target;
    private bool targetSet;

    public bool interactable { get; set; } = true;

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that shows the state; defaults to the graphic on this object.</summary>
    public Graphic? targetGraphic
    {
        get => targetSet ? target : gameObject.GetComponent<Graphic>();
        set { target = value; targetSet = true; }
    }

    /// <summary>The graphic the pointer works (the target graphic); an alias.</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    protected bool isPointerDown { get; private set; }
    protected bool isPointerInside { get; private set; }
    protected bool hasSelection { get; private set; }

    /// <summary>The state the tint shows now.</summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled :
        isPointerDown ? SelectionState.Pressed :
        hasSelection ? SelectionState.Selected :
        isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>True when interactable and every canvas group above (up to one ignoring its parents) allows interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnSelect(PointerEventData? eventData) => hasSelection = true;

    public virtual void OnDeselect(PointerEventData? eventData) => hasSelection = false;

    /// <summary>Brings visuals up to date before drawing (tints; sliders and fields add their parts).</summary>
    internal virtual void RefreshVisuals()
    {
        if (!isActiveAndEnabled)
        {
            isPointerDown = isPointerInside = false;
            return;
        }
        var g = targetGraphic;
        if (g is null) return;
        if (transition != Transition.ColorTint) { g.tint = Color.White; return; }
        var cb = colors;
        var c = currentSelectionState switch
        {
            SelectionState.Disabled => cb.disabledColor,
            SelectionState.Pressed => cb.pressedColor,
            SelectionState.Selected => cb.selectedColor,
            SelectionState.Highlighted => cb.highlightedColor,
            _ => cb.normalColor,
        };
        g.tint = c * cb.colorMultiplier;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        Engine.Require().Ui.AddSelectable(this);
    }

    internal override void TearDown()
    {
        base.TearDown();
        Engine.Current?.Ui.RemoveSelectable(this);
    }
}
