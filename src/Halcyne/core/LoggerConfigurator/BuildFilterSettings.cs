using Halcyne.FilteredLogger.Output;
using Halcyne.Utility;

namespace Halcyne.FilteredLoggerConfigurator;

/// <summary>The sink and filters of one kind of build.</summary>
public class BuildFilterSettings
{
    public string outputType = typeof(EngineLogOutput).FullName!;
    public Severity typeFilter = SeverityMask.Everything;
    public bool autogenerateCategories = true;

    public BuildFilterSettings() { }

    public BuildFilterSettings(Severity typeFilter)
    {
        this.typeFilter = typeFilter;
    }

    /// <summary>The sink type named by <see cref="outputType"/> (former names accepted); the engine log when it names no sink.</summary>
    public Type OutputProviderType
    {
        get
        {
            var type = TypeLookup.FindType(outputType);
            return type != null && typeof(ILoggerOutput).IsAssignableFrom(type) && !type.IsAbstract ? type : typeof(EngineLogOutput);
        }
    }
}
