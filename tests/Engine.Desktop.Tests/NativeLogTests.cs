using Raylib_cs;

namespace Snackwick.Engine.Desktop.Tests;

[Collection("window")]
public sealed class NativeLogTests
{
    [Fact]
    public void Warnings_while_watched_are_kept_for_the_error_message_and_only_then()
    {
        if (!NativeLog.Supported) return;
        NativeLog.Use(TraceLogLevel.Error);
        try
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "before the watch");
            NativeLog.BeginWatch();
            Raylib.TraceLog(TraceLogLevel.Info, "an info line");
            Raylib.TraceLog(TraceLogLevel.Error, "X11: Failed to open display :77");
            for (int i = 0; i < 9; i++) Raylib.TraceLog(TraceLogLevel.Warning, $"warning {i}");
            NativeLog.EndWatch();
            Raylib.TraceLog(TraceLogLevel.Warning, "after the watch");
            // The first eight warnings and errors of the watch, in order (the first is usually the cause); nothing from outside it.
            Assert.Equal("X11: Failed to open display :77; warning 0; warning 1; warning 2; warning 3; warning 4; warning 5; warning 6", NativeLog.Problems());
        }
        finally { NativeLog.EndWatch(); }
    }
}
