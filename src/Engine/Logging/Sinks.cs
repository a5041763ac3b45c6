namespace Snackwick.Engine;

/// <summary>
/// Keeps the latest lines in memory (thread-safe), with counts by severity. The lines sit in a ring made
/// when the sink is, so keeping one allocates nothing: a line logged as a string keeps its string, and one
/// logged as characters is copied into a character ring the sink owns (which grows only when the kept
/// lines need more room than it has). A string of such a line is made when it is read.
/// </summary>
public sealed class CaptureSink : ILogSink
{
    private struct Line
    {
        public string? Text;        // the message; null while it exists only as characters
        public string? StackTrace;
        public int Frame;
        public int Start, Length;   // where its characters are, when InChars
        public LogType Type;
        public bool InChars;
    }

    private readonly Line[] ring;
    private int oldest, count;
    private readonly object gate = new();
    private int warnings, errors;

    // The character ring: lines kept as characters, oldest first, from charStart to charEnd. When a line
    // did not fit above the newest it went to the start; wrapAt is then where the upper run ends.
    private char[] chars = new char[4096];
    private int charLines, charStart, charEnd, wrapAt;
    private bool wrapped;

    public CaptureSink(int capacity = 2000) => ring = new Line[Math.Max(1, capacity)];

    public int WarningCount { get { lock (gate) return warnings; } }

    /// <summary>Errors and exceptions logged since the start (or the last <see cref="Clear"/>).</summary>
    public int ErrorCount { get { lock (gate) return errors; } }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            ref var line = ref Add(entry.Type, entry.Frame);
            line.Text = entry.Message;
            line.StackTrace = entry.StackTrace;
        }
    }

    public void Write(LogType type, ReadOnlySpan<char> message, int frame)
    {
        lock (gate)
        {
            ref var line = ref Add(type, frame);
            int at = Place(message.Length);
            message.CopyTo(chars.AsSpan(at));
            line.InChars = true;
            line.Start = at;
            line.Length = message.Length;
            charLines++;
        }
    }

    // Makes room for one more line (dropping the oldest when full) and counts it; under the gate.
    private ref Line Add(LogType type, int frame)
    {
        if (count == ring.Length)
        {
            ref var gone = ref ring[oldest];
            if (gone.InChars) DropChars(gone.Start + gone.Length);
            gone = default;
            oldest = (oldest + 1) % ring.Length;
            count--;
        }
        ref var line = ref ring[(oldest + count) % ring.Length];
        count++;
        line = default;
        line.Type = type;
        line.Frame = frame;
        if (type == LogType.Warning) warnings++;
        else if (type is LogType.Error or LogType.Exception) errors++;
        return ref line;
    }

    /// <summary>Where a line of <paramref name="length"/> characters goes in the character ring (grown if it must).</summary>
    private int Place(int length)
    {
        if (charLines == 0) { charStart = charEnd = 0; wrapped = false; }
        int at;
        if (!wrapped && charEnd + length <= chars.Length) at = charEnd;
        else if (!wrapped && length <= charStart) { wrapAt = charEnd; wrapped = true; at = 0; }
        else if (wrapped && charEnd + length <= charStart) at = charEnd;
        else at = Grow(length);
        charEnd = at + length;
        return at;
    }

    // The oldest line kept as characters, which ended at end, is gone.
    private void DropChars(int end)
    {
        if (--charLines == 0) { charStart = charEnd = 0; wrapped = false; return; }
        charStart = end;
        if (wrapped && charStart >= wrapAt) { charStart = 0; wrapped = false; }
    }

    // Copies the kept character lines, in order, to the start of a larger ring; returns where the next goes.
    private int Grow(int length)
    {
        int used = 0;
        for (int i = 0; i < count; i++)
            if (ring[(oldest + i) % ring.Length] is { InChars: true } l) used += l.Length;
        var bigger = new char[Math.Max(chars.Length * 2, used + length + 1024)];
        int to = 0;
        for (int i = 0; i < count; i++)
        {
            ref var l = ref ring[(oldest + i) % ring.Length];
            if (!l.InChars) continue;
            chars.AsSpan(l.Start, l.Length).CopyTo(bigger.AsSpan(to));
            l.Start = to;
            to += l.Length;
        }
        chars = bigger;
        charStart = 0;
        wrapped = false;
        return to;
    }

    // The line as an entry; one kept as characters gets a string of its own for each read.
    private LogEntry Entry(in Line l) => new(l.Type, l.Text ?? new string(chars, l.Start, l.Length), l.StackTrace, l.Frame);

    private ReadOnlySpan<char> Message(in Line l) => l.Text is { } text ? text : chars.AsSpan(l.Start, l.Length);

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public List<LogEntry> Lines
    {
        get
        {
            lock (gate)
            {
                var result = new List<LogEntry>(count);
                for (int i = 0; i < count; i++) result.Add(Entry(in ring[(oldest + i) % ring.Length]));
                return result;
            }
        }
    }

    /// <summary>A copy of at most the <paramref name="count"/> newest lines, oldest first.</summary>
    public List<LogEntry> Latest(int count)
    {
        lock (gate)
        {
            int n = Math.Clamp(count, 0, this.count);
            var result = new List<LogEntry>(n);
            for (int i = this.count - n; i < this.count; i++) result.Add(Entry(in ring[(oldest + i) % ring.Length]));
            return result;
        }
    }

    public bool Contains(string fragment, LogType? type = null)
    {
        lock (gate)
            for (int i = 0; i < count; i++)
            {
                ref var l = ref ring[(oldest + i) % ring.Length];
                if ((type is null || l.Type == type) && Message(l).Contains(fragment, StringComparison.Ordinal)) return true;
            }
        return false;
    }

    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            oldest = count = 0;
            charLines = charStart = charEnd = 0;
            wrapped = false;
            warnings = 0;
            errors = 0;
        }
    }
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var w = entry.Type == LogType.Info ? Console.Out : Console.Error;
        w.WriteLine(Prefix(entry.Type) + entry.Message);
        if (entry.StackTrace is not null && entry.Type == LogType.Exception) w.WriteLine(entry.StackTrace);
    }

    public void Write(LogType type, ReadOnlySpan<char> message, int frame)
    {
        var w = type == LogType.Info ? Console.Out : Console.Error;
        // The console's writer locks itself for each call; holding it across both keeps the line whole.
        lock (w)
        {
            w.Write(Prefix(type));
            w.WriteLine(message);
        }
    }

    private static string Prefix(LogType type) => type switch { LogType.Warning => "warning: ", LogType.Error => "error: ", LogType.Exception => "exception: ", _ => "" };
}
