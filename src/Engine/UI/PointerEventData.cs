using System.Numerics;

namespace Snackwick.Engine;

/// <summary>Which button a pointer event is for; fingers and the left mouse button are both <see cref="Left"/>.</summary>
public enum InputButton { Left, Right, Middle }

/// <summary>What a pointer is over: a UI graphic's object or a play-area object, at a screen position.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Vector2 screenPosition, Vector3 worldPosition, float distance, bool isUi)
{
    public bool isValid => gameObject is not null;
}

/// <summary>
/// One pointer (the mouse or a finger) as the handlers see it. The same instance follows a pointer from
/// press to release; positions are screen pixels from the bottom-left corner.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }
    public InputButton button { get; internal set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; set; }

    /// <summary>False lets a drag begin on the first move (sliders clear it).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The object that received the press (the down handler, else the click handler).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object the press hit, before looking for handlers.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>True while the press went to the UI (rather than the play area).</summary>
    public bool isOverUi { get; internal set; }

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
