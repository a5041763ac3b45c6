/*
 * Connects config loaders to a Logger, both at construction and while it runs. The Logger
 * constructor passes its loaders to LoadOutputsConfigs, and LoggerOutputConfigLoaders.Register
 * brings later ones through AddLoaders. Both subscribe to each loader's change event, add the
 * config it loads and combine the loaders' AutogenerateCategories flags with a logical or. After
 * that the event handler swaps configs and works the flag out again.
 */
using Halcyne.FilteredLogger.Config;

namespace Halcyne.FilteredLogger;

/// <summary>Finds the program's output-config loaders and feeds their configurations to one logger.</summary>
public class LoggerOutputInitializer
{
    private readonly Logger logger;
    private List<ILoggerOutputConfigLoader> loaders = [];

    public LoggerOutputInitializer(Logger logger)
    {
        this.logger = logger;
    }

    public IReadOnlyList<ILoggerOutputConfigLoader> Loaders => loaders;

    /// <summary>One instance of every registered loader type, in registration order.</summary>
    public static List<ILoggerOutputConfigLoader> GetOutputLoaders(IEnumerable<Type> loaderTypes)
    {
        ArgumentNullException.ThrowIfNull(loaderTypes);
        var result = new List<ILoggerOutputConfigLoader>();
        foreach (var type in loaderTypes)
        {
            // Unfit types are skipped silently, whereas Register throws for them.
            if (type.IsInterface || type.IsAbstract || !typeof(ILoggerOutputConfigLoader).IsAssignableFrom(type)) continue;
            if (Activator.CreateInstance(type) is ILoggerOutputConfigLoader loader) result.Add(loader);
        }
        return result;
    }

    public void LoadOutputsConfigs() => LoadOutputsConfigs(GetOutputLoaders(LoggerOutputConfigLoaders.Types));

    public void LoadOutputsConfigs(List<ILoggerOutputConfigLoader> outputLoaders)
    {
        ArgumentNullException.ThrowIfNull(outputLoaders);
        // Keeps the caller's list itself, not a copy.
        loaders = outputLoaders;
        if (loaders.Count == 0)
        {
            // Without loaders nobody can ask for categories, so generation is switched on.
            logger.AutogenerateCategories = true;
            return;
        }
        bool autogenerate = false;
        foreach (var loader in loaders)
        {
            // Subscribed before Load, so a change raised during Load already reaches the logger.
            loader.LoggerOutputConfigChangedFrom += OutputLoaderOnLoggerOutputConfigChangedFrom;
            var config = loader.Load();
            // A loader without a config stays subscribed and can supply one later, but its flag is
            // not counted here.
            if (config == null) continue;
            logger.AddConfig(config);
            autogenerate |= loader.AutogenerateCategories;
        }
        logger.AutogenerateCategories = autogenerate;
    }

    /// <summary>Loads further loaders into a logger that is running already, as <see cref="LoadOutputsConfigs(List{ILoggerOutputConfigLoader})"/> would have.</summary>
    public void AddLoaders(List<ILoggerOutputConfigLoader> outputLoaders)
    {
        ArgumentNullException.ThrowIfNull(outputLoaders);
        if (outputLoaders.Count == 0) return;
        // The true flag of a logger without loaders is only a default. It must not carry over, or
        // a first loader that wants false would end up with true.
        bool first = loaders.Count == 0;
        loaders = [.. loaders, .. outputLoaders];
        bool autogenerate = !first && logger.AutogenerateCategories;
        foreach (var loader in outputLoaders)
        {
            loader.LoggerOutputConfigChangedFrom += OutputLoaderOnLoggerOutputConfigChangedFrom;
            var config = loader.Load();
            if (config == null) continue;
            logger.AddConfig(config);
            autogenerate |= loader.AutogenerateCategories;
        }
        logger.AutogenerateCategories = autogenerate;
    }

    private void OutputLoaderOnLoggerOutputConfigChangedFrom(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        // Removal comes first: if both arguments are the same object, AddConfig would refuse it as
        // already loaded and the removal would then leave it out.
        if (oldConfig != null) logger.RemoveConfig(oldConfig);
        if (newConfig != null) logger.AddConfig(newConfig);
        bool autogenerate = false;
        foreach (var loader in loaders) autogenerate |= loader.AutogenerateCategories;
        logger.AutogenerateCategories = autogenerate;
    }
}
