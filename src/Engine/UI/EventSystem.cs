/*
 * Turns the frame's queued pointer events into handler calls on UI objects, on play-area objects
 * or, when a press finds neither, on the play receivers. Process drops a dead selection, replays
 * the events through Down, Move and Up, then refreshes hover from the mouse position. Down stores
 * a PointerState under the finger's id and picks the target; Move and Up look that entry up and
 * ignore a finger without one. Handlers run through Guarded, which catches their exceptions so
 * that routing goes on. Selection and click history are shared by all pointers.
 */
using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Routes pointers in the input phase of every frame. Each press goes to the topmost UI raycast target
/// under it (canvases by sorting order, then hierarchy order; canvas groups that stop blocking let it
/// through), else to the play area (<see cref="PlayAreaInput"/>). Handlers are looked up on the hit
/// object and then its ancestors: the nearest object implementing the interface receives it. The
/// release goes to whatever took the press; a click needs the release over the same handler and no drag
/// that moved elsewhere. Press and release within one frame still click, as events are replayed in the
/// order they happened. With multi-touch off only the first finger is routed.
/// </summary>
public sealed class EventSystem
{
    /// <summary>
    /// Lives from a finger's press to its release and fixes who gets the events in between: the
    /// objects named in Data or, with CatchAll set, the Receivers.
    /// </summary>
    private sealed class PointerState(PointerEventData data)
    {
        public readonly PointerEventData Data = data;
        public bool CatchAll;
        public bool World;
        public Behaviour[] Receivers = Array.Empty<Behaviour>();
    }

    private readonly UiSystem ui;
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly PointerEventData hover = new() { pointerId = -1 };
    private GameObject? hovered;
    /// <summary>
    /// Negative infinity makes the first click fail the time test in NoteClick, so it counts as 1.
    /// </summary>
    private float lastClickTime = float.NegativeInfinity;
    private Vector2 lastClickPosition;
    private int lastClickCount;

    internal EventSystem(UiSystem ui) => this.ui = ui;

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem? current => Engine.Current?.Ui.EventSystem;

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>
    /// Changes through SetSelected, which also runs the handlers. An object destroyed or
    /// deactivated during a frame can remain here until the next Process.
    /// </summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>True when the mouse (or first finger) is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>True when that finger (−1: the mouse) is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        var input = ui.Engine.Input;
        Vector2 p;
        // A pressed finger uses its last routed position. A finger without an entry is searched
        // for among the current touches, and an unknown one gives false.
        if (pointerId >= 0 && pointers.TryGetValue(pointerId, out var st)) p = st.Data.position;
        else if (pointerId >= 0)
        {
            var found = false;
            p = default;
            foreach (var t in input.Touches)
                if (t.fingerId == pointerId) { p = t.position; found = true; }
            if (!found) return false;
        }
        else p = input.mousePosition;
        return ui.RaycastTop(p) is not null;
    }

    /// <summary>Every UI target under the point, topmost first, then the play-area object the world raycaster picks.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        ui.RaycastAll(screenPosition, results);
        // Added last because the UI lies over the play area. Unlike a press, this lists the object
        // even when nothing on it handles pointers.
        if (ui.WorldRaycaster is { } w && w.Raycast(screenPosition, out var hit) && hit.gameObject is not null)
            results.Add(new RaycastResult(hit.gameObject, screenPosition, hit.point, hit.distance, false));
    }

    /// <summary>Moves the selection (input focus); the old selection gets its deselect handlers, the new one its select handlers.</summary>
    public void SetSelectedGameObject(GameObject? selected) => SetSelected(selected, null);

    internal void SetSelected(GameObject? selected, PointerEventData? data)
    {
        if (selected == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        // Assigned before the handlers run, so both OnDeselect and OnSelect already see the new
        // selection.
        currentSelectedGameObject = selected;
        if (old is not null && !old.IsDestroyed) Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        if (selected is not null && !selected.IsDestroyed) Execute<ISelectHandler>(selected, h => h.OnSelect(data));
    }

    internal void Process(InputState input)
    {
        // This clears the selection without a callback: Execute skips a destroyed object, and Live
        // rejects components on an inactive one.
        if (currentSelectedGameObject is { } sel && (sel.IsDestroyed || !sel.activeInHierarchy)) SetSelected(null, null);
        var events = input.FramePointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!input.multiTouchEnabled && !e.Primary) continue;
            switch (e.Kind)
            {
                case PointerEventKind.Down: Down(e); break;
                case PointerEventKind.Move: Move(e); break;
                case PointerEventKind.Up: Up(e); break;
            }
        }
        // Comes after the replay, so hover reflects whatever the press and release handlers
        // showed, hid or destroyed.
        UpdateHover(input.mousePosition);
    }

    private void Down(PointerEvent e)
    {
        // A second press without a release in between ends the first one here, so its receivers
        // still get their up and end-drag calls before the finger's entry is replaced.
        if (pointers.Remove(e.Finger, out var stale)) Release(stale, e.Position);
        var d = new PointerEventData
        {
            pointerId = e.Finger, position = e.Position, pressPosition = e.Position,
            button = InputButton.Left, eligibleForClick = true,
        };
        var st = new PointerState(d);
        pointers[e.Finger] = st;

        var hit = ui.RaycastTop(e.Position);
        if (hit is not null)
        {
            var go = hit.gameObject;
            d.isOverUi = true;
            d.pointerCurrentRaycast = d.pointerPressRaycast = new RaycastResult(go, e.Position, new Vector3(e.Position, 0), 0f, true);
            // Deselection comes before the press handlers; the other way round it could wipe a
            // selection that OnPointerDown has just made.
            DeselectUnless(go, d);
            Press(d, go);
            return;
        }
        DeselectUnless(null, d);
        // A play-area object takes the press if it or an ancestor has a live pointer handler.
        // Otherwise the press falls through to the play receivers, as if nothing had been hit.
        if (WorldHit(e.Position, out var wr) && HasPointerHandler(wr.gameObject))
        {
            st.World = true;
            d.pointerCurrentRaycast = d.pointerPressRaycast = new RaycastResult(wr.gameObject, e.Position, wr.point, wr.distance, false);
            Press(d, wr.gameObject);
            return;
        }
        st.CatchAll = true;
        // The array fetched here serves the whole gesture, so moves and the release go to the
        // receivers that got the press.
        st.Receivers = ui.PlayReceivers();
        foreach (var r in st.Receivers) Call<IPointerDownHandler>(r, h => h.OnPointerDown(d));
        foreach (var r in st.Receivers) Call<IInitializePotentialDragHandler>(r, h => h.OnInitializePotentialDrag(d));
    }

    private void Press(PointerEventData d, GameObject go)
    {
        d.rawPointerPress = go;
        var downGo = FindHandler<IPointerDownHandler>(go);
        if (downGo is not null) Execute<IPointerDownHandler>(downGo, h => h.OnPointerDown(d));
        // Falls back to a click or up handler when nothing takes the down call. The nearest down
        // handler wins over a click handler further up, and then no click follows, since Release
        // needs the click handler to be this same object.
        d.pointerPress = downGo ?? FindHandler<IPointerClickHandler>(go) ?? FindHandler<IPointerUpHandler>(go);
        d.pointerDrag = FindHandler<IDragHandler>(go);
        // Runs at the press, before any movement, so a handler can still change useDragThreshold
        // in time for the test in Move.
        if (d.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(d.pointerDrag, h => h.OnInitializePotentialDrag(d));
    }

    private void Move(PointerEvent e)
    {
        // Moves without a press, such as a mouse passing over, have no entry and matter to hover
        // alone.
        if (!pointers.TryGetValue(e.Finger, out var st)) return;
        var d = st.Data;
        // Must precede the position update, or the delta would be zero. It spans one event, not
        // the whole frame.
        d.delta = e.Position - d.position;
        d.position = e.Position;
        if (!d.dragging)
        {
            bool canDrag = st.CatchAll ? Array.Exists(st.Receivers, r => r is IDragHandler or IBeginDragHandler) : d.pointerDrag is not null;
            if (!canDrag) return;
            float threshold = pixelDragThreshold;
            // Compares squares to avoid a root. With the default of 10, a move of (6, 8) from the
            // press gives 100 and starts the drag, while (6, 7) gives 85 and does not. Distance is
            // taken from the press point, so slow moves add up.
            if (d.useDragThreshold && (e.Position - d.pressPosition).LengthSquared() < threshold * threshold) return;
            d.dragging = true;
            if (st.CatchAll)
                foreach (var r in st.Receivers) Call<IBeginDragHandler>(r, h => h.OnBeginDrag(d));
            else
            {
                Execute<IBeginDragHandler>(d.pointerDrag!, h => h.OnBeginDrag(d));
                // When one object holds both press and drag, the press is kept and a click can
                // still follow the drag.
                if (d.pointerPress is { } press && press != d.pointerDrag)
                {
                    // The drag took the pointer from what was pressed: release it, and no click follows.
                    Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d));
                    d.eligibleForClick = false;
                    d.pointerPress = null;
                }
            }
        }
        // The event that starts a drag also delivers its first OnDrag, directly after OnBeginDrag.
        if (st.CatchAll)
            foreach (var r in st.Receivers) Call<IDragHandler>(r, h => h.OnDrag(d));
        else if (d.pointerDrag is { } drag) Execute<IDragHandler>(drag, h => h.OnDrag(d));
    }

    private void Up(PointerEvent e)
    {
        // The entry is removed before the handlers run, so the finger no longer counts as pressed
        // while they execute.
        if (!pointers.Remove(e.Finger, out var st)) return;
        Release(st, e.Position);
    }

    /// <summary>
    /// Ends a gesture in a fixed order: up, then click, then end drag. It works on the state passed
    /// in, which the callers have already taken out of the dictionary.
    /// </summary>
    private void Release(PointerState st, Vector2 position)
    {
        var d = st.Data;
        d.delta = position - d.position;
        d.position = position;
        var uiHit = ui.RaycastTop(position);
        if (st.CatchAll)
        {
            d.pointerCurrentRaycast = uiHit is null ? default : new RaycastResult(uiHit.gameObject, position, new Vector3(position, 0), 0f, true);
            foreach (var r in st.Receivers) Call<IPointerUpHandler>(r, h => h.OnPointerUp(d));
            // Releasing over UI cancels a play-area click. Dragging does not: Move leaves
            // eligibleForClick set for these receivers, so they get a click after a drag unless a
            // handler clears the flag.
            if (uiHit is null && d.eligibleForClick)
            {
                NoteClick(d);
                foreach (var r in st.Receivers) Call<IPointerClickHandler>(r, h => h.OnPointerClick(d));
            }
            if (d.dragging) foreach (var r in st.Receivers) Call<IEndDragHandler>(r, h => h.OnEndDrag(d));
        }
        else
        {
            GameObject? over = uiHit?.gameObject;
            if (over is not null) d.pointerCurrentRaycast = new RaycastResult(over, position, new Vector3(position, 0), 0f, true);
            else if (WorldHit(position, out var wr))
            {
                over = wr.gameObject;
                d.pointerCurrentRaycast = new RaycastResult(over, position, wr.point, wr.distance, false);
            }
            else d.pointerCurrentRaycast = default;

            if (d.pointerPress is { } press)
            {
                Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d));
                // Searches upwards from what is under the pointer now, not from what was pressed.
                // Pressing one child of a button and releasing over another still clicks when both
                // lead to the button's handler.
                var clickGo = over is null ? null : FindHandler<IPointerClickHandler>(over);
                if (clickGo == press && d.eligibleForClick)
                {
                    NoteClick(d);
                    Execute<IPointerClickHandler>(press, h => h.OnPointerClick(d));
                }
            }
            if (d.dragging && d.pointerDrag is { } drag) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(d));
        }
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
    }

    /// <summary>
    /// Called just before the click handlers so that they can read clickCount.
    /// </summary>
    private void NoteClick(PointerEventData d)
    {
        float now = ui.Engine.Clock.unscaledTime;
        // A repeat must come within 0.3 s and 20 pixels (400 is 20 squared) of the previous click,
        // not of the first in the series. Clicks on one spot at 1.0, 1.2 and 1.4 s count 1, 2, 3;
        // one at 1.8 s starts again at 1.
        bool again = now - lastClickTime < 0.3f && (d.position - lastClickPosition).LengthSquared() < 400f;
        lastClickCount = again ? lastClickCount + 1 : 1;
        lastClickTime = now;
        lastClickPosition = d.position;
        d.clickCount = lastClickCount;
        d.clickTime = now;
    }

    private void UpdateHover(Vector2 mouse)
    {
        var now = ui.RaycastTop(mouse)?.gameObject;
        hover.position = mouse;
        if (now == hovered) return;
        // Both sides are resolved to their handler objects before comparing. Moving between two
        // children of one handler thus changes hovered but sends neither exit nor enter.
        var oldEnter = hovered is null || hovered.IsDestroyed ? null : FindHandler<IPointerExitHandler>(hovered);
        var newEnter = now is null ? null : FindHandler<IPointerEnterHandler>(now);
        hovered = now;
        hover.pointerEnter = now;
        if (oldEnter is not null && oldEnter != newEnter) Execute<IPointerExitHandler>(oldEnter, h => h.OnPointerExit(hover));
        if (newEnter is not null && newEnter != oldEnter) Execute<IPointerEnterHandler>(newEnter, h => h.OnPointerEnter(hover));
    }

    private void DeselectUnless(GameObject? pressed, PointerEventData d)
    {
        var sel = currentSelectedGameObject;
        if (sel is null) return;
        // A press on the selected object's descendants keeps the selection; a press off the UI
        // passes null and clears it.
        if (pressed is not null && pressed.transform.IsChildOf(sel.transform)) return;
        SetSelected(null, d);
    }

    /// <summary>
    /// A raycaster that throws, or returns a destroyed object, counts as a miss, so the event still
    /// reaches the play receivers.
    /// </summary>
    private bool WorldHit(Vector2 p, out WorldPointerHit hit)
    {
        hit = default;
        if (ui.WorldRaycaster is not { } w) return false;
        try
        {
            return w.Raycast(p, out hit) && hit.gameObject is { IsDestroyed: false };
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    private static bool HasPointerHandler(GameObject go) =>
        FindHandler<IPointerDownHandler>(go) is not null || FindHandler<IPointerUpHandler>(go) is not null ||
        FindHandler<IPointerClickHandler>(go) is not null || FindHandler<IDragHandler>(go) is not null ||
        FindHandler<IBeginDragHandler>(go) is not null;

    /// <summary>The nearest object from <paramref name="go"/> upwards with a live component implementing T.</summary>
    internal static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            // A disabled component does not stop the search; it goes on to the remaining
            // components and then to the parent.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Live(comps[i])) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls the handler on every live component of <paramref name="go"/> implementing T; a throwing handler is logged.</summary>
    internal static void Execute<T>(GameObject go, Action<T> call) where T : class
    {
        if (go.IsDestroyed) return;
        // Loops over a copy because a handler may add or remove components. Live is tested at each
        // turn, so a component disabled by an earlier handler is skipped.
        foreach (var c in go.ComponentList.ToArray())
            if (c is T h && Live(c)) Guarded(c, h, call);
    }

    private static void Call<T>(Behaviour receiver, Action<T> call) where T : class
    {
        if (receiver is T h && Live(receiver)) Guarded(receiver, h, call);
    }

    private static void Guarded<T>(Component c, T h, Action<T> call)
    {
        // Catching here lets the remaining receivers run and lets Release finish its sequence.
        try { call(h); }
        catch (Exception e)
        {
            if (c is Behaviour b) Engine.Report(b, typeof(T).Name, e);
            else Debug.LogException(e);
        }
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state to test and count as live on an
    /// active object.
    /// </summary>
    private static bool Live(Component c) =>
        !c.IsDestroyed && c.gameObject.activeInHierarchy && (c is not Behaviour b || b.isActiveAndEnabled);
}
