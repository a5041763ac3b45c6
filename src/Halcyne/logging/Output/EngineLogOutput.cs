using Halcyne.Runtime;

namespace Halcyne.FilteredLogger.Output;

/// <summary>The built-in sink: the engine log, on the channel of the message's severity.</summary>
public class EngineLogOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context)
    {
        // The engine log has no per-line context; the line is written once either way.
        Log(message, priority, severity);
    }

    public void Log(object message, uint priority, Severity severity)
    {
        if (severity is not (Severity.Info or Severity.Warning or Severity.Error)) return;
        HalcyneRuntime.Current.Platform.WriteLog(severity.ToLogType(), message?.ToString() ?? string.Empty);
    }
}
