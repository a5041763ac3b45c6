namespace Snackwick.Engine;

/// <summary>
/// The engine log: every line goes to each sink in order. A <see cref="CaptureSink"/> is always
/// attached so tests and tools (the in-game console) can read what was logged.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = new();
    private readonly Func<int> frame;
    private readonly object gate = new();

    internal EngineLog(Func<int> frame, int captureCapacity)
    {
        this.frame = frame;
        Capture = new CaptureSink(captureCapacity);
        sinks.Add(Capture);
    }

    /// <summary>The latest lines, for tests and in-game consoles.</summary>
    public CaptureSink Capture { get; }

    /// <summary>Raised for every line after the sinks have it.</summary>
    public event Action<LogEntry>? Logged;

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Write(LogType type, string message, string? stackTrace = null)
    {
        var entry = new LogEntry(type, message, stackTrace, frame());
        ILogSink[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s.Write(entry); }
            catch (Exception) { /* a failing sink must not take the others down */ }
        }
        Logged?.Invoke(entry);
    }

    public void Info(string message) => Write(LogType.Info, message);
    public void Warning(string message) => Write(LogType.Warning, message);
    public void Error(string message) => Write(LogType.Error, message);
}
