namespace Halcyne;

/// <summary>What the core needs of every service.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }
    void Initialize();
    void Deinitialize();
}

/// <summary>Marks a service the core creates and initialises.</summary>
// A marker by design: registration, not members, makes a core service.
public interface ICoreService;

/// <summary>A service that finishes its initialisation later and says so through its events.</summary>
public interface IAsyncCoreService
{
    event Action? WillInitialize;
    event Action? InitializationSucceeded;
    event Action? InitializationFailed;
    event Action? WillDeinitialize;
    event Action? Deinitialized;
}
