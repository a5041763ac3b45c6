namespace Snackwick.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogType
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One engine log line.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace, int Frame);

/// <summary>Receives engine log lines; called on the thread that logged.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
