namespace Snackwick.Engine;

/// <summary>Keeps the latest lines in memory (thread-safe), with counts by severity.</summary>
public sealed class CaptureSink : ILogSink
{
    private readonly LinkedList<LogEntry> lines = new();
    private readonly int capacity;
    private readonly object gate = new();
    private int warnings, errors;

    public CaptureSink(int capacity = 2000) => this.capacity = Math.Max(1, capacity);

    public int WarningCount { get { lock (gate) return warnings; } }

    /// <summary>Errors and exceptions logged since the start (or the last <see cref="Clear"/>).</summary>
    public int ErrorCount { get { lock (gate) return errors; } }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            lines.AddLast(entry);
            if (lines.Count > capacity) lines.RemoveFirst();
            if (entry.Type == LogType.Warning) warnings++;
            else if (entry.Type is LogType.Error or LogType.Exception) errors++;
        }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public List<LogEntry> Lines
    {
        get { lock (gate) return new List<LogEntry>(lines); }
    }

    /// <summary>A copy of at most the <paramref name="count"/> newest lines, oldest first.</summary>
    public List<LogEntry> Latest(int count)
    {
        lock (gate)
        {
            int n = Math.Clamp(count, 0, lines.Count);
            var result = new List<LogEntry>(n);
            var node = lines.Last;
            for (int i = 0; i < n && node is not null; i++, node = node.Previous) result.Add(node.Value);
            result.Reverse();
            return result;
        }
    }

    public bool Contains(string fragment, LogType? type = null)
    {
        lock (gate)
            foreach (var l in lines)
                if ((type is null || l.Type == type) && l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear()
    {
        lock (gate) { lines.Clear(); warnings = 0; errors = 0; }
    }
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var w = entry.Type == LogType.Info ? Console.Out : Console.Error;
        var prefix = entry.Type switch { LogType.Warning => "warning: ", LogType.Error => "error: ", LogType.Exception => "exception: ", _ => "" };
        w.WriteLine(prefix + entry.Message);
        if (entry.StackTrace is not null && entry.Type == LogType.Exception) w.WriteLine(entry.StackTrace);
    }
}
