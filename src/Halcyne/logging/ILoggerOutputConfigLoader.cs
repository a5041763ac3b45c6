using Halcyne.FilteredLogger.Config;

namespace Halcyne.FilteredLogger;

/// <summary>Raised by a loader when it replaces <paramref name="oldConfig"/> with <paramref name="newConfig"/>.</summary>
public delegate void LoggerOutputConfigChangedHandler(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig);

/// <summary>Supplies an output configuration at start-up and reports when it changes.</summary>
public interface ILoggerOutputConfigLoader
{
    event LoggerOutputConfigChangedHandler? LoggerOutputConfigChangedFrom;
    bool AutogenerateCategories { get; }
    ILoggerOutputConfig? Load();
}
