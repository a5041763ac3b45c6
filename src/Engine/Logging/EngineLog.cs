namespace Snackwick.Engine;

/// <summary>
/// The engine log: every line goes to each sink in order. A <see cref="CaptureSink"/> is always
/// attached so tests and tools (the in-game console) can read what was logged. A line logged as
/// characters (<see cref="Write(LogType, ReadOnlySpan{char})"/>) reaches the sinks as characters; a string
/// is made only for a sink or a <see cref="Logged"/> handler that needs one.
/// </summary>
public sealed class EngineLog
{
    // Replaced whole when a sink is added or removed, so a line reads the list without a lock or a copy.
    private ILogSink[] sinks;
    private readonly Func<int> frame;
    private readonly object gate = new();

    internal EngineLog(Func<int> frame, int captureCapacity)
    {
        this.frame = frame;
        Capture = new CaptureSink(captureCapacity);
        sinks = [Capture];
    }

    /// <summary>The latest lines, for tests and in-game consoles.</summary>
    public CaptureSink Capture { get; }

    /// <summary>Raised for every line after the sinks have it.</summary>
    public event Action<LogEntry>? Logged;

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            int at = Array.IndexOf(sinks, sink);
            if (at < 0) return;
            var rest = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, rest, 0, at);
            Array.Copy(sinks, at + 1, rest, at, rest.Length - at);
            sinks = rest;
        }
    }

    public void Write(LogType type, string message, string? stackTrace = null)
    {
        var entry = new LogEntry(type, message, stackTrace, frame());
        foreach (var s in Volatile.Read(ref sinks))
        {
            try { s.Write(entry); }
            catch (Exception) { /* a failing sink must not take the others down */ }
        }
        Logged?.Invoke(entry);
    }

    /// <summary>Logs a line given as characters (a kept buffer, say), with the same text a string would have.</summary>
    public void Write(LogType type, ReadOnlySpan<char> message)
    {
        int at = frame();
        foreach (var s in Volatile.Read(ref sinks))
        {
            try { s.Write(type, message, at); }
            catch (Exception) { /* a failing sink must not take the others down */ }
        }
        Logged?.Invoke(new LogEntry(type, message.ToString(), null, at));
    }

    public void Info(string message) => Write(LogType.Info, message);
    public void Warning(string message) => Write(LogType.Warning, message);
    public void Error(string message) => Write(LogType.Error, message);

    public void Info(ReadOnlySpan<char> message) => Write(LogType.Info, message);
    public void Warning(ReadOnlySpan<char> message) => Write(LogType.Warning, message);
    public void Error(ReadOnlySpan<char> message) => Write(LogType.Error, message);
}
