namespace Snackwick.Engine;

// The one way a subsystem joins an engine: add it (the engine's own in the constructor, a layer above
// or a host when it starts), find it by type. State an upper layer keeps per engine is a system too
// (GetOrAdd), so it lives and dies with the engine instead of in a table beside it.
public sealed partial class Engine
{
    private readonly object systemsGate = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    private IEngineSystem[] systems = [];

    /// <summary>The systems in the order they were added (their hooks run in this order).</summary>
    public IReadOnlyList<IEngineSystem> Systems => Volatile.Read(ref systems);

    /// <summary>Adds <paramref name="system"/>; it takes part in the frame from the next hook on. Returns it.</summary>
    public T Add<T>(T system) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        lock (systemsGate)
        {
            systemsByType.TryAdd(system.GetType(), system);
            systems = [.. systems, system];
        }
        return system;
    }

    /// <summary>The first added system that is a <typeparamref name="T"/>, or null. Safe from any thread.</summary>
    public T? Get<T>() where T : class, IEngineSystem
    {
        lock (systemsGate)
        {
            if (systemsByType.TryGetValue(typeof(T), out var exact)) return (T)exact;
            foreach (var s in systems) if (s is T t) return t;
        }
        return null;
    }

    /// <summary>The system of type <typeparamref name="T"/>, made by <paramref name="create"/> and added on first use. Safe from any thread.</summary>
    public T GetOrAdd<T>(Func<Engine, T> create) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (systemsGate)
        {
            if (systemsByType.TryGetValue(typeof(T), out var exact)) return (T)exact;
            var made = create(this);
            systemsByType.TryAdd(typeof(T), made);
            systems = [.. systems, made];
            return made;
        }
    }

    /// <summary>Takes <paramref name="system"/> out of the frame (a host closing its window); false when it was not added.</summary>
    public bool Remove(IEngineSystem system)
    {
        lock (systemsGate)
        {
            int i = Array.IndexOf(systems, system);
            if (i < 0) return false;
            systems = [.. systems[..i], .. systems[(i + 1)..]];
            if (systemsByType.TryGetValue(system.GetType(), out var kept) && ReferenceEquals(kept, system))
            {
                systemsByType.Remove(system.GetType());
                foreach (var s in systems) if (s.GetType() == system.GetType()) { systemsByType[s.GetType()] = s; break; }
            }
            return true;
        }
    }

    /// <summary>Older name of <see cref="Add{T}"/>.</summary>
    public void AddSystem(IEngineSystem system) => Add(system);

    /// <summary>Older name of <see cref="Get{T}"/>.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem => Get<T>();
}
