using Halcyne.FilteredLogger;
using Halcyne.FilteredLoggerConfigurator;

namespace Halcyne;

/// <summary>
/// The framework's own base: the routine host service, the logger-configurator service and the
/// configurator's output-config loader. Every run's registry starts with it.
/// </summary>
public sealed class HalcyneModule : ICoreModule
{
    public string Name => "Halcyne";

    public void Register(ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<RoutineHostService>();
        registry.Register<LoggerConfiguratorService>();
        registry.RegisterOutputConfigLoader<LoggerConfiguratorOutputLoader>();
    }
}
