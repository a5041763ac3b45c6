using System.Globalization;

namespace Snackwick.Engine;

/// <summary>
/// The characters of a log line, built in a buffer its owner keeps (and reuses for every line it logs),
/// so a line made of pieces costs no string: <c>line.Clear().Append("Step ").Append(n); Debug.Log(line.Span);</c>.
/// The buffer grows only for a line longer than any before. One thread at a time.
/// </summary>
public sealed class LogLine
{
    private char[] chars;
    private int length;

    public LogLine(int capacity = 128) => chars = new char[Math.Max(16, capacity)];

    /// <summary>The line so far; valid until the next change.</summary>
    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    public int Length => length;

    public LogLine Clear()
    {
        length = 0;
        return this;
    }

    public LogLine Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
        return this;
    }

    public LogLine Append(char c)
    {
        Ensure(1);
        chars[length++] = c;
        return this;
    }

    /// <summary>Appends a whole number as <c>ToString()</c> writes it under the invariant culture.</summary>
    public LogLine Append(long value)
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, default, CultureInfo.InvariantCulture)) Ensure(chars.Length);
        length += written;
        return this;
    }

    public override string ToString() => new(chars, 0, length);

    private void Ensure(int more)
    {
        if (length + more <= chars.Length) return;
        Array.Resize(ref chars, Math.Max(chars.Length * 2, length + more));
    }
}
