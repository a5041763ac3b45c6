namespace Snackwick.Engine;

/// <summary>
/// Base of everything that lives in a scene. Destruction is immediate for behaviour (handlers stop,
/// <see cref="IsDestroyed"/> turns true) and completed at the end of the frame (OnDestroy, unlinking).
/// </summary>
public abstract class Object
{
    private static int nextId;
    private readonly int instanceId = Interlocked.Increment(ref nextId);
    private string objectName = "";

    /// <summary>The object's name; a component shares its game object's name.</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once destruction has been requested and carried out (immediately, not at frame end).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>A process-unique identity number.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>True when the reference is null or the object has been destroyed.</summary>
    public static bool IsNullOrDestroyed(Object? o) => o is null || o.IsDestroyed;

    /// <summary>Destroys a game object (with its children) or a component, now or after a delay of scaled time.</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Require().Destroy(obj, delay);
    }

    /// <summary>Destroys at once, with OnDestroy called now; for editor-style tooling and tests.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Engine.Require().DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        Engine.Require().Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Builds a fresh object tree from a template and places it.</summary>
    public static GameObject? Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Engine.Require().Instantiate(template, position, rotation, parent, placeWorld: true);

    /// <summary>Builds a fresh object tree from a template under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static GameObject? Instantiate(Template template, Transform? parent = null) =>
        Engine.Require().Instantiate(template, default, System.Numerics.Quaternion.Identity, parent, placeWorld: false);

    /// <summary>First live component of type T in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Engine.Require().Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All live components of type T in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Engine.Require().Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            go.CollectComponents(list);
        }
        return list;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
