namespace Halcyne.FilteredLogger.Output;

/// <summary>A sink. Writes the message's text unchanged; must be safe to call from any thread.</summary>
public interface ILoggerOutput
{
    /// <summary>Writes the message; <paramref name="context"/> is an engine object the line is linked to, if any.</summary>
    void Log(object message, uint priority, Severity severity, object? context);
    void Log(object message, uint priority, Severity severity);
}
