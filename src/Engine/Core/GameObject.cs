/*
 * Holds one scene object's components and its cached active state, and answers searches over the
 * object tree. The constructor installs a transform, hands the object to the engine's scenes and
 * only then adds the other requested components. SetActive changes the object's own flag, and
 * RefreshActive carries the combined result down the tree, telling components through
 * ActiveChanged, which is how behaviours reach Awake, OnEnable and OnDisable. While an object is
 * in build the flags still change but its components are not told. Component lookups scan the list
 * in order and skip destroyed entries.
 */
using System.Reflection;

namespace Snackwick.Engine;

/// <summary>
/// A node of a scene: a transform, a list of components, a name, a layer and an active flag.
/// Created in the scene being built (during a scene load) or else in the active scene.
/// </summary>
public sealed class GameObject : Object
{
    private readonly List<Component> components = new(4);
    private bool activeSelfFlag = true;
    /// <summary>
    /// Cached result of this object's flag combined with its ancestors' flags. RefreshActive
    /// compares against it to detect a change; unlike the public property, it takes no account of
    /// destruction.
    /// </summary>
    internal bool activeInHierarchyFlag;
    internal Scene? sceneRef;
    internal int buildTicket;
    private int layerValue;

    /// <summary>Creates an object; pass <c>typeof(RectTransform)</c> among the types to make it a UI object.</summary>
    public GameObject(string name = "GameObject", params Type[] componentTypes)
    {
        this.name = name;
        var engine = Engine.Require();
        // The transform kind is fixed here for the object's life, so RectTransform counts wherever
        // it stands in the list, and the loop below skips both transform types to avoid adding a
        // second one.
        bool rect = Array.IndexOf(componentTypes, typeof(RectTransform)) >= 0;
        transform = rect ? new RectTransform() : new Transform();
        components.Add(transform);
        transform.Attach(this);
        transform.OnAttached();
        engine.Scenes.AdoptNew(this);
        // Set before the loop below, because AddComponent activates a component only when the
        // object already counts as active.
        activeInHierarchyFlag = true;
        engine.NoteCreated(this);
        foreach (var t in componentTypes)
            if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    /// <summary>The object's transform (a <see cref="RectTransform"/> for UI objects).</summary>
    public Transform transform { get; }

    /// <summary>Layer 0..31, used by physics masks and cameras.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            // An out-of-range value is logged and the old layer stays; nothing is thrown.
            if (value is < 0 or > 31) { Debug.LogError($"Layer {value} is out of range 0..31 on '{name}'"); return; }
            if (layerValue == value) return;
            layerValue = value;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c) c.LayerChanged();
        }
    }

    public string tag { get; set; } = "Untagged";

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool activeInHierarchy => activeInHierarchyFlag && !IsDestroyed;

    /// <summary>The scene holding this object's root.</summary>
    public Scene scene => transform.root.gameObject.sceneRef ?? throw new InvalidOperationException("object has no scene");

    /// <summary>
    /// A nonzero ticket holds back ActiveChanged in RefreshActive and AddComponent, and makes
    /// Behaviour.enabled store its flag without running handlers.
    /// </summary>
    internal bool InBuild => buildTicket != 0;

    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        var parent = transform.parent;
        // A root is treated as having an active parent. Under an inactive parent the result stays
        // false either way, so only the object's own flag changes and no handler runs.
        RefreshActive(parent is null || parent.gameObject.activeInHierarchyFlag);
    }

    internal void RefreshActive(bool parentActive)
    {
        bool now = activeSelfFlag && parentActive;
        // Stopping here also skips the whole subtree: the children's state depends on this object
        // only through this value, so theirs cannot have changed either.
        if (now == activeInHierarchyFlag) return;
        activeInHierarchyFlag = now;
        if (!InBuild)
        {
            // Children follow before or after their parent the way scripts expect: enabling goes
            // top-down, disabling goes top-down too so a parent's OnDisable sees children still enabled.
            for (int i = 0; i < components.Count && !IsDestroyed; i++) components[i].ActiveChanged(now);
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive(now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Checked before creation so that a wrong type gives a clear ArgumentException; the type
        // also needs a public parameterless constructor for Activator.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The order matters: OnAttached lets a behaviour detect its handlers, which registration in
    /// the loop relies on once ActiveChanged enables it. On an active object outside a build, Awake
    /// and OnEnable have therefore run before the caller gets the component back; otherwise they
    /// wait for a later activation.
    /// </summary>
    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        components.Add(c);
        c.Attach(this);
        c.OnAttached();
        if (activeInHierarchy && !InBuild) c.ActiveChanged(true);
        return c;
    }

    /// <summary>
    /// Only unlinks from the list; no OnDisable or OnDestroy is triggered from here.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component class. Destroyed components can remain
        // listed until the end of the frame, hence the extra check.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, so one list can gather results across many objects, as
    /// CollectInChildren and FindObjectsOfType do.
    /// </summary>
    internal void CollectComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its branch, since nothing below it can be active.
        // The search is depth-first, with this object's own components ahead of its children's.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        CollectComponents(into);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state all the way up to the root.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every behaviour of this object that has it
    /// (no argument, or one argument that accepts <paramref name="value"/>). Returns how many received it.
    /// </summary>
    public int SendMessage(string methodName, object? value = null)
    {
        int received = 0;
        // Indexed rather than foreach, because a called method may add components and a changed
        // list would break an enumerator. Disabled behaviours are called too.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = FindMessageTarget(b.GetType(), methodName, value);
            if (m is null) continue;
            // Counted before the call, so a method that throws still counts as a receiver; its
            // exception is logged and the remaining behaviours are still called.
            received++;
            try { m.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { value }); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
        if (received == 0) Debug.LogWarning($"SendMessage {methodName} has no receiver on '{name}'");
        return received;
    }

    private static MethodInfo? FindMessageTarget(Type type, string methodName, object? value)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? noArg = null;
        // Walks from the most derived type to its bases one level at a time, because reflection on
        // a derived type does not return a base's private methods.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName) continue;
                var ps = m.GetParameters();
                // A fitting one-argument method wins at once, even over a more derived method
                // without arguments: for value 3, a base Hit(int) is chosen over a derived Hit().
                // A null value fits only reference-type parameters, so int? is refused.
                if (ps.Length == 1 && (value is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value))) return m;
                if (ps.Length == 0) noArg ??= m;
            }
        }
        return noArg;
    }

    /// <summary>Finds an active object by name, or by a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name)
    {
        var engine = Engine.Require();
        if (name.Contains('/'))
        {
            // Outer slashes are dropped, so "/a/b/" gives "a" and "b". Several roots may share the
            // first name; when the path fails under one, the next is tried.
            var parts = name.Trim('/').Split('/');
            foreach (var root in engine.Scenes.AllRoots())
            {
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = root.transform;
                for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        // Scans the objects until the first active match, so the cost grows with the scene and
        // duplicates of a name resolve to whichever is listed first.
        foreach (var go in engine.Scenes.AllObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }
}
