/*
 * Keeps lists that canvases, selectables, immediate-mode behaviours and play receivers register
 * in, and works through them in two hooks per frame. Both hooks run Layout, which sizes the root
 * canvases and recurses down their RectTransforms, and then Collect, which sorts the drawable
 * canvases into batches and walks each one. Collect has to follow Layout because the walk reads
 * the rectangles and matrices that Layout has just set. Each walk rebuilds hitTargets but draws
 * only when given a list, so RaycastTop and RaycastAll answer from whichever walk ran last.
 */
using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// The screen UI of one engine. In the input phase it lays the canvases out, collects the raycast targets
/// and routes the frame's pointer and keyboard events (<see cref="EventSystem"/>); before rendering it
/// lays out again (handlers and tweens moved things), refreshes selectable visuals and fills
/// <see cref="RenderHub.Ui"/>: canvases in ascending sorting order, each in hierarchy order, then the
/// immediate-mode pass (<see cref="Gui"/>) on top. The UI owns that draw list: it clears it every frame.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    /// <summary>
    /// The canvas-group effect inherited so far; Walk passes it by value, so a group changes its
    /// own subtree but not its siblings.
    /// </summary>
    private readonly struct GroupState(float alpha, bool blocks)
    {
        public readonly float Alpha = alpha;
        public readonly bool Blocks = blocks;

        /// <summary>
        /// An inherited alpha of 0.5 under a group of 0.5 gives 0.25; with ignoreParentGroups the
        /// result is the group's own 0.5 and its own blocking flag.
        /// </summary>
        public GroupState With(CanvasGroup g) =>
            g.ignoreParentGroups ? new(g.alpha, g.blocksRaycasts) : new(Alpha * g.alpha, Blocks && g.blocksRaycasts);
    }

    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<GuiBehaviour> guis = new();
    private readonly List<Behaviour> playReceivers = new();
    private readonly List<Canvas> batches = new();
    /// <summary>
    /// Filled in draw order, so the last entry is the topmost; the raycasts read it backwards.
    /// </summary>
    private readonly List<Graphic> hitTargets = new();
    /// <summary>
    /// Remembers canvases already logged, since Layout meets the same bad canvas again on every
    /// pass.
    /// </summary>
    private readonly HashSet<Canvas> reportedBadCanvas = new();

    internal UiSystem(Engine engine)
    {
        Engine = engine;
        EventSystem = new EventSystem(this);
        GuiPass = new GuiPass(engine);
    }

    internal Engine Engine { get; }
    internal GuiPass GuiPass { get; }

    public EventSystem EventSystem { get; }

    /// <summary>Play-area picking through the camera; the physics layer installs one.</summary>
    public IWorldPointerRaycaster? WorldRaycaster { get; set; }

    /// <summary>Icons for labels that have no sprite asset of their own.</summary>
    public SpriteAsset? DefaultSpriteAsset { get; set; }

    void IEngineSystem.AfterInput()
    {
        Layout();
        Collect(null);
        EventSystem.Process(Engine.Input);
        // The selection is read after Process, so a change made while handling this frame's events
        // decides which field gets this frame's keys.
        if (EventSystem.currentSelectedGameObject?.GetComponent<InputField>() is { } field) field.ProcessKeyboard(Engine.Input);
    }

    void IEngineSystem.BeforeRender()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = selectables.Count - 1; i >= 0; i--)
        {
            var s = selectables[i];
            if (s.IsDestroyed) { selectables.RemoveAt(i); continue; }
            try { s.RefreshVisuals(); }
            catch (Exception e) { Engine.Report(s, "RefreshVisuals", e); }
        }
        // Comes after the refresh so that anything RefreshVisuals moved is placed before it is
        // drawn.
        Layout();
        var list = Engine.RenderHub.Ui;
        list.Clear();
        Collect(list);
        GuiPass.Run(guis, list);
        Engine.RenderHub.RaiseUiFilled();
    }

    /// <summary>Places every canvas on the screen and every UI transform below it, top-down.</summary>
    internal void Layout()
    {
        int sw = Engine.Screen.width, sh = Engine.Screen.height;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are skipped here because LayoutTree reaches them as ordinary
            // children of their root.
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy || c.FindParentCanvas() is not null) continue;
            if (c.transform is not RectTransform rt)
            {
                if (reportedBadCanvas.Add(c)) Debug.LogError($"Canvas '{c.name}' needs a RectTransform (create its object with typeof(RectTransform))");
                continue;
            }
            // Must precede the two calls below, which divide by scaleFactor: a 1920x1080 screen at
            // factor 2 is laid out as 960x540 units. Without an active scaler the canvas keeps the
            // factor it has.
            if (c.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler) c.scaleFactor = scaler.ComputeScale(sw, sh);
            DriveRootCanvas(rt, c.scaleFactor, sw, sh);
            LayoutTree(rt, new Vector2(sw / c.scaleFactor, sh / c.scaleFactor));
        }
    }

    /// <summary>
    /// Makes the root cover the screen exactly: its size is the screen divided by s, its world
    /// scale is s, and its centred pivot sits at the screen's middle. The comparisons skip writes
    /// that would change nothing.
    /// </summary>
    private static void DriveRootCanvas(RectTransform rt, float s, int sw, int sh)
    {
        rt.SetDriven(Vector2.Zero, Vector2.Zero, rt.anchoredPosition, new Vector2(sw / s, sh / s));
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        // Divides out the parent's scale so the canvas ends up at s in the world: with s = 3 under
        // a parent scaled by 2, the local scale becomes 1.5.
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        var center = new Vector3(sw * 0.5f, sh * 0.5f, rt.position.Z);
        if (rt.position != center) rt.position = center;
    }

    /// <summary>
    /// Guards the divisions above: a scale within 1e-8 of zero counts as 1, while negative scales
    /// pass through unchanged.
    /// </summary>
    private static float NonZero(float v) => MathF.Abs(v) < 1e-8f ? 1f : v;

    /// <summary>
    /// Works top-down, since a child's size is computed from its parent's; an inactive child, or
    /// one without a RectTransform, is skipped with its whole subtree.
    /// </summary>
    private static void LayoutTree(RectTransform node, Vector2 size)
    {
        var comps = node.gameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup g && g.isActiveAndEnabled)
            {
                // Runs before the children are placed, so what it sets on them can still count in
                // the loop below. Only the first active layout group is used, even if it throws.
                try { g.Arrange(node, size); }
                catch (Exception e) { Engine.Report(g, "Arrange", e); }
                break;
            }
        }
        for (int i = 0; i < node.childCount; i++)
        {
            if (node.GetChild(i) is not RectTransform child || !child.gameObject.activeInHierarchy) continue;
            child.PlaceIn(size);
            LayoutTree(child, child.SizeIn(size));
        }
    }

    /// <summary>Walks the drawable canvases in order, refreshing the raycast targets and, with a list, drawing.</summary>
    private void Collect(UiDrawList? list)
    {
        hitTargets.Clear();
        batches.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsDestroyed) canvases.RemoveAt(i);
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled || c.transform is not RectTransform) continue;
            var parent = c.FindParentCanvas();
            // A nested canvas without its own sorting is drawn inside its parent's walk; listing
            // it here as well would draw it twice.
            if (parent is not null && !c.overrideSorting) continue;
            if (!AncestorCanvasesEnabled(c)) continue;
            batches.Add(c);
        }
        // Insertion sort: stable (equal sorting orders keep creation order) and free of per-frame garbage.
        for (int i = 1; i < batches.Count; i++)
        {
            var c = batches[i];
            int j = i - 1;
            // The strict comparison is what keeps ties in order: 0, 5, 0 becomes 0, 0, 5 with the
            // two zeros unswapped.
            while (j >= 0 && batches[j].sortingOrder > c.sortingOrder) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = c;
        }
        foreach (var c in batches) Walk(c.transform, GroupsAbove(c.transform), true, list);
    }

    private static bool AncestorCanvasesEnabled(Canvas c)
    {
        for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas())
            if (!p.enabled) return false;
        return true;
    }

    /// <summary>
    /// Gathers what a walk starting at t would otherwise miss from its ancestors. Starts at the
    /// parent because Walk applies t's own groups, and stops after including a group that ignores
    /// its parents.
    /// </summary>
    private static GroupState GroupsAbove(Transform t)
    {
        float alpha = 1f;
        bool blocks = true;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return new GroupState(alpha, blocks);
    }

    private void Walk(Transform t, GroupState groups, bool batchRoot, UiDrawList? list)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.ComponentList;
        // A separate pass before drawing, so a CanvasGroup affects the graphics on its object
        // whatever the component order.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            // Leaves a disabled nested canvas undrawn, and one with its own sorting to its own
            // batch. The batch root is exempt, or such a canvas would end its own walk at once.
            if (!batchRoot && comp is Canvas nested && (!nested.enabled || nested.overrideSorting)) return;
            if (comp is CanvasGroup g && g.isActiveAndEnabled) groups = groups.With(g);
        }
        if (t is RectTransform rt)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic graphic || !graphic.isActiveAndEnabled) continue;
                if (list is not null)
                {
                    try { graphic.Populate(list, UiGeometry.Of(rt), rt.rect, groups.Alpha); }
                    catch (Exception e) { Engine.Report(graphic, "Populate", e); }
                }
                // Alpha plays no part, so a fully transparent graphic still takes hits; so does
                // one whose Populate threw.
                if (graphic.raycastTarget && groups.Blocks) hitTargets.Add(graphic);
            }
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), groups, false, list);
    }

    /// <summary>The topmost raycast target under the screen point (as of this frame's last walk), or null.</summary>
    internal Graphic? RaycastTop(Vector2 p)
    {
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            var g = hitTargets[i];
            // Checked again because event handlers may have destroyed or disabled a graphic since
            // the walk.
            if (!g.IsDestroyed && g.isActiveAndEnabled && g.Raycast(p)) return g;
        }
        return null;
    }

    /// <summary>
    /// Appends hits topmost first and does not clear the list it is given.
    /// </summary>
    internal void RaycastAll(Vector2 p, List<RaycastResult> into)
    {
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            var g = hitTargets[i];
            if (!g.IsDestroyed && g.isActiveAndEnabled && g.Raycast(p)) into.Add(new RaycastResult(g.gameObject, p, new Vector3(p, 0), 0f, true));
        }
    }

    /// <summary>
    /// The Contains check makes repeated registration harmless, so a single Remove is enough to
    /// undo it.
    /// </summary>
    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => selectables.Remove(s);
    internal void AddGui(GuiBehaviour g) { if (!guis.Contains(g)) guis.Add(g); }
    internal void RemoveGui(GuiBehaviour g) => guis.Remove(g);

    internal void AddPlayReceiver(Behaviour b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (!playReceivers.Contains(b)) playReceivers.Add(b);
    }

    internal void RemovePlayReceiver(Behaviour b) => playReceivers.Remove(b);

    /// <summary>The live receivers, in registration order; destroyed ones are dropped.</summary>
    internal Behaviour[] PlayReceivers()
    {
        playReceivers.RemoveAll(b => b.IsDestroyed);
        // Returns a copy, so receivers can be added or removed while the caller iterates.
        return playReceivers.ToArray();
    }
}
