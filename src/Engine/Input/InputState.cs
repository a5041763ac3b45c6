using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Pointer and keyboard state of one engine. Hosts (the desktop window, tests) queue raw events at any
/// time; the input phase of each frame applies them, so a handler sees a press as "down" for exactly
/// one frame. Positions are screen pixels from the bottom-left corner. The mouse is finger 0. With
/// multi-touch off, only the first finger down counts.
/// </summary>
public sealed class InputState
{
    private readonly List<RawEvent> queued = new();
    private readonly object gate = new();
    private readonly List<Touch> touches = new(4);
    private readonly Dictionary<int, Vector2> fingers = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> up = new();
    private readonly System.Text.StringBuilder text = new();
    private readonly List<PointerEvent> framePointer = new(8);
    private int primaryFinger = -1;

    private enum RawKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Text, Scroll }

    private readonly record struct RawEvent(RawKind Kind, int Finger, Vector2 Position, KeyCode Key, string? Text);

    public bool multiTouchEnabled { get; set; } = true;

    /// <summary>The host's rumble device (the desktop's first gamepad), or null without one.</summary>
    public IRumbleDevice? RumbleDevice { get; set; }

    /// <summary>Position of the primary pointer (the mouse or the first finger).</summary>
    public Vector2 mousePosition { get; private set; }

    public float scrollDelta { get; private set; }

    public int touchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Touches of this frame (read-only view).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>
    /// The pointer events applied this frame, in the order they happened (only those the multi-touch
    /// switch let through). Routing replays them, so a press and release queued within one frame still
    /// make a click. Valid until the next input phase.
    /// </summary>
    internal IReadOnlyList<PointerEvent> FramePointerEvents => framePointer;

    /// <summary>Finger id of the primary pointer while it is down, else -1.</summary>
    internal int PrimaryFinger => primaryFinger;

    /// <summary>Text typed this frame.</summary>
    public string inputString { get; private set; } = "";

    public bool GetMouseButton(int button) => button == 0 && primaryFinger >= 0;
    public bool GetMouseButtonDown(int button) => button == 0 && HasPhase(TouchPhase.Began);
    public bool GetMouseButtonUp(int button) => button == 0 && HasPhase(TouchPhase.Ended);
    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => down.Contains(key);
    public bool GetKeyUp(KeyCode key) => up.Contains(key);
    public bool anyKeyDown => down.Count > 0 || HasPhase(TouchPhase.Began);

    private bool HasPhase(TouchPhase p)
    {
        foreach (var t in touches) if (t.fingerId == primaryFinger || primaryFinger < 0) if (t.phase == p) return true;
        return false;
    }

    public void PointerDown(Vector2 position, int finger = 0) => Queue(new(RawKind.PointerDown, finger, position, KeyCode.None, null));
    public void PointerMove(Vector2 position, int finger = 0) => Queue(new(RawKind.PointerMove, finger, position, KeyCode.None, null));
    public void PointerUp(Vector2 position, int finger = 0) => Queue(new(RawKind.PointerUp, finger, position, KeyCode.None, null));
    public void KeyDown(KeyCode key) => Queue(new(RawKind.KeyDown, 0, default, key, null));
    public void KeyUp(KeyCode key) => Queue(new(RawKind.KeyUp, 0, default, key, null));
    public void TypeText(string typed) => Queue(new(RawKind.Text, 0, default, KeyCode.None, typed));
    public void Scroll(float delta) => Queue(new(RawKind.Scroll, 0, new Vector2(delta, 0), KeyCode.None, null));

    /// <summary>Hover position of the mouse without a press.</summary>
    public void SetHover(Vector2 position)
    {
        lock (gate) if (primaryFinger < 0) mousePosition = position;
    }

    private void Queue(RawEvent e)
    {
        lock (gate) queued.Add(e);
    }

    /// <summary>The input phase: turns queued raw events into this frame's state.</summary>
    internal void Apply()
    {
        RawEvent[] batch;
        lock (gate)
        {
            batch = queued.Count == 0 ? Array.Empty<RawEvent>() : queued.ToArray();
            queued.Clear();
        }
        // Fingers that ended last frame are gone; the rest start this frame stationary.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else touches[i] = t with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
        }
        down.Clear();
        up.Clear();
        text.Clear();
        framePointer.Clear();
        scrollDelta = 0;
        foreach (var e in batch) ApplyOne(e);
        inputString = text.ToString();
    }

    private void ApplyOne(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.PointerDown:
                if (fingers.ContainsKey(e.Finger)) break;
                if (!multiTouchEnabled && fingers.Count > 0) break;
                fingers[e.Finger] = e.Position;
                if (primaryFinger < 0) primaryFinger = e.Finger;
                SetTouch(new Touch(e.Finger, e.Position, Vector2.Zero, TouchPhase.Began));
                if (e.Finger == primaryFinger) mousePosition = e.Position;
                framePointer.Add(new PointerEvent(PointerEventKind.Down, e.Finger, e.Position, e.Finger == primaryFinger));
                break;
            case RawKind.PointerMove:
                if (!fingers.TryGetValue(e.Finger, out var last)) { if (e.Finger == 0) SetHover(e.Position); break; }
                fingers[e.Finger] = e.Position;
                var idx = IndexOf(e.Finger);
                var phase = idx >= 0 && touches[idx].phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
                var delta = (idx >= 0 ? touches[idx].deltaPosition : Vector2.Zero) + (e.Position - last);
                SetTouch(new Touch(e.Finger, e.Position, delta, phase));
                if (e.Finger == primaryFinger) mousePosition = e.Position;
                framePointer.Add(new PointerEvent(PointerEventKind.Move, e.Finger, e.Position, e.Finger == primaryFinger));
                break;
            case RawKind.PointerUp:
                if (!fingers.Remove(e.Finger)) break;
                SetTouch(new Touch(e.Finger, e.Position, Vector2.Zero, TouchPhase.Ended));
                framePointer.Add(new PointerEvent(PointerEventKind.Up, e.Finger, e.Position, e.Finger == primaryFinger));
                if (e.Finger == primaryFinger) { mousePosition = e.Position; primaryFinger = -1; }
                break;
            case RawKind.KeyDown:
                if (held.Add(e.Key)) down.Add(e.Key);
                break;
            case RawKind.KeyUp:
                if (held.Remove(e.Key)) up.Add(e.Key);
                break;
            case RawKind.Text:
                text.Append(e.Text);
                break;
            case RawKind.Scroll:
                scrollDelta += e.Position.X;
                break;
        }
    }

    private int IndexOf(int finger)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId == finger) return i;
        return -1;
    }

    private void SetTouch(Touch t)
    {
        int i = IndexOf(t.fingerId);
        if (i >= 0) touches[i] = t; else touches.Add(t);
    }
}
