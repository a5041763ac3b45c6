using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

/// <summary>Lines logged as characters: the same text everywhere a string line goes, kept in order, no garbage.</summary>
public sealed class LogTests
{
    // Lines of many lengths, some as strings and some as characters (from a slice of a larger buffer
    // written over afterwards), through rings small enough to wrap, drop and grow many times: now and then
    // a line longer than the whole character ring, or lines about a third of it, so that a new line often
    // just fits (or just does not) in front of the oldest.
    [Theory]
    [InlineData(1, 50, 90, true)]
    [InlineData(3, 3000, 1400, false)]
    [InlineData(5, 3000, 1100, false)]
    [InlineData(40, 400, 90, true)]
    [InlineData(400, 900, 90, true)]
    public void The_ring_keeps_the_newest_lines_with_their_texts_types_and_frames(int capacity, int lines, int longest, bool huge)
    {
        var sink = new CaptureSink(capacity);
        var expected = new List<LogEntry>();
        var random = new Random(capacity);
        var buffer = new char[6000];
        for (int i = 0; i < lines; i++)
        {
            // Mostly short lines, now and then one longer than the whole character ring.
            int length = huge && random.Next(8) == 0 ? random.Next(3000, 5000) : random.Next(0, longest);
            var text = $"{i}:" + new string((char)('a' + i % 26), length);
            var type = (LogType)(i % 4);
            if (i % 3 == 0) sink.Write(new LogEntry(type, text, null, i));
            else
            {
                text.CopyTo(buffer.AsSpan(7));
                sink.Write(type, buffer.AsSpan(7, text.Length), i);
                Array.Fill(buffer, '#');
            }
            expected.Add(new LogEntry(type, text, null, i));
            // Read after every line: a line written over the kept ones shows before it is dropped.
            if (capacity <= 40) Assert.Equal(expected.TakeLast(capacity), sink.Lines);
        }
        var kept = expected.TakeLast(capacity).ToList();
        Assert.Equal(kept, sink.Lines);
        Assert.Equal(kept.TakeLast(5), sink.Latest(5));
        Assert.Equal(expected.Count(e => e.Type == LogType.Warning), sink.WarningCount);
        Assert.Equal(expected.Count(e => e.Type is LogType.Error or LogType.Exception), sink.ErrorCount);
        var last = kept[^1];
        Assert.True(sink.Contains(last.Message, last.Type));
        Assert.False(sink.Contains("#")); // the caller's buffer, written over after each line
    }

    // Three lines kept, as characters, in a ring of 4,096: lengths that exactly fit (or miss by one) at
    // the end, in front of the oldest after wrapping, and between the newest and the oldest once wrapped.
    [Theory]
    [InlineData(1500, 1500, 1096, 1500)]
    [InlineData(1500, 1500, 1096, 1501)]
    [InlineData(1500, 1500, 1097, 1500)]
    [InlineData(1500, 1500, 1096, 700, 2300, 10)]
    [InlineData(1500, 1500, 1096, 700, 2301, 10)]
    [InlineData(1500, 1500, 1096, 0, 0, 1500, 3000)]
    public void Lines_that_just_fit_or_just_miss_keep_their_texts(params int[] lengths)
    {
        var sink = new CaptureSink(3);
        var expected = new List<string>();
        for (int i = 0; i < lengths.Length; i++)
        {
            var text = new string((char)('a' + i), lengths[i]);
            sink.Write(LogType.Info, text.AsSpan(), i);
            expected.Add(text);
            Assert.Equal(expected.TakeLast(3), sink.Lines.Select(l => l.Message));
        }
    }

    [Fact]
    public void A_character_line_reaches_every_sink_and_handler_with_its_text()
    {
        using var e = new Engine(new EngineOptions());
        var plain = new StringSink();
        e.Log.AddSink(plain);
        var heard = new List<LogEntry>();
        e.Log.Logged += heard.Add;
        e.StepFrames(3);
        var line = new LogLine(16).Append("Journal '").Append("firebase").Append("': ").Append(-12).Append(' ').Append(long.MaxValue);
        Debug.LogWarning(line.Span);
        line.Clear().Append("overwritten");

        const string text = "Journal 'firebase': -12 9223372036854775807";
        var entry = new LogEntry(LogType.Warning, text, null, 3);
        Assert.Equal([entry], plain.Lines);
        Assert.Equal([entry], heard);
        Assert.Equal(entry, e.Log.Capture.Lines[^1]);
        Assert.Equal(1, e.Log.Capture.WarningCount);

        e.Log.RemoveSink(plain);
        Debug.Log("after".AsSpan());
        Assert.Single(plain.Lines);
        Assert.True(e.Log.Capture.Contains("after", LogType.Info));
    }

    [Fact]
    public void Logging_characters_makes_no_garbage_once_the_ring_has_room()
    {
        using var e = new Engine(new EngineOptions { LogCapacity = 50 });
        var line = new LogLine();
        void LogOne(int i) => Debug.Log(line.Clear().Append("Analytics - Playtime:").Append(i).Span);
        for (int i = 0; i < 200; i++) LogOne(i); // the ring has wrapped many times
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) LogOne(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Analytics - Playtime:499", e.Log.Capture.Lines[^1].Message);
    }

    // A sink that only takes whole entries: character lines reach it as strings.
    private sealed class StringSink : ILogSink
    {
        public readonly List<LogEntry> Lines = new();
        public void Write(in LogEntry entry) => Lines.Add(entry);
    }
}
