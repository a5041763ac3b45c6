using System.Numerics;
using Snackwick.Engine;

/// <summary>One pooled copy: the object, its node, its pool component if it has one, and its pool's key.</summary>
public class ObjectInstance
{
    public GameObject instanceObject;
    public Transform instanceNode;
    public bool hasPoolObjectComponent;
    public PoolObject? poolObjectComponent;
    public int poolKey;

    /// <summary>True while the copy waits in its pool's queue.</summary>
    internal bool queued;

    public ObjectInstance(GameObject copy, int poolKey)
    {
        instanceObject = copy;
        instanceNode = copy.transform;
        this.poolKey = poolKey;
        copy.SetActive(false);
        poolObjectComponent = copy.GetComponent<PoolObject>();
        hasPoolObjectComponent = poolObjectComponent is not null;
        if (poolObjectComponent is not null)
        {
            poolObjectComponent.objectInstance = this;
            poolObjectComponent.OnPooled();
        }
    }

    /// <summary>Places the copy, tells its pool component it is reused, and activates it.</summary>
    public void Reuse(Vector3 position, Quaternion rotation)
    {
        instanceNode.position = position;
        instanceNode.rotation = rotation;
        if (hasPoolObjectComponent) poolObjectComponent!.OnObjectReuse();
        instanceObject.SetActive(true);
    }

    /// <summary>Hangs the copy under <paramref name="node"/> (local values kept) and makes it the idle parent.</summary>
    public void SetParent(Transform node)
    {
        instanceNode.SetParent(node, worldPositionStays: false);
        if (hasPoolObjectComponent) poolObjectComponent!.poolParent = node;
    }

    public PoolObject? GetPoolObject() => poolObjectComponent;

    public int GetPoolKey() => poolKey;
}
