using Halcyne.FilteredLogger;
using Halcyne.Utility;
using HostApplication = Halcyne.Host.Application;

namespace Halcyne;

public static partial class Core
{
    /// <summary>
    /// The start-up entry, called once on the main thread when the program loads and before the main
    /// scene's objects exist: records the main thread, caches the application values, loads the
    /// configuration and, unless its "servicesFacade" node says otherwise, initialises the core.
    /// Never throws: a failure is logged and shows in <see cref="GetReport"/>, and the game goes on without the core.
    /// </summary>
    public static void TryInitializeAutomatically()
    {
        var state = State;
        try
        {
            ThreadUtility.SetMainThreadId();
            HostApplication.CacheRuntimeValues();
            state.Initializer.InitializeLocalConfig();
            if (state.Initializer.ServicesFacadeConfigNode?.initializeCoreAutomatically ?? true) Initialize();
        }
        // The game must start whatever state the framework is in.
        catch (Exception e)
        {
            state.StartupError = e.GetType().Name + ": " + e.Message;
            state.LastResult = false;
            Runtime.HalcyneRuntime.Current.Platform.WriteLog(Snackwick.Engine.LogType.Error, "Core start-up failed: " + e.Message);
        }
    }

    public static void Initialize() => Initialize(null);

    public static void Initialize(Action<bool>? callback)
    {
        var state = State;
        if (state.Initializer.IsInitialized || state.Initializer.IsInitializing) return;
        state.WillInitialize?.Invoke();
        state.Initializer.InitializeLocalConfig();
        state.Initializer.Initialize(result =>
        {
            state.LastResult = result;
            if (result)
            {
                States?.StartUp();
                state.InitializationSucceeded?.Invoke();
            }
            else
            {
                state.InitializationFailed?.Invoke();
            }
            callback?.Invoke(result);
        });
    }

    public static void Deinitialize() => Deinitialize(null);

    /// <summary>Destroys the objects of the core's scene, then de-initialises every service.</summary>
    public static void Deinitialize(Action? callback)
    {
        var state = State;
        state.WillDeinitialize?.Invoke();
        state.IsDeinitializing = true;
        DestroySceneObjects();
        state.Initializer.Deinitialize(false, () => FinishDeinitialize(state, callback));
    }

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    /// <summary>De-initialises every service, dropping the instances when <paramref name="clearServiceInstances"/> is set.</summary>
    public static void ShutDown(bool clearServiceInstances, Action? callback)
    {
        var state = State;
        state.IsShuttingDown = true;
        state.WillDeinitialize?.Invoke();
        state.Initializer.Deinitialize(clearServiceInstances, () =>
        {
            if (clearServiceInstances) state.Slots.Clear();
            state.IsShuttingDown = false;
            FinishDeinitialize(state, callback);
        });
    }

    private static void FinishDeinitialize(Initialization.CoreState state, Action? callback)
    {
        state.IsDeinitializing = false;
        state.Deinitialized?.Invoke();
        callback?.Invoke();
    }

    /// <summary>The core's state and services, for run reports.</summary>
    public static CoreReport GetReport()
    {
        var state = State;
        var initializer = state.Initializer;
        string status = initializer.IsInitialized ? "initialized"
            : initializer.IsInitializing ? "initializing"
            : IsDeinitializing ? "deinitializing"
            : state.LastResult == false ? "failed"
            : "not initialized";
        var services = initializer.Initializers
            .Select(i => new CoreServiceReport(i.ServiceType?.FullName ?? i.ToString(), i.ServiceIdentifyingType.FullName ?? string.Empty, i.IsServiceInitialized))
            .ToList();
        return new CoreReport(status, ConfigTools.IsHashValid, services, state.StartupError, LoggerOutputConfigLoaders.Types.Count);
    }
}
