using Snackwick.Engine;

/// <summary>A behaviour that remembers its component look-ups by type, so hot paths do not search the object every time.</summary>
public abstract class CachedBehaviour : Behaviour
{
    private readonly Dictionary<Type, Component?> cache = new();

    /// <summary>The component of type T on this object, looked up once; a destroyed one is looked up again.</summary>
    public T? GetCached<T>() where T : class
    {
        if (cache.TryGetValue(typeof(T), out var c) && c is not null && !c.IsDestroyed) return c as T;
        var found = GetComponent<T>();
        cache[typeof(T)] = found as Component;
        return found;
    }
}
