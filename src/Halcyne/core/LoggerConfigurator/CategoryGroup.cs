using Halcyne.FilteredLogger.Config;

namespace Halcyne.FilteredLoggerConfigurator;

/// <summary>A named group of category rules; the two flags are editing hints.</summary>
public class CategoryGroup
{
    public bool disableNameChanges;
    public bool disableCategoriesChanges;
    public string name = "New Group";
    public List<CategoryConfig> categories = [];

    public CategoryGroup() { }

    public CategoryGroup(string name)
    {
        this.name = name;
    }

    public CategoryGroup(string name, bool disableCategoriesChanges)
    {
        this.name = name;
        this.disableCategoriesChanges = disableCategoriesChanges;
    }
}
