using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Pools of ready-made copies, one queue per template (keyed by the template's identity). Copies are
/// activated and deactivated instead of being built and destroyed during play.
/// </summary>
public class PoolManager : SceneSingleton<PoolManager>
{
    public Dictionary<int, PoolQueue> poolDictionary = new();

    /// <summary>Makes <paramref name="poolSize"/> idle copies of <paramref name="template"/>; a second call for the same template does nothing.</summary>
    public void CreatePool(Template template, int poolSize)
    {
        if (poolDictionary.ContainsKey(template.id)) return;
        var holder = new GameObject(template.name + " pool").transform;
        holder.SetParent(transform, worldPositionStays: false);
        var pool = new PoolQueue(holder, template);
        poolDictionary[template.id] = pool;
        for (int i = 0; i < poolSize; i++) AddCopy(pool);
    }

    private bool AddCopy(PoolQueue pool)
    {
        var copy = Instantiate(pool.poolTemplate, pool.poolHolder);
        if (copy is null) return false;
        var instance = new ObjectInstance(copy, pool.poolTemplate.id);
        pool.queue.Enqueue(instance);
        instance.queued = true;
        instance.SetParent(pool.poolHolder);
        return true;
    }

    /// <summary>
    /// Hands out an idle copy placed at <paramref name="position"/>, as its <typeparamref name="T"/> component.
    /// Null without a pool, or when the pool is empty and <paramref name="instencePoolObject"/> forbids growing it.
    /// </summary>
    public T? ReuseObject<T>(Template template, Vector3 position, Quaternion rotation, bool instencePoolObject) where T : class
    {
        if (!poolDictionary.TryGetValue(template.id, out var pool)) return null;
        var instance = Dequeue(pool);
        if (instance is null)
        {
            if (!instencePoolObject || !AddCopy(pool)) return null;
            instance = Dequeue(pool);
            if (instance is null) return null;
        }
        instance.Reuse(position, rotation);
        return instance.poolObjectComponent as T;
    }

    /// <summary>At the origin of <paramref name="parent"/>.</summary>
    public T? ReuseObject<T>(Template template, Transform parent, bool instencePoolObject) where T : class
    {
        var result = ReuseObject<T>(template, Vector3.Zero, Quaternion.Identity, instencePoolObject);
        Reparent(result, parent, worldPositionStays: false);
        return result;
    }

    /// <summary>At <paramref name="position"/> relative to <paramref name="parent"/>.</summary>
    public T? ReuseObject<T>(Template template, Vector3 position, Transform parent, bool instencePoolObject) where T : class
    {
        var result = ReuseObject<T>(template, position, Quaternion.Identity, instencePoolObject);
        Reparent(result, parent, worldPositionStays: false);
        return result;
    }

    /// <summary>At the world <paramref name="position"/> and <paramref name="rotation"/>, under <paramref name="parent"/>.</summary>
    public T? ReuseObject<T>(Template template, Vector3 position, Quaternion rotation, Transform parent, bool instencePoolObject) where T : class
    {
        var result = ReuseObject<T>(template, position, rotation, instencePoolObject);
        Reparent(result, parent, worldPositionStays: true);
        return result;
    }

    private static void Reparent(object? result, Transform parent, bool worldPositionStays)
    {
        if (result is Component c) c.transform.SetParent(parent, worldPositionStays);
    }

    // Copies destroyed from outside (for instance with a scene they were moved into) are dropped here.
    private static ObjectInstance? Dequeue(PoolQueue pool)
    {
        while (pool.queue.Count > 0)
        {
            var instance = pool.queue.Dequeue();
            instance.queued = false;
            if (!instance.instanceObject.IsDestroyed) return instance;
        }
        return null;
    }

    /// <summary>Puts a copy back into its pool's queue; a copy already waiting is not queued twice.</summary>
    public void EnqueueObject(ObjectInstance instance)
    {
        if (instance.queued) return;
        if (!poolDictionary.TryGetValue(instance.poolKey, out var pool))
        {
            // Its pool is gone: the copy has nowhere to wait.
            Destroy(instance.instanceObject);
            return;
        }
        instance.instanceObject.SetActive(false);
        pool.queue.Enqueue(instance);
        instance.queued = true;
    }

    /// <summary>Destroys the pool's holder with its idle copies and forgets the pool.</summary>
    public void DestroyPool(Template template)
    {
        if (!poolDictionary.Remove(template.id, out var pool)) return;
        Destroy(pool.poolHolder.gameObject);
    }
}
