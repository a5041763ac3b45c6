using Snackwick.Engine;

/// <summary>
/// Base of the game's controllers: one registered instance per type, reached through <see cref="Instance"/>.
/// The first instance created registers; a later one is left alone (not destroyed) and never becomes the
/// registered one while the first lives. Registrations belong to the running engine, so a fresh engine
/// starts with none.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    /// <summary>
    /// The registered instance; when none has registered (or it was destroyed) the live scene objects are
    /// searched and the find is remembered. With none at all an error naming the type is logged and null returned.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var found = Find();
            if (found is null) Debug.LogError($"{typeof(T).Name}: no instance in the loaded scenes");
            return found;
        }
    }

    /// <summary>Like <see cref="Instance"/> but silent when there is none (for optional wiring and teardown).</summary>
    public static T? InstanceOrNull => Engine.Current is null ? null : Find();

    /// <summary>True when a live instance exists (registered or findable).</summary>
    public static bool Exists => InstanceOrNull is not null;

    private static T? Find()
    {
        var registry = SingletonRegistry.Of(Engine.Current);
        if (registry is null) return null;
        if (registry.TryGetValue(typeof(T), out var o) && o is T t && !t.IsDestroyed) return t;
        var live = FindObjectOfType<T>();
        if (live is not null) registry[typeof(T)] = live;
        else registry.Remove(typeof(T));
        return live;
    }

    /// <summary>Registers this instance unless a live one is registered already. Overrides must call it first.</summary>
    protected override void Awake()
    {
        var registry = SingletonRegistry.Of(Engine.Current);
        if (registry is null) return;
        if (registry.TryGetValue(typeof(T), out var o) && o is T t && !t.IsDestroyed && !ReferenceEquals(t, this)) return;
        registry[typeof(T)] = this;
    }

    /// <summary>Lets go of the registration when this instance was the registered one. Overrides must call it.</summary>
    protected override void OnDestroy()
    {
        var registry = SingletonRegistry.Of(Engine.Current);
        if (registry is not null && registry.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, this)) registry.Remove(typeof(T));
    }
}

/// <summary>The singleton registrations of one engine: a system of that engine, so it dies with it.</summary>
internal sealed class SingletonRegistry : Dictionary<Type, object>, IEngineSystem
{
    public static SingletonRegistry? Of(Engine? engine) => engine?.GetOrAdd(static _ => new SingletonRegistry());
}
