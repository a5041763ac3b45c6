namespace Halcyne;

// Slots of the core facade whose classes the product does not contain; a build that adds one registers
// its class and the core binds it to the slot.

/// <summary>
/// Data containers of typed properties kept by the framework; the default local container lives in the
/// persistent data folder. Main thread only.
/// </summary>
[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType")]
public interface IDataService : ICoreServiceBase
{
    /// <summary>The key of the container kept on this device; empty when none is set up.</summary>
    string DefaultLocalContainerKey { get; }

    /// <summary>Raised with a container's key once its content has been loaded.</summary>
    event Action<string>? ContainerInitializationSucceeded;

    bool IsContainerInitialized(string containerKey);

    /// <summary>The property's value, or <paramref name="defaultValue"/> when it is missing or of another type.</summary>
    T GetProperty<T>(string containerKey, string propertyKey, T defaultValue);

    void SetProperty<T>(string containerKey, string propertyKey, T value);

    /// <summary>Writes the container; <paramref name="callback"/> gets whether it was saved, on the main thread.</summary>
    void SaveContainer(string containerKey, Action<bool>? callback);
}

[ServiceIdentifyingType]
public interface IActivityService : ICoreServiceBase;

/// <summary>Game states; told when the core has started.</summary>
[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/stateServiceType")]
public interface IStateService : ICoreServiceBase
{
    void StartUp();
}

[ServiceIdentifyingType]
public interface IInputService : ICoreServiceBase;

[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/advertsServiceType")]
public interface IAdvertsService : ICoreServiceBase;

[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/audioServiceType")]
public interface IAudioService : ICoreServiceBase;

/// <summary>Texts by key in the current language.</summary>
[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType")]
public interface ILocalizationService : ICoreServiceBase
{
    /// <summary>The text of <paramref name="key"/>; the key itself when there is none.</summary>
    string GetString(string key);
}

[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/storeServiceType")]
public interface IStoreService : ICoreServiceBase;

[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/dateTimeServiceType")]
public interface IDateTimeProviderService : ICoreServiceBase;

/// <summary>Windows; answers back requests.</summary>
[ServiceIdentifyingType]
public interface IUIService : ICoreServiceBase
{
    void RequestBack();
}

/// <summary>Native plugins: event tracking and remote values.</summary>
[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/pluginsServiceType")]
public interface IPluginsService : ICoreServiceBase
{
    /// <summary>Raised when a new remote configuration has arrived.</summary>
    event Action? RemoteConfigUpdated;

    void LogEvent(string eventName);

    string? GetRemoteValue(string key);
}
