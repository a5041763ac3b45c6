namespace Halcyne.FilteredLogger;

/// <summary>
/// The registry of output-config loaders, filled at start-up. The logger creates one of each registered
/// type in registration order, so every loader of the program is found without the logger naming it.
/// </summary>
public static class LoggerOutputConfigLoaders
{
    private static readonly object gate = new();
    private static Type[] types = [typeof(FilteredLoggerConfigurator.LoggerConfiguratorOutputLoader)];

    /// <summary>Registered loader types in registration order.</summary>
    public static IReadOnlyList<Type> Types => Volatile.Read(ref types);

    /// <summary>Adds a loader type (concrete, with a default constructor); a type already present is kept once.</summary>
    public static void Register(Type loaderType)
    {
        ArgumentNullException.ThrowIfNull(loaderType);
        if (!typeof(ILoggerOutputConfigLoader).IsAssignableFrom(loaderType) || loaderType.IsAbstract || loaderType.IsInterface)
            throw new ArgumentException("Not a concrete " + nameof(ILoggerOutputConfigLoader) + ": " + loaderType.FullName, nameof(loaderType));
        lock (gate)
        {
            if (Array.IndexOf(types, loaderType) >= 0) return;
            types = [.. types, loaderType];
        }
    }

    public static void Register<T>() where T : ILoggerOutputConfigLoader, new() => Register(typeof(T));
}
