using Halcyne.FilteredLogger.Config;

namespace Halcyne.FilteredLoggerConfigurator;

/// <summary>Exposes the configurator's node as a core service; the loader does the work.</summary>
public class LoggerConfiguratorService : AsyncCoreService, ILoggerConfiguratorService, ICoreService
{
    public ILoggerOutputConfig? LoggerOutputConfig => LoggerConfiguratorOutputLoader.Node;

    protected override void Initialize(Action<bool> callback) => callback(true);

    protected override void Deinitialize(Action callback) => callback();
}
