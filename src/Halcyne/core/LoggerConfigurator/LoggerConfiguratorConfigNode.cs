using Halcyne.FilteredLogger.Config;

namespace Halcyne.FilteredLoggerConfigurator;

/// <summary>
/// The logger configurator's node of the core configuration, used directly as an output configuration.
/// Its rules are collected once and collected again after a patch updated the node.
/// </summary>
public class LoggerConfiguratorConfigNode : JsonConfigNode, ILoggerOutputConfig
{
    public const string DefaultNodeFileName = "Logger Config Node";

    public BuildFilterSettings releaseBuildFilterSettings = new((Severity)6);
    public BuildFilterSettings devBuildFilterSettings = new();
    public BuildFilterSettings editorFilterSettings = new();
    public CategoryGroup predefinedCategories = new("Predefined Categories", disableCategoriesChanges: true);
    public List<CategoryConfig> customCategories = [];
    public List<CategoryGroup> groupedCategories = [];

    [DontSerializeToConfig]
    private List<CategoryConfig>? categories;

    /// <summary>The product reads the release settings; the other two sets only travel in the data.</summary>
    public BuildFilterSettings CurrentBuildFilterSettings => releaseBuildFilterSettings;

    public IList<CategoryConfig>? Categories => categories ??= CollectCategories();

    public Severity TypeFilter => CurrentBuildFilterSettings.typeFilter;

    public Type OutputProviderType => CurrentBuildFilterSettings.OutputProviderType;

    public bool DisableBuiltInOutput => true;

    protected override void OnContentExternallyUpdated() => categories = null;

    private List<CategoryConfig> CollectCategories()
    {
        var all = new List<CategoryConfig>();
        if (predefinedCategories?.categories != null) all.AddRange(predefinedCategories.categories);
        if (customCategories != null) all.AddRange(customCategories);
        foreach (var group in groupedCategories ?? [])
            if (group?.categories != null) all.AddRange(group.categories);
        return all;
    }
}
