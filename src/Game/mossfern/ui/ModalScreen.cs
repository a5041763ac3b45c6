using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.UI;

/// <summary>
/// Marks a screen that interrupts play: the settings panel, the end-of-level and revive screens, the
/// developer tools, the privacy dialog, full-screen adverts. The rule for all of them is one: while a
/// modal is open it draws above everything of the game, over a full-screen dim that takes every pointer
/// press (nothing below it, UI or play area, hears a tap), and the modal opened last is on top.
/// <para>
/// To join, put this component on the root object of the modal's own canvas (it adds a canvas when there
/// is none; a nested one sorts on its own), and set either <see cref="isOpen"/> or <see cref="content"/>
/// (open while that object is active) and <see cref="close"/> (what Escape does). The component checks its
/// state at the end of every frame and tells the <see cref="ModalLayer"/>, which restacks the open modals.
/// Its dim is the first child of the canvas, so the modal's own content draws over it; a modal that brings
/// its own darkening sets <see cref="dimAlpha"/> to 0 and still blocks input through it.
/// </para>
/// </summary>
public sealed class ModalScreen : Behaviour
{
    /// <summary>Whether the modal is open now; when unset, <see cref="content"/> being active decides.</summary>
    public Func<bool>? isOpen;

    /// <summary>The object that is active while the modal is open (used when <see cref="isOpen"/> is unset).</summary>
    public GameObject? content;

    /// <summary>What the Escape key does while this modal is on top (close it, decline, continue).</summary>
    public Action? close;

    /// <summary>Opacity of the dim over the game while open.</summary>
    public float dimAlpha = 0.45f;

    private Canvas? canvas;
    private Image? dim;
    private bool open;
    private bool closing;
    private ModalLayer? layer;

    /// <summary>The modal's canvas; the layer sets its sorting order.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The canvas's sorting order while closed (what it had when created); the layer lifts it while open.</summary>
    public int RestingOrder { get; private set; }

    /// <summary>Open as of the last end of frame.</summary>
    public bool IsOpen => open;

    /// <summary>True from a close request until the modal has closed (its fade may take a while).</summary>
    public bool IsClosing => closing;

    /// <summary>Runs <see cref="close"/> once; a modal already closing ignores further requests.</summary>
    public bool RequestClose()
    {
        if (closing || close is null) return false;
        closing = true;
        close();
        return true;
    }

    /// <summary>Whether the modal counts as open right now.</summary>
    public bool ReadOpen() => isOpen?.Invoke() ?? (content is not null && !content.IsDestroyed && content.activeInHierarchy);

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        if (!canvas.isRootCanvas) canvas.overrideSorting = true;
        RestingOrder = canvas.sortingOrder;
        var rt = new GameObject("Modal dim", typeof(RectTransform)).transform as RectTransform;
        rt!.SetParent(transform, worldPositionStays: false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.SetSiblingIndex(0);
        dim = rt.gameObject.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.03f, 0.08f, dimAlpha);
        dim.raycastTarget = true;
        rt.gameObject.SetActive(false);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Reads the open state now and reports a change to the layer (the end of every frame does it too).</summary>
    public void Refresh()
    {
        bool now = ReadOpen();
        if (now == open) return;
        open = now;
        closing = false;
        if (dim is not null)
        {
            dim.color = dim.color with { a = dimAlpha };
            dim.gameObject.SetActive(now);
        }
        layer ??= ModalLayer.InstanceOrNull;
        layer?.Report(this, now);
    }

    protected override void OnDisable()
    {
        if (!open) return;
        open = false;
        closing = false;
        dim?.gameObject.SetActive(false);
        (layer ?? ModalLayer.InstanceOrNull)?.Report(this, false);
    }
}
