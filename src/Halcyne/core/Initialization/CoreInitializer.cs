/*
 * Takes the core from its configuration to running services, and holds the flags, configuration
 * and service list that the life-cycle code shares. Initialize loads the configuration, starts the
 * remote-configuration handler and, at once or when that handler reports, has the services built.
 * Building turns registered types into initialisers, checks and sorts them, creates the instances,
 * and hands over to a callback-driven chain that starts them. Initialize can therefore return
 * before the core has started, and the result arrives through its callback.
 */
using System.Globalization;
using Halcyne.Utility;
using CoreConfig = Halcyne.Config.Config;

namespace Halcyne.Initialization;

/// <summary>
/// Loads the configuration, creates the remote-configuration handler, then creates the registered
/// services in dependency order and initialises them one after the other. Main thread only; asynchronous
/// services advance it from their events.
/// </summary>
public partial class CoreInitializer
{
    private readonly Type coreClassType;
    private readonly ServiceRegistry registry;
    private List<CoreServiceInitializer> initializers = [];
    private int currentlyInitializedServiceIndex;
    private Action<bool>? initializationCallback;
    private Action? deinitializationCallback;

    public CoreInitializer(Type coreClassType, ServiceRegistry registry)
    {
        this.coreClassType = coreClassType ?? throw new ArgumentNullException(nameof(coreClassType));
        this.registry = registry ?? throw new ArgumentNullException(nameof(registry));
    }

    public bool IsInitialized { get; private set; }
    public bool IsInitializing { get; private set; }
    public bool IsDeinitializing { get; private set; }
    public CoreConfig? Config { get; private set; }
    public ServicesFacadeConfigNode? ServicesFacadeConfigNode { get; private set; }
    public IRemoteConfigHandler? RemoteConfigHandler { get; private set; }
    public ServiceRegistry Registry => registry;

    /// <summary>The initialisers in initialisation order.</summary>
    public IReadOnlyList<CoreServiceInitializer> Initializers => initializers;

    /// <summary>Loads the local configuration once per run.</summary>
    public CoreConfig InitializeLocalConfig()
    {
        if (Config != null) return Config;
        // Checks that the property exists, without reading it, and does so before loading, so a
        // failure here leaves Config null.
        if (coreClassType.GetProperty("Config", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static) == null)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Type '{0}' does not contain public static Config property and as such is not fit to be treated as 'Core' class.", coreClassType));
        Config = ConfigTools.LoadConfig();
        ServicesFacadeConfigNode = Config.GetDeserializedPropertyTree<ServicesFacadeConfigNode>(Halcyne.ServicesFacadeConfigNode.NodeKey);
        return Config;
    }

    /// <summary>
    /// A refused call logs a warning and does not run its callback, so a caller must not wait for a
    /// result then.
    /// </summary>
    public void Initialize(Action<bool>? callback)
    {
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }
        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }
        IsInitializing = true;
        initializationCallback = callback;
        InitializeLocalConfig();

        var node = ServicesFacadeConfigNode!;
        RemoteConfigHandler = CreateRemoteConfigHandler(node.remoteConfigHandlerTypeName);
        // Services wait for the handler when it exists, is awaitable and the node asks for
        // waiting. Otherwise a handler, if there is one, is started with no callback and the
        // services follow straight after; an awaitable handler with waitForRemoteConfig false
        // takes that path.
        if (RemoteConfigHandler != null && RemoteConfigHandler.IsAwaitable && node.waitForRemoteConfig)
        {
            RemoteConfigHandler.Initialize(InitializeServicesAndReport);
            return;
        }
        RemoteConfigHandler?.Initialize(null);
        InitializeServicesAndReport();
    }

    private void InitializeServicesAndReport()
    {
        // The services must be created first, because FindService searches their instances. This
        // call returns as soon as an asynchronous service leaves the chain waiting, so the check
        // below can run before the start has ended.
        InitializeServices();
        if (!ConfigTools.IsHashValid && FindService<IPluginsService>() is { } plugins) plugins.LogEvent("core_config_hash_mismatch");
    }

    private static IRemoteConfigHandler? CreateRemoteConfigHandler(string typeName)
    {
        var type = TypeLookup.FindType(typeName);
        // Unknown, abstract or unrelated types give null, which Initialize takes as having no
        // remote configuration.
        if (type == null || type.IsAbstract || !typeof(IRemoteConfigHandler).IsAssignableFrom(type)) return null;
        return Activator.CreateInstance(type) as IRemoteConfigHandler;
    }

    public T? FindService<T>() where T : class
    {
        foreach (var initializer in initializers)
            if (initializer.ServiceInstance is T service) return service;
        return null;
    }

    private void InitializeServicesCore()
    {
        Exceptions.Initialize(Config!.GetPropertyTree(DiagnosticsConfig.NodeKey));
        var types = registry.Types;
        var list = new List<CoreServiceInitializer>();
        var configurable = types.Where(TypeCoreServiceInitializer.IsConfigurableInterface).ToList();
        // One pass in registration order, so discovery order (which breaks ties in the sort) is that order.
        foreach (var type in types)
        {
            // A configurable interface stands for its implementations, so a class that implements
            // one gets no entry of its own. If IShape is configurable and Circle and Square
            // implement it, registering the three gives one entry, for IShape.
            if (configurable.Contains(type)) list.Add(new TypeConfigurableCoreServiceInitializer(type, Config));
            else if (!type.IsInterface && !type.IsAbstract && !configurable.Exists(f => f.IsAssignableFrom(type))) list.Add(new TypeCoreServiceInitializer(type));
        }
        foreach (var initializer in list) initializer.CorePropertyInfo = Core.SlotOf(initializer.ServiceIdentifyingType);

        var dependencies = ResolveDependencies(list, out bool requirementsMet);
        List<CoreServiceInitializer> sorted;
        try
        {
            // Sorting comes before the requirements test, so a cycle is reported even when a
            // requirement is also unmet.
            sorted = TopologicalSort(list, dependencies);
        }
        catch (InvalidOperationException cycle)
        {
            // The core ends in the failed state (and says so) before the error is raised, because with
            // "throwExceptions" on the raise does not come back.
            OnInitializationFinished(false);
            Exceptions.Throw(new InvalidOperationException(
                "Core initialization failed. Cyclic dependency between services found. " + string.Format(CultureInfo.InvariantCulture, "Details can be found in inner exception:\n'{0}'", cycle.Message), cycle));
            return;
        }
        if (!requirementsMet)
        {
            OnInitializationFinished(false);
            return;
        }
        initializers = sorted;
        // Creation and slot binding run through the whole list before the first service is
        // initialised, so a service can reach the others through Core while it starts, though they
        // may not be initialised yet. One that could not be created stays in the list without an
        // instance, and InitializeService later reports failure for it.
        foreach (var initializer in initializers)
        {
            if (!initializer.CreateServiceInstance()) continue;
            if (initializer.CorePropertyInfo != null) Core.BindSlot(initializer.CorePropertyInfo, initializer.ServiceInstance!);
        }
        currentlyInitializedServiceIndex = 0;
        InitializeSequential();
    }
}
