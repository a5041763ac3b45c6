using Halcyne.FilteredLogger.Output;

namespace Halcyne.FilteredLogger.Config;

/// <summary>The built-in configuration: everything to the engine log, no category rules.</summary>
public class DefaultOutputConfig : ILoggerOutputConfig
{
    public IList<CategoryConfig>? Categories => null;
    public Severity TypeFilter => SeverityMask.Everything;
    public Type OutputProviderType { get; set; } = typeof(EngineLogOutput);
    public bool DisableBuiltInOutput => false;
}
