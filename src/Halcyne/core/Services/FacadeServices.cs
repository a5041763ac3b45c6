namespace Halcyne;

// Slots of the core facade whose classes the product does not contain; a build that adds one registers
// its class and the core binds it to the slot.

[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType")]
public interface IDataService : ICoreServiceBase;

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

[ServiceIdentifyingType, ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType")]
public interface ILocalizationService : ICoreServiceBase;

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
