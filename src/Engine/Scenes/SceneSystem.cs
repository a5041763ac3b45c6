/*
 * Carries out scene changes in two stages: the Async methods only queue an entry and return its
 * AsyncOperation, and ProcessPending later works through the queue with DoLoad and DoUnload.
 * Between operations the loaded list holds at least one scene, an Untitled placeholder if need be,
 * so there is an active scene to fall back on. While a builder runs, the building field steers new
 * roots into its scene. The persistent holder stays outside the loaded list, which keeps Single
 * loads from unloading it.
 */
namespace Snackwick.Engine;

/// <summary>
/// Scenes of one engine: registered builders by build index, the loaded scenes in load order, the
/// active scene, and the persistent holder for objects kept across loads. Loads and unloads are
/// queued and carried out in the scene-operation phase at the end of a frame.
/// </summary>
public sealed class SceneSystem
{
    private readonly Engine engine;
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> registry = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(AsyncOperation Op, int Index, LoadSceneMode Mode, Scene? Target, bool Unload)> pending = new();
    private Scene? persistent;
    private Scene? building;
    private Scene active;

    internal SceneSystem(Engine engine)
    {
        this.engine = engine;
        active = new Scene("Untitled", -1) { isLoaded = true };
        loaded.Add(active);
    }

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Registers the builder of a scene; build index 0 is the main scene.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        // Negative indices belong to the Untitled placeholders and the persistent holder, and the
        // sign is what tells those from built scenes later. Registering an index again replaces
        // its builder.
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        registry[buildIndex] = (name, build);
    }

    /// <summary>How many build indices are registered (the highest index plus one when contiguous).</summary>
    public int sceneCountInBuildSettings => registry.Count;

    public int sceneCount => loaded.Count;

    public Scene GetSceneAt(int index) => loaded[index];

    public Scene GetActiveScene() => active;

    public bool SetActiveScene(Scene scene)
    {
        // The persistent holder has isLoaded set but is not in the list, so it cannot become
        // active.
        if (!scene.isLoaded || !loaded.Contains(scene)) return false;
        if (scene == active) return true;
        var old = active;
        active = scene;
        Raise(() => activeSceneChanged?.Invoke(old, scene));
        return true;
    }

    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in loaded) if (s.buildIndex == buildIndex) return s;
        return null;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.name == name) return s;
        return null;
    }

    /// <summary>Queues a load; it completes at the end of this frame (or later while activation is held).</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new AsyncOperation();
        pending.Add((op, buildIndex, mode, null, false));
        return op;
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        pending.Add((op, scene.buildIndex, LoadSceneMode.Additive, scene, true));
        return op;
    }

    public AsyncOperation UnloadSceneAsync(int buildIndex)
    {
        // The index is looked up when the entry runs, not here: LoadSceneAsync(3) then
        // UnloadSceneAsync(3) in one frame loads the scene and then unloads it.
        var op = new AsyncOperation();
        pending.Add((op, buildIndex, LoadSceneMode.Additive, null, true));
        return op;
    }

    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        // The queue is copied and emptied first, so operations queued by builders or handlers
        // during this pass wait for the next one, as do held loads, which are put back.
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var p in batch)
        {
            if (!p.Unload && !p.Op.allowSceneActivation) { pending.Add(p); continue; }
            if (p.Unload) DoUnload(p.Op, p.Target ?? GetSceneByBuildIndex(p.Index), p.Index);
            else DoLoad(p.Op, p.Index, p.Mode);
        }
    }

    private void DoLoad(AsyncOperation op, int index, LoadSceneMode mode)
    {
        // Checked before the Single unload, so an unknown index leaves the loaded scenes as they
        // were.
        if (!registry.TryGetValue(index, out var entry))
        {
            Debug.LogError($"Scene with build index {index} is not registered (registered: {registry.Count})");
            op.Complete(false);
            return;
        }
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) UnloadNow(s);

        var scene = new Scene(entry.Name, index);
        loaded.Add(scene);
        // Marked loaded before its builder runs, because AttachRoot redirects the roots of an
        // unloaded scene to the active one.
        scene.isLoaded = true;
        var previous = building;
        building = scene;
        bool ok = engine.RunBuild(() => entry.Build(scene), $"scene {entry.Name}");
        building = previous;
        engine.Clock.NoteSceneBuilt();
        if (!ok)
        {
            // With Single the earlier scenes are already gone by now, so a failed build leaves an
            // Untitled placeholder active.
            UnloadNow(scene);
            op.Complete(false);
            return;
        }
        // An additive load takes over only from an empty placeholder: the first one turns
        // [Untitled, new] into [new]. If Untitled already holds a root, it stays loaded and
        // active.
        if (mode == LoadSceneMode.Single || (active.buildIndex < 0 && active.rootCount == 0))
        {
            var placeholder = active;
            SetActiveScene(scene);
            if (placeholder.buildIndex < 0 && placeholder.rootCount == 0 && placeholder != scene)
            {
                placeholder.isLoaded = false;
                loaded.Remove(placeholder);
            }
        }
        // Set before the events, so that completed handlers can read it.
        op.scene = scene;
        Raise(() => sceneLoaded?.Invoke(scene, mode));
        op.Complete(true);
    }

    private void DoUnload(AsyncOperation op, Scene? scene, int index)
    {
        // Null means the index lookup found nothing; isLoaded is false when, for example, an
        // earlier entry of the same batch unloaded the scene.
        if (scene is null || !scene.isLoaded)
        {
            Debug.LogError($"Cannot unload scene {index}: it is not loaded");
            op.Complete(false);
            return;
        }
        UnloadNow(scene);
        op.scene = scene;
        op.Complete(true);
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) engine.DestroyNow(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        // The scene must leave the list before a successor is picked, or loaded[0] could be the
        // scene itself.
        loaded.Remove(scene);
        if (scene == active)
        {
            if (loaded.Count == 0)
            {
                var fresh = new Scene("Untitled", -1) { isLoaded = true };
                loaded.Add(fresh);
            }
            SetActiveScene(loaded[0]);
        }
        if (scene.buildIndex >= 0) Raise(() => sceneUnloaded?.Invoke(scene));
    }

    internal void AdoptNew(GameObject go)
    {
        var scene = building ?? active;
        scene.roots.Add(go);
        go.sceneRef = scene;
    }

    internal void DetachRoot(GameObject go)
    {
        go.sceneRef?.roots.Remove(go);
    }

    internal void AttachRoot(GameObject go, Scene? scene)
    {
        scene ??= building ?? active;
        if (!scene.isLoaded) scene = active;
        scene.roots.Add(go);
        go.sceneRef = scene;
    }

    internal void RemoveRoot(GameObject go)
    {
        go.sceneRef?.roots.Remove(go);
    }

    internal void MoveToPersistent(GameObject root)
    {
        // Scenes list only roots, so a parented object stays where it is.
        if (root.transform.parent is not null) return;
        persistent ??= new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        if (root.sceneRef == persistent) return;
        root.sceneRef?.roots.Remove(root);
        persistent.roots.Add(root);
        root.sceneRef = persistent;
    }

    /// <summary>The scene that holds objects kept across loads, when any was kept.</summary>
    public Scene? persistentScene => persistent;

    /// <summary>Every root object: loaded scenes in load order, then the persistent holder.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        // Runs lazily over copies, so callers may create or destroy objects while enumerating; the
        // IsDestroyed test is made just before each root is handed out.
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray())
                if (!r.IsDestroyed) yield return r;
        if (persistent is not null)
            foreach (var r in persistent.roots.ToArray())
                if (!r.IsDestroyed) yield return r;
    }

    /// <summary>Every live object, depth first in hierarchy order.</summary>
    internal IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var root in AllRoots())
        {
            stack.Push(root.transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                if (t.IsDestroyed) continue;
                yield return t.gameObject;
                // Pushed last to first so that child 0 is popped next: a root with children A
                // (holding A1) and B gives root, A, A1, B.
                for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
            }
        }
    }

    private static void Raise(Action a)
    {
        // A subscriber that throws ends this event's call, later subscribers included, but the
        // load or unload that raised it carries on and still completes its operation.
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
