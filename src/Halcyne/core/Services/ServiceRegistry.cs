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

    /// <summary>The registry the core uses, holding the framework's own services.</summary>
    public static ServiceRegistry Default { get; } = CreateDefault();

    private static ServiceRegistry CreateDefault()
    {
        var registry = new ServiceRegistry();
        registry.Register<RoutineHostService>();
        registry.Register<FilteredLoggerConfigurator.LoggerConfiguratorService>();
        return registry;
    }

    public IReadOnlyList<Type> Types => Volatile.Read(ref types);

    public void Register<T>() where T : ICoreServiceBase => Register(typeof(T));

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
