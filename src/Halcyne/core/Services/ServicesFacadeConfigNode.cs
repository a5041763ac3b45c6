/*
 * Configuration nodes read by key, whose field initialisers are the values used when the data
 * gives none. The services node names the class for each facade slot, and
 * TypeConfigurableCoreServiceInitializer looks those names up through the paths in the
 * ServiceTypeKey attributes.
 */
namespace Halcyne;


/// <summary>How the core starts: automatic start, remote-configuration handler, service classes.</summary>
public class ServicesFacadeConfigNode : ConfigNode
{
    /// <summary>
    /// Also the first segment of those attribute paths, as in
    /// "servicesFacade/servicesConfig/dataServiceType"; the key, the servicesConfig field and the
    /// slot fields must keep matching them.
    /// </summary>
    public const string NodeKey = "servicesFacade";
    public const string DefaultNodeFileName = "Services Facade Config Node";

    public bool initializeCoreAutomatically = true;
    public string remoteConfigHandlerTypeName = typeof(PluginsRemoteConfigHandler).FullName!;
    public bool waitForRemoteConfig;
    public ServicesConfig servicesConfig = new();
    public List<string> ignoredInitializationFailureTypes = [];

    public override string Key => NodeKey;
}

/// <summary>Class names by facade slot.</summary>
public class ServicesConfig
{
    /// <summary>
    /// An empty name selects the DefaultType of the slot's attribute, which is itself empty unless
    /// the interface declares one.
    /// </summary>
    public string assetsServiceType = string.Empty;
    public string advertsServiceType = string.Empty;
    public string audioServiceType = string.Empty;
    public string dataServiceType = string.Empty;
    public string localizationServiceType = string.Empty;
    public string loggerConfiguratorServiceType = string.Empty;
    public string pluginsServiceType = string.Empty;
    public string stateServiceType = string.Empty;
    public string storeServiceType = string.Empty;
    public string dateTimeServiceType = string.Empty;
}

/// <summary>Diagnostics switches; "throwExceptions" drives the exception policy.</summary>
public class DiagnosticsConfig : ConfigNode
{
    public const string NodeKey = "diagnostics";
    public const string DefaultNodeFileName = "Diagnostics Config Node";

    public bool throwExceptions;

    public override string Key => NodeKey;
}

/// <summary>The remote parameter the default remote-configuration handler reads its patch from.</summary>
public class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string NodeKey = "PluginsRemoteHandlerConfig";
    public const string DefaultNodeFileName = "Plugins Remote Handler Config Node";

    /// <summary>
    /// When empty, PluginsRemoteConfigHandler subscribes to nothing, applies no patch and just
    /// invokes its callback.
    /// </summary>
    public string coreDiffKey = string.Empty;

    public override string Key => NodeKey;
}
