namespace Halcyne.FilteredLogger.Config;

/// <summary>A filter configuration paired by the logger with one sink of <see cref="OutputProviderType"/>.</summary>
public interface ILoggerOutputConfig
{
    IList<CategoryConfig>? Categories { get; }
    Severity TypeFilter { get; }
    /// <summary>The sink type; the logger creates it with its default constructor.</summary>
    Type OutputProviderType { get; }
    /// <summary>When true, adding this configuration removes the built-in one.</summary>
    bool DisableBuiltInOutput { get; }
}
