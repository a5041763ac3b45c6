/*
 * Runs a headless engine for UI tests and supplies what a test needs to build a scene, drive it
 * and look at the result. A test makes a canvas, hangs rects and images under it, then steps
 * frames or clicks and reads back the draw commands or the log of a probe. The engine is created
 * with the fixture and disposed with it, so read results before the fixture goes.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

/// <summary>A headless engine with a screen size and helpers to build canvases and press the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Engine = new Engine();
        Engine.Screen.SetSize(width, height);
    }

    public Engine Engine { get; }

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, bool scaler = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        if (scaler) go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>A UI object under <paramref name="parent"/>; defaults centre anchors and pivot.</summary>
    public RectTransform Rect(string name, Component parent, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Set after anchorMin because it falls back to it. Passing only anchorMin (0, 1) puts both
        // anchors at (0, 1), so sizeDelta is the full size; with anchors apart, sizeDelta is added
        // to the distance between them.
        rt.anchorMax = anchorMax ?? rt.anchorMin;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position ?? Vector2.Zero;
        rt.sizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    /// <summary>An image of <paramref name="size"/> canvas units, anchored at the parent centre, offset by <paramref name="position"/>.</summary>
    public Image Image(string name, Component parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, position: position, size: size);
        return rt.gameObject.AddComponent<Image>();
    }

    public T With<T>(Component on) where T : Component, new() => on.gameObject.AddComponent<T>();

    public void Step(int frames = 1) => Engine.StepFrames(frames);

    public void Click(Vector2 p)
    {
        // Press and release go in at the same point with no frame between them, and one frame
        // follows. A test that needs a drag has to send the pointer events and step by itself.
        Engine.Input.PointerDown(p);
        Engine.Input.PointerUp(p);
        Step();
    }

    /// <summary>
    /// Copies the span, so the result keeps this frame's commands when later frames draw again.
    /// </summary>
    public UiDrawCommand[] Draws() => Engine.RenderHub.Ui.AsSpan().ToArray();

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records the pointer handlers it receives.</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Gains one entry for each "drag" in Log, in the same order.
    /// </summary>
    public readonly List<Vector2> Deltas = new();

    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) { Log.Add("drag"); Deltas.Add(e.delta); }
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
}
