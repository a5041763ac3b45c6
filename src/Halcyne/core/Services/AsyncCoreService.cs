namespace Halcyne;

/// <summary>Base of a service whose initialisation ends later, through a callback.</summary>
public abstract class AsyncCoreService : ICoreServiceBase, IAsyncCoreService
{
    public bool IsInitialized { get; private set; }

    public event Action? WillInitialize;
    public event Action? InitializationSucceeded;
    public event Action? InitializationFailed;
    public event Action? WillDeinitialize;
    public event Action? Deinitialized;

    void ICoreServiceBase.Initialize()
    {
        if (IsInitialized)
        {
            Log.WarningFormat("Cannot initialize service of type '{0}'. It's already initialized.", GetType().FullName);
            return;
        }
        WillInitialize?.Invoke();
        Initialize(OnInitializeFinished);
    }

    void ICoreServiceBase.Deinitialize()
    {
        if (!IsInitialized)
        {
            Log.WarningFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", GetType().FullName);
            return;
        }
        WillDeinitialize?.Invoke();
        Deinitialize(OnDeinitializeFinished);
    }

    /// <summary>Starts the work; call <paramref name="callback"/> with the result on the main thread.</summary>
    protected abstract void Initialize(Action<bool> callback);

    /// <summary>Starts letting go; call <paramref name="callback"/> on the main thread when done.</summary>
    protected abstract void Deinitialize(Action callback);

    private void OnInitializeFinished(bool result)
    {
        IsInitialized = result;
        if (result) InitializationSucceeded?.Invoke();
        else InitializationFailed?.Invoke();
    }

    private void OnDeinitializeFinished()
    {
        IsInitialized = false;
        Deinitialized?.Invoke();
    }
}
