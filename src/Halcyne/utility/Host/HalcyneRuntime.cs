using Halcyne.FilteredLogger;

namespace Halcyne.Host;

/// <summary>
/// Every piece of the framework's run state: logger, main-thread queue, exception policy, configuration
/// cache, core. The static facades (<c>Log</c>, <c>Core</c>, <c>ThreadUtility</c>, ...) resolve through
/// <see cref="Current"/>, which belongs to the running engine, so a fresh engine starts the framework fresh.
/// </summary>
internal sealed partial class HalcyneRuntime
{
    private static readonly HalcyneRuntime detached = new(new DetachedPlatform());

    internal HalcyneRuntime(IHostPlatform platform)
    {
        Platform = platform;
    }

    public IHostPlatform Platform { get; set; }

    // Logging facade.
    public Logger? Logger;
    public bool IsConstructing;

    // Main-thread dispatch.
    public int MainThreadId = -1;
    public volatile bool WasDispatched;
    public Action? AwaitingCallbacks;

    // Exception policy.
    public bool ThrowExceptions;
    public SmartProperty<string>? ThrowExceptionsProperty;
    public Exceptions.Binding? ExceptionsBinding;
    public Action<Exception>? WouldThrow;

    // Cached application values.
    public ApplicationValues? App;

    // Configuration.
    public Config.Config? Config;
    public bool IsHashValid;
    public bool IsConfigFileUnchanged;

    // Shared node of the logger configurator's loaders.
    public FilteredLoggerConfigurator.LoggerConfiguratorConfigNode? LoggerConfiguratorNode;

    // Fallback font of text validation.
    public Utility.IFont? DefaultFont;

    // Service core.
    public Initialization.CoreState? Core;

    public static HalcyneRuntime Detached => detached;
}
