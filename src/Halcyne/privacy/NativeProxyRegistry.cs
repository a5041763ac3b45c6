using Snackwick.Engine;

namespace Halcyne.Privacy;

/// <summary>
/// Scene objects that native plugins address by name with their messages, kept under the persistent
/// object "NativeProxyParent". Main thread only.
/// </summary>
public static class NativeProxyRegistry
{
    public const string ParentName = "NativeProxyParent";

    /// <summary>The <typeparamref name="T"/> on the object named <paramref name="name"/>, creating both when needed.</summary>
    public static T GetOrAddNativeProxy<T>(string name) where T : Behaviour, new()
    {
        var parent = GameObject.Find(ParentName);
        if (parent == null)
        {
            parent = new GameObject(ParentName);
            Snackwick.Engine.Object.DontDestroyOnLoad(parent);
        }
        var existing = parent.transform.Find(name)?.gameObject;
        if (existing != null && !existing.IsDestroyed) return existing.GetComponent<T>() ?? existing.AddComponent<T>();
        var proxy = new GameObject(name);
        proxy.transform.SetParent(parent.transform, worldPositionStays: false);
        return proxy.AddComponent<T>();
    }

    /// <summary>Destroys the proxy object named <paramref name="name"/>, if there is one.</summary>
    public static void RemoveNativeProxy(string name)
    {
        var proxy = GameObject.Find(ParentName)?.transform.Find(name)?.gameObject;
        if (proxy != null) Snackwick.Engine.Object.DestroyImmediate(proxy);
    }
}
