namespace Halcyne.Initialization;

/// <summary>The core facade's state for one run.</summary>
internal sealed class CoreState
{
    /// <summary>The state of a run that has not said otherwise: its registry gets the base module on first use (<see cref="EnsureBase"/>).</summary>
    public CoreState() : this(new ServiceRegistry())
    {
        needsBase = true;
    }

    public CoreState(ServiceRegistry registry)
    {
        Initializer = new CoreInitializer(typeof(Core), registry);
    }

    private bool needsBase;

    /// <summary>
    /// Adds <see cref="HalcyneModule"/> once. Done after the state is stored, not while it is made: the
    /// module registers the logger's loader, which loads the configuration, which must find this state.
    /// </summary>
    public CoreState EnsureBase()
    {
        if (!needsBase) return this;
        needsBase = false;
        Initializer.Registry.AddModule(new HalcyneModule());
        return this;
    }

    public CoreInitializer Initializer { get; }
    public bool IsShuttingDown;
    public bool IsDeinitializing;
    public bool? LastResult;
    public string? StartupError;
    public readonly Dictionary<string, ICoreServiceBase> Slots = new(StringComparer.Ordinal);
    public IRemoteConfigHandler? RemoteConfigHandler;
    public object? Scene;

    public Action? WillInitialize;
    public Action? InitializationSucceeded;
    public Action? InitializationFailed;
    public Action? WillDeinitialize;
    public Action? Deinitialized;
}
