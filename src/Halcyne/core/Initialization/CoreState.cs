namespace Halcyne.Initialization;

/// <summary>The core facade's state for one run.</summary>
internal sealed class CoreState
{
    public CoreState() : this(ServiceRegistry.CreateDefault()) { }

    public CoreState(ServiceRegistry registry)
    {
        Initializer = new CoreInitializer(typeof(Core), registry);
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
