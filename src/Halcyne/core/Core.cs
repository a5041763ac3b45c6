using Halcyne.FilteredLoggerConfigurator;
using Halcyne.Runtime;
using Halcyne.Initialization;
using CoreConfig = Halcyne.Config.Config;

namespace Halcyne;

/// <summary>
/// The service framework's facade: the core configuration, the registered services and their life-cycle
/// events. State belongs to the running engine. Main thread only.
/// </summary>
public static partial class Core
{
    private static readonly string[] SlotTypeNames =
    [
        typeof(IDataService).FullName!, typeof(IRoutineHostService).FullName!, typeof(IActivityService).FullName!,
        typeof(IStateService).FullName!, typeof(IInputService).FullName!, AssetsServiceTypeName,
        typeof(IAdvertsService).FullName!, typeof(IAudioService).FullName!, typeof(ILocalizationService).FullName!,
        typeof(IPluginsService).FullName!, typeof(IStoreService).FullName!, typeof(IUIService).FullName!,
        typeof(ILoggerConfiguratorService).FullName!,
    ];

    /// <summary>The identity of the assets service, which lives with the asset delivery code.</summary>
    public const string AssetsServiceTypeName = "Halcyne.Assets.IAssetsService";

    internal static CoreState State
    {
        get
        {
            return HalcyneRuntime.Current.Get<CoreState>().EnsureBase();
        }
    }

    /// <summary>The service registry of this run (per engine); modules add to it before the core starts.</summary>
    public static ServiceRegistry Registry => State.Initializer.Registry;

    /// <summary>Adds a module's services to this run's registry; refused with a warning once the core has started.</summary>
    public static bool AddModule(ICoreModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var state = State;
        if (state.Initializer.IsInitialized || state.Initializer.IsInitializing)
        {
            Log.Warning("Module '" + module.Name + "' added after the core started; its services are not part of this run.");
            return false;
        }
        return state.Initializer.Registry.AddModule(module);
    }

    /// <summary>Uses another registry for this run (tests); only before the core has started.</summary>
    internal static void UseRegistry(ServiceRegistry registry) => HalcyneRuntime.Current.Set(new CoreState(registry));

    public static bool IsInitialized => State.Initializer.IsInitialized;
    public static bool IsInitializing => State.Initializer.IsInitializing;
    public static bool IsDeinitializing => State.IsDeinitializing || State.Initializer.IsDeinitializing;
    public static bool IsShuttingDown => State.IsShuttingDown;

    /// <summary>The core configuration; loaded at start-up.</summary>
    public static CoreConfig? Config => State.Initializer.Config;

    public static IDataService? Data => Slot<IDataService>();
    public static IRoutineHostService? RoutineHost => Slot<IRoutineHostService>();
    public static IActivityService? Activity => Slot<IActivityService>();
    public static IStateService? States => Slot<IStateService>();
    public static IInputService? Input => Slot<IInputService>();
    /// <summary>The assets service (identity <see cref="AssetsServiceTypeName"/>).</summary>
    public static ICoreServiceBase? Assets => State.Slots.GetValueOrDefault(AssetsServiceTypeName);
    public static IAdvertsService? Adverts => Slot<IAdvertsService>();
    public static IAudioService? Audio => Slot<IAudioService>();
    public static ILocalizationService? Localization => Slot<ILocalizationService>();
    public static ILocalizationService? Locale => Localization;
    public static IPluginsService? Plugins => Slot<IPluginsService>();
    public static IStoreService? Store => Slot<IStoreService>();
    public static IUIService? UI => Slot<IUIService>();
    public static ILoggerConfiguratorService? LoggerConfigurator => Slot<ILoggerConfiguratorService>();
    public static IRemoteConfigHandler? RemoteConfigHandler => State.Initializer.RemoteConfigHandler;

    private static T? Slot<T>() where T : class => State.Slots.GetValueOrDefault(typeof(T).FullName!) as T;

    internal static string? SlotOf(Type identifyingType) => Array.IndexOf(SlotTypeNames, identifyingType.FullName) >= 0 ? identifyingType.FullName : null;

    internal static void BindSlot(string slot, ICoreServiceBase service) => State.Slots[slot] = service;

    public static event Action? WillInitialize { add => State.WillInitialize += value; remove => State.WillInitialize -= value; }
    public static event Action? InitializationSucceeded { add => State.InitializationSucceeded += value; remove => State.InitializationSucceeded -= value; }
    public static event Action? InitializationFailed { add => State.InitializationFailed += value; remove => State.InitializationFailed -= value; }
    public static event Action? WillDeinitialize { add => State.WillDeinitialize += value; remove => State.WillDeinitialize -= value; }
    public static event Action? Deinitialized { add => State.Deinitialized += value; remove => State.Deinitialized -= value; }

    /// <summary>The instance of the first service, in initialisation order, that is a <typeparamref name="T"/>; initialised or not.</summary>
    public static T? GetService<T>() where T : class => State.Initializer.FindService<T>();

    /// <summary>Older name of <see cref="GetService{T}"/>.</summary>
    public static T? GetModule<T>() where T : class => GetService<T>();

    public static void RequestBack() => UI?.RequestBack();
}
