using Halcyne.Runtime;

namespace Halcyne.FilteredLogger;

/// <summary>
/// The output-config loader types of this run, in registration order; the service modules register
/// them (the framework's base module registers the logger configurator's). A logger built before a
/// loader is registered loads it on registration, so the order of start-up does not matter.
/// </summary>
public static class LoggerOutputConfigLoaders
{
    private sealed class Table
    {
        public Type[] Types = [];
    }

    /// <summary>Registered loader types in registration order.</summary>
    public static IReadOnlyList<Type> Types => Volatile.Read(ref HalcyneRuntime.Current.Get<Table>().Types);

    /// <summary>Adds a loader type (concrete, with a default constructor); a type already present is kept once.</summary>
    public static void Register(Type loaderType)
    {
        ArgumentNullException.ThrowIfNull(loaderType);
        if (!typeof(ILoggerOutputConfigLoader).IsAssignableFrom(loaderType) || loaderType.IsAbstract || loaderType.IsInterface)
            throw new ArgumentException("Not a concrete " + nameof(ILoggerOutputConfigLoader) + ": " + loaderType.FullName, nameof(loaderType));
        var runtime = HalcyneRuntime.Current;
        var table = runtime.Get<Table>();
        lock (table)
        {
            if (Array.IndexOf(table.Types, loaderType) >= 0) return;
            Volatile.Write(ref table.Types, [.. table.Types, loaderType]);
        }
        // The logger of this run, if it exists already, takes the new loader now.
        if (runtime.Get<LoggingState>().Logger is { } logger) logger.Initializer.AddLoaders(LoggerOutputInitializer.GetOutputLoaders([loaderType]));
    }

    public static void Register<T>() where T : ILoggerOutputConfigLoader, new() => Register(typeof(T));
}
