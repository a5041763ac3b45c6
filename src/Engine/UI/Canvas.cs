namespace Snackwick.Engine;

/// <summary>How a canvas is placed; every mode is drawn as a screen overlay by this engine.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a screen-UI tree. A root canvas covers the screen: its transform is driven every UI pass
/// (centre of the screen, size = screen ÷ <see cref="scaleFactor"/>, uniform scale = <see cref="scaleFactor"/>),
/// so world positions below it are screen pixels. Canvases are drawn and hit-tested in ascending
/// <see cref="sortingOrder"/> (later ones on top; equal orders keep creation order); inside a canvas, in
/// hierarchy order. A nested canvas belongs to its parent's drawing unless it has
/// <see cref="overrideSorting"/>. A disabled canvas hides and un-hits everything below it.
/// </summary>
public class Canvas : Behaviour
{
    private float scale = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder { get; set; }

    /// <summary>On a nested canvas: sort by its own <see cref="sortingOrder"/> instead of drawing with its parent.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Canvas units to screen pixels; a <see cref="CanvasScaler"/> on the same object sets it every pass.</summary>
    public float scaleFactor
    {
        get => scale;
        set => scale = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
    }

    /// <summary>Kept for scenes that set it; canvases use 100 reference pixels per unit.</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Runs the UI layout pass now (positions of every canvas), as the frame's passes do.</summary>
    public static void ForceUpdateCanvases() => Engine.Require().Ui.Layout();

    /// <summary>The screen in canvas units, with the scale factor a scaler on this object would set now.</summary>
    internal System.Numerics.Vector2 ScreenSizeInUnits()
    {
        var screen = Engine.Require().Screen;
        if (GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler) scaleFactor = scaler.ComputeScale(screen.width, screen.height);
        return new System.Numerics.Vector2(screen.width / scale, screen.height / scale);
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        Engine.Require().Ui.AddCanvas(this);
    }

    internal override void TearDown()
    {
        base.TearDown();
        Engine.Current?.Ui.RemoveCanvas(this);
    }
}
