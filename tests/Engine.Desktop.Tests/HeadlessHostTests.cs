/*
 * Runs the desktop host without a window for a fixed number of frames, then checks the exit code,
 * the counters, the screenshot callback and the files left on disk.
 */
namespace Snackwick.Engine.Desktop.Tests;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Headless_runs_frames_without_a_window_and_quitting_writes_preferences()
    {
        var dir = Directory.CreateTempSubdirectory("snackwick-headless-").FullName;
        try
        {
            using var engine = new Engine(new EngineOptions { PersistentDataPath = dir });
            // MaxFrames is what ends the run; Run returns once the twelve frames are done.
            using var host = new DesktopHost(engine, new HostOptions { Headless = true, MaxFrames = 12, Width = 300, Height = 500 });
            PlayerPrefs.SetInt("runs", 1);
            // Nullable so that a callback that never ran also fails: Assert.False rejects null as
            // well as true.
            bool? shot = null;
            host.RequestScreenshot(Path.Combine(dir, "x.png"), ok => shot = ok);

            Assert.Equal(0, host.Run());

            Assert.Null(host.Renderer);
            Assert.Equal(12, host.FramesRun);
            Assert.Equal(12, engine.Clock.frameCount);
            Assert.Equal(300, engine.Screen.width);
            Assert.False(shot);
            Assert.True(engine.IsQuitting);
            // The folder was created empty, so a file in it now was written during this test.
            Assert.NotEmpty(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
