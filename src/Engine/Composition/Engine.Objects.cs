/*
 * Creates and destroys game objects in two stages each, so that handlers don't run on half-wired
 * or half-removed trees. RunBuild counts nesting in buildDepth and collects new objects in
 * created; when the outermost build ends, Settle activates them. Destruction first disables and
 * flags its target through MarkDestroyed, which queues it in pendingDestroy; ProcessDestruction,
 * called from the frame step before and after pending scene work, later runs Finish to tear it
 * down and unlink it. DestroyNow does both stages in one call.
 */
using System.Numerics;

namespace Snackwick.Engine;

public sealed partial class Engine
{
    /// <summary>
    /// Objects created while a build runs (a scene load or a template) are settled only when the
    /// outermost build ends: then every component of an active object gets Awake and OnEnable, in
    /// creation order, so builders can wire fields before the handlers run.
    /// </summary>
    internal void NoteCreated(GameObject go)
    {
        if (buildDepth == 0) return;
        go.buildTicket = 1;
        created.Add(go);
    }

    internal bool RunBuild(Action build, string what)
    {
        // Marks where this build's objects begin, so a failed nested build discards its own and
        // leaves the outer ones. With 3 objects already listed and 2 more made here, a failure
        // drops indexes 4 and 3 and keeps 0 to 2.
        int start = created.Count;
        buildDepth++;
        bool ok = false;
        try
        {
            build();
            ok = true;
        }
        catch (Exception e)
        {
            Log.Write(LogType.Error, $"Building {what} failed: {e.GetType().Name}: {e.Message}", e.StackTrace);
            // Nothing half-made stays: everything this build created goes, without handlers (none ran).
            for (int i = created.Count - 1; i >= start; i--) Discard(created[i]);
            created.RemoveRange(start, created.Count - start);
        }
        finally
        {
            buildDepth--;
        }
        // A failed nested build also gets here and just returns false; its exception doesn't reach
        // the outer build, which carries on.
        if (buildDepth == 0) Settle();
        return ok;
    }

    private void Settle()
    {
        if (created.Count == 0) return;
        // The list is copied and emptied before any handler runs, because a handler may start a
        // build of its own, which then settles its own batch.
        var batch = created.ToArray();
        created.Clear();
        foreach (var go in batch) go.buildTicket = 0;
        foreach (var go in batch)
        {
            // An earlier object's handler may have destroyed or deactivated this one meanwhile.
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count && !go.IsDestroyed; i++)
                if (!comps[i].IsDestroyed) comps[i].ActiveChanged(true);
        }
    }

    private void Discard(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyed = true;
        foreach (var c in go.ComponentList) c.IsDestroyed = true;
        var parent = go.transform.parent;
        if (parent is not null) parent.children.Remove(go.transform);
        else Scenes.RemoveRoot(go);
    }

    internal GameObject? Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool placeWorld)
    {
        GameObject? root = null;
        bool ok = RunBuild(() =>
        {
            root = template.Build() ?? throw new InvalidOperationException("template returned no object");
            if (parent is not null) root.transform.SetParent(parent, worldPositionStays: false);
            if (placeWorld)
            {
                // World placement follows parenting, since attaching with the local pose kept
                // would move the object again. Both happen inside the build, ahead of Awake.
                root.transform.position = position;
                root.transform.rotation = rotation;
            }
        }, $"template {template.name}");
        return ok ? root : null;
    }

    internal void NoteReparented(Transform t)
    {
        // Hook for systems that cache hierarchy facts (physics bodies follow their transform).
        PhysicsWorld?.NoteReparented(t);
    }

    internal void Destroy(Object obj, float delay)
    {
        if (delay > 0f)
        {
            // Until it falls due, the target stays active and unflagged.
            delayedDestroy.Add((obj, Clock.timeAsDouble + delay));
            return;
        }
        MarkDestroyed(obj);
    }

    /// <summary>Destroys at once, including OnDestroy and unlinking.</summary>
    internal void DestroyNow(Object obj)
    {
        if (!obj.IsDestroyed) MarkDestroyed(obj);
        // Without this, an object already queued this frame would be finished a second time by
        // ProcessDestruction.
        pendingDestroy.Remove(obj);
        Finish(obj);
    }

    private void MarkDestroyed(Object obj)
    {
        switch (obj)
        {
            case GameObject go:
                if (go.IsDestroyed) return;
                // Disabling comes before flagging, so code run by it still sees the tree as not
                // destroyed. Only the root is queued, as Finish walks its descendants.
                DisableTree(go);
                MarkTree(go);
                pendingDestroy.Add(go);
                break;
            case Transform:
                Debug.LogError($"A transform cannot be destroyed on its own ('{obj.name}'); destroy the object");
                break;
            case Component c:
                if (c.IsDestroyed) return;
                if (c is Behaviour b) b.Disable(stopRoutines: true);
                c.ActiveChanged(false);
                c.IsDestroyed = true;
                pendingDestroy.Add(c);
                break;
        }
    }

    private static void DisableTree(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) b.Disable(stopRoutines: true);
            else comps[i].ActiveChanged(false);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].gameObject);
    }

    private static void MarkTree(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.ComponentList) c.IsDestroyed = true;
        foreach (var child in go.transform.children) MarkTree(child.gameObject);
    }

    private void ProcessDestruction()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = Clock.timeAsDouble;
            // Runs backwards so that removing an entry doesn't shift those still to be visited.
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, due) = delayedDestroy[i];
                if (target.IsDestroyed) { delayedDestroy.RemoveAt(i); continue; }
                // The tolerance absorbs rounding: an entry due at 2.5 goes at 2.4999995 but waits
                // at 2.49.
                if (due > now + 1e-6) continue;
                delayedDestroy.RemoveAt(i);
                MarkDestroyed(target);
            }
        }
        if (pendingDestroy.Count == 0) return;
        // Objects destroyed by handlers during this batch land in the emptied queue and wait for
        // the next call.
        var batch = pendingDestroy.ToArray();
        pendingDestroy.Clear();
        foreach (var obj in batch) Finish(obj);
    }

    private void Finish(Object obj)
    {
        if (obj is GameObject go)
        {
            // Teardown precedes unlinking, so handlers can still reach the parent.
            TearDownTree(go);
            var parent = go.transform.parent;
            if (parent is not null) parent.children.Remove(go.transform);
            else Scenes.RemoveRoot(go);
        }
        else if (obj is Component c)
        {
            c.TearDown();
            c.gameObject.RemoveComponent(c);
        }
    }

    private static void TearDownTree(GameObject go)
    {
        // Copies are walked because teardown handlers may change the lists; an object's components
        // go before its children.
        foreach (var c in go.ComponentList.ToArray()) c.TearDown();
        foreach (var child in go.transform.children.ToArray()) TearDownTree(child.gameObject);
    }
}
