namespace Halcyne;

/// <summary>
/// The service types of the program, filled at start-up; registration order is discovery order, which
/// decides ties in the initialisation order. Registering a class also registers, just before it, the
/// facade interfaces with a type key it implements.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly object gate = new();
    private Type[] types = [];
    private readonly List<ICoreModule> modules = [];

    /// <summary>A fresh registry with the framework's base module (<see cref="HalcyneModule"/>); each run of the core gets its own.</summary>
    public static ServiceRegistry CreateDefault()
    {
        var registry = new ServiceRegistry();
        registry.AddModule(new HalcyneModule());
        return registry;
    }

    public IReadOnlyList<Type> Types => Volatile.Read(ref types);

    /// <summary>The modules added so far, in the order they were added.</summary>
    public IReadOnlyList<ICoreModule> Modules
    {
        get { lock (gate) return modules.ToArray(); }
    }

    /// <summary>Lets <paramref name="module"/> register its services; a module type already added is skipped.</summary>
    public bool AddModule(ICoreModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        lock (gate)
        {
            if (modules.Exists(m => m.GetType() == module.GetType())) return false;
            modules.Add(module);
        }
        module.Register(this);
        return true;
    }

    public void Register<T>() where T : ICoreServiceBase => Register(typeof(T));

    /// <summary>Adds an output-config loader of the logger to this run (the logger loads it at once if it is running).</summary>
    public void RegisterOutputConfigLoader<T>() where T : FilteredLogger.ILoggerOutputConfigLoader, new() =>
        FilteredLogger.LoggerOutputConfigLoaders.Register<T>();

    /// <summary>Adds a service class, or a facade interface with a type key; repeated types are kept once.</summary>
    public void Register(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        if (!typeof(ICoreServiceBase).IsAssignableFrom(serviceType))
            throw new ArgumentException("Not a core service: " + serviceType.FullName, nameof(serviceType));
        lock (gate)
        {
            var list = new List<Type>(types);
            foreach (var keyed in serviceType.GetInterfaces().Where(i => i.IsDefined(typeof(ServiceTypeKeyAttribute), false)))
                if (!list.Contains(keyed)) list.Add(keyed);
            if (!list.Contains(serviceType)) list.Add(serviceType);
            types = list.ToArray();
        }
    }
}
