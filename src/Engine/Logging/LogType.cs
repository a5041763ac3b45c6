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

    /// <summary>
    /// A line logged as characters (they are valid only during the call; a sink that keeps the line copies
    /// them). A sink that does not take characters gets the line as a string.
    /// </summary>
    void Write(LogType type, ReadOnlySpan<char> message, int frame) => Write(new LogEntry(type, message.ToString(), null, frame));
}
