using Snackwick.Engine;
using EngineObject = Snackwick.Engine.Object;

namespace Halcyne;

/// <summary>The framework's scene objects: kept across scene loads and destroyed when the core de-initialises.</summary>
public sealed class CoreScene
{
    private readonly List<GameObject> roots = [];

    public string name => "Core";

    /// <summary>Takes <paramref name="root"/> into the core's objects and keeps it across scene loads.</summary>
    public void Add(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        roots.RemoveAll(r => r.IsDestroyed);
        if (roots.Contains(root)) return;
        EngineObject.DontDestroyOnLoad(root);
        roots.Add(root);
    }

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.IsDestroyed).ToArray();

    internal void DestroyAll()
    {
        foreach (var root in GetRootGameObjects()) EngineObject.Destroy(root);
        roots.Clear();
    }
}

public static partial class Core
{
    /// <summary>The holder of the framework's scene objects, created on first use.</summary>
    public static CoreScene Scene => (CoreScene)(State.Scene ??= new CoreScene());

    private static void DestroySceneObjects()
    {
        if (State.Scene is CoreScene scene) scene.DestroyAll();
    }
}
