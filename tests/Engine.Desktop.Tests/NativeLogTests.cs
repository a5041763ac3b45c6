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
            for (int i = 0; i < 8; i++) Raylib.TraceLog(TraceLogLevel.Warning, $"warning {i}");
            Raylib.TraceLog(TraceLogLevel.Error, "X11: Failed to open display :77");
            NativeLog.EndWatch();
            Raylib.TraceLog(TraceLogLevel.Warning, "after the watch");
            // The last six warnings and errors of the watch, oldest first; nothing from outside it.
            Assert.Equal("warning 3; warning 4; warning 5; warning 6; warning 7; X11: Failed to open display :77", NativeLog.RecentProblems());
        }
        finally { NativeLog.EndWatch(); }
    }
}
