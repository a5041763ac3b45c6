using Snackwick.Engine;

/// <summary>
/// A component of a pooled object: sends its object back to its pool, at once or after a delay of game
/// time. An object that did not come from a pool is destroyed instead.
/// </summary>
public class PoolObject : Behaviour
{
    public bool destroyActivated;
    public Transform? poolParent;
    public ObjectInstance? objectInstance;

    /// <summary>Creation hook of pooled objects.</summary>
    protected override void Awake() { }

    public virtual void Init() { }

    /// <summary>Called once when a fresh copy is taken into a pool, before it is ever handed out.</summary>
    protected internal virtual void OnPooled() { }

    /// <summary>Called just before a copy is handed out again.</summary>
    public virtual void OnObjectReuse() => destroyActivated = false;

    /// <summary>Returns the object to its pool now.</summary>
    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        if (objectInstance is null)
        {
            Destroy(gameObject);
            return;
        }
        destroyActivated = false;
        gameObject.SetActive(false);
        if (poolParent is not null && !poolParent.IsDestroyed) transform.SetParent(poolParent, worldPositionStays: true);
        if (PoolManager.InstanceOrNull is { } manager) manager.EnqueueObject(objectInstance);
        else Destroy(gameObject);
    }

    /// <summary>Returns the object after <paramref name="t"/> seconds of game time; repeated calls meanwhile are ignored.</summary>
    public virtual void Destroy(float t)
    {
        if (destroyActivated || IsDestroyed) return;
        destroyActivated = true;
        if (!gameObject.activeInHierarchy)
        {
            Destroy();
            return;
        }
        StartRoutine(DestroyAfter(t));
    }

    private IEnumerator<Wait> DestroyAfter(float t)
    {
        yield return Wait.Seconds(t);
        Destroy();
    }
}
