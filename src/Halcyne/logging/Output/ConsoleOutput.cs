namespace Halcyne.FilteredLogger.Output;

/// <summary>Writes each message as one line to standard output; the context is ignored.</summary>
public class ConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) => Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity)
    {
        // Only the three exact severities are channels; combinations and None write nothing.
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            Console.Out.WriteLine(message?.ToString());
    }
}
