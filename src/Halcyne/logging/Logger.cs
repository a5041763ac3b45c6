using Halcyne.FilteredLogger.Config;
using Halcyne.FilteredLogger.Output;

namespace Halcyne.FilteredLogger;

/// <summary>
/// The filtered logger: an ordered list of output configurations, each deciding on its own whether its
/// sink gets a message (severity mask first, then the deepest matching category rule).
/// Thread-safety: log calls may come from any thread and take no lock; the list is replaced as a whole
/// on every change, so a call walks a consistent snapshot.
/// </summary>
public partial class Logger
{
    /// <summary>One configuration, its sink and its rules sorted deepest first.</summary>
    public sealed class OutputConfiguration
    {
        public readonly ILoggerOutputConfig config;
        public readonly ILoggerOutput output;
        public readonly List<CategoryConfig> sortedCategories;

        public OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, List<CategoryConfig>? sortedCategories = null)
        {
            this.config = config;
            this.output = output;
            this.sortedCategories = sortedCategories ?? [];
        }
    }

    private const string DuplicateLoadWarning = "You are trying to load already loaded config.";

    private readonly string logClassName;
    private readonly string loggerClassName;
    private readonly OutputConfiguration builtInOutputConfiguration;
    private volatile OutputConfiguration[] outputConfigurations;

    /// <summary>Builds the logger and loads the configurations of every registered loader.</summary>
    public Logger() : this(LoggerOutputInitializer.GetOutputLoaders(LoggerOutputConfigLoaders.Types)) { }

    /// <summary>Builds the logger with the given loaders and the engine log as built-in sink.</summary>
    public Logger(List<ILoggerOutputConfigLoader> loaders) : this(loaders, typeof(EngineLogOutput)) { }

    /// <summary>Builds the logger with the given loaders and built-in sink type.</summary>
    public Logger(List<ILoggerOutputConfigLoader> loaders, Type builtInOutputType)
    {
        logClassName = typeof(Log).FullName!;
        loggerClassName = typeof(Logger).FullName!;
        outputConfigurations = [];
        builtInOutputConfiguration = ProcessConfig(new DefaultOutputConfig { OutputProviderType = builtInOutputType }, outputConfigurations)!;
        outputConfigurations = [builtInOutputConfiguration];
        Initializer = new LoggerOutputInitializer(this);
        Initializer.LoadOutputsConfigs(loaders);
    }

    public LoggerOutputInitializer Initializer { get; }

    /// <summary>The first configuration that disabled the built-in output, else the built-in one; unset until the first add or remove.</summary>
    public OutputConfiguration? DefaultOutputConfiguration { get; private set; }

    public bool AutogenerateCategories { get; set; }

    /// <summary>The configurations in order of addition (a snapshot).</summary>
    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    public OutputConfiguration BuiltInOutputConfiguration => builtInOutputConfiguration;

    public void AddConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var snapshot = outputConfigurations;
        var entry = ProcessConfig(config, snapshot);
        if (entry == null) return;
        var list = new List<OutputConfiguration>(snapshot);
        if (config.DisableBuiltInOutput) list.Remove(builtInOutputConfiguration);
        list.Add(entry);
        Publish(list);
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var list = new List<OutputConfiguration>(outputConfigurations);
        int index = list.FindIndex(e => ReferenceEquals(e.config, config));
        if (index < 0) return;
        list.RemoveAt(index);
        if (config.DisableBuiltInOutput && !list.Exists(e => e.config.DisableBuiltInOutput) && !list.Contains(builtInOutputConfiguration))
            list.Add(builtInOutputConfiguration);
        Publish(list);
    }

    private void Publish(List<OutputConfiguration> list)
    {
        var array = list.ToArray();
        outputConfigurations = array;
        DefaultOutputConfiguration = Array.Find(array, e => e.config.DisableBuiltInOutput) ?? builtInOutputConfiguration;
    }

    private OutputConfiguration? ProcessConfig(ILoggerOutputConfig config, OutputConfiguration[] list)
    {
        foreach (var existing in list)
        {
            if (ReferenceEquals(existing.config, config))
            {
                Log(DuplicateLoadWarning, 0, Severity.Warning);
                return null;
            }
        }

        ILoggerOutput? sink = null;
        foreach (var existing in list)
        {
            if (existing.config.OutputProviderType == config.OutputProviderType)
            {
                sink = existing.output;
                break;
            }
        }
        sink ??= (ILoggerOutput)Activator.CreateInstance(config.OutputProviderType)!;

        return new OutputConfiguration(config, sink, SortCategories(config));
    }

    private List<CategoryConfig> SortCategories(ILoggerOutputConfig config)
    {
        var categories = config.Categories;
        if (categories == null) return [];
        // OrderBy is stable: rules of equal depth keep their configured order.
        var sorted = categories.OrderByDescending(c => Depth(c.category)).ToList();

        var duplicates = sorted.GroupBy(c => c.category, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (duplicates.Count == 0) return sorted;

        Log(() =>
        {
            var text = new System.Text.StringBuilder();
            text.Append("Output config '").Append(config.GetType().FullName).Append("' contains duplicate categories:").Append('\n');
            foreach (var name in duplicates) text.Append(name).Append('\n');
            text.Append("First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.");
            return text.ToString();
        }, 0, Severity.Warning);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        return sorted.Where(c => seen.Add(c.category)).ToList();
    }

    private static int Depth(string? category) => category == null ? 0 : category.Split('.').Length;
}
