using Halcyne.FilteredLogger.Config;

namespace Halcyne.FilteredLoggerConfigurator;

/// <summary>The logger-configurator slot of the core; its class is chosen by the services configuration.</summary>
[ServiceIdentifyingType]
[ServiceTypeKey("servicesFacade/servicesConfig/loggerConfiguratorServiceType", "Halcyne.FilteredLoggerConfigurator.LoggerConfiguratorService")]
public interface ILoggerConfiguratorService : ICoreServiceBase
{
    ILoggerOutputConfig? LoggerOutputConfig { get; }
}
