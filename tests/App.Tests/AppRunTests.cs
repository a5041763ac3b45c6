/*
 * Runs the game headless from start to exit and checks the report and the save it leaves. One test
 * hosts it in this process through GameHost; the others start the built app with dotnet, read the
 * JSON report from its standard output and check the exit code. Each test works in its own
 * temporary data folder, deleted in Dispose.
 */
using System.Diagnostics;
using Snackwick.App;

namespace Snackwick.App.Tests;

public sealed class AppRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a fresh random folder and no
    /// save carries over.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "snackwick-app-test-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A folder that was never created throws DirectoryNotFoundException, which is an
        // IOException, so cleanup does not fail the test.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_headless_run_in_process_reaches_level_one_and_saves_it()
    {
        RunReport report;
        using (var host = new GameHost(new AppOptions { Headless = true, Seconds = 3, DataDir = data }))
            report = host.Run();
        // Three seconds at 60 frames each give 180 frames.
        Assert.Equal(180, report.Frames);
        Assert.Contains("1:Level1", report.ScenesLoaded);
        Assert.InRange(report.FirstUncoveredFrame, 1, 180);
        Assert.Equal(1, report.SavedLevel);
        Assert.Equal(0, report.Errors);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.Equal("initialized", report.Core?.State);
        Assert.True(report.Core!.ConfigHashValid);
        Assert.Contains("Halcyne.RoutineHostService", report.Core.ServicesInitialized);
    }

    [Fact]
    public async Task The_built_app_runs_headless_and_prints_its_report()
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Snackwick.App.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --headless --seconds 3 --time-scale 2 --report --data \"{data}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, because a child that fills an unread pipe blocks
        // and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(0, p.ExitCode);
        var text = await stdout;
        // Parsing starts at the first brace, so any text printed before the report is skipped.
        var report = RunReport.FromJson(text[text.IndexOf('{')..])!;
        Assert.Equal(180, report.Frames);
        // Time scale changes game time, not the frame count: 180 frames are 3 seconds, doubled to
        // about 6 game seconds.
        Assert.InRange(report.GameSeconds, 5.9, 6.1);
        Assert.Contains("1:Level1", report.ScenesLoaded);
        Assert.True(report.FirstUncoveredFrame > 0);
        Assert.Equal(1, report.SavedLevel);
        Assert.Equal(0, report.Errors);
        var errors = await stderr;
        Assert.True(string.IsNullOrWhiteSpace(errors), errors);
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP
    public async Task A_terminate_or_hang_up_quits_cleanly_with_the_save_flushed(int signal)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Snackwick.App.dll");
        // No limit: the run goes on (paced to real time) until the signal arrives.
        var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --headless --time-scale 4 --report --data \"{data}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var prefs = Path.Combine(data, "prefs.json");
        // The save file appearing shows the game has got far enough to be signalled. If it does
        // not appear within 30 seconds, the cancelled delay throws and fails the test.
        using (var started = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
            while (!File.Exists(prefs)) await Task.Delay(50, started.Token);
        // Lets play go on past the first save, so the coins compared below can differ from what
        // that save held.
        await Task.Delay(1500);
        Assert.Equal(0, Kill(p.Id, signal));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(timeout.Token);
        // The exit code must be 0, so the app has to handle the signal and leave by itself;
        // standard error becomes the failure message.
        Assert.True(p.ExitCode == 0, await stderr);
        var text = await stdout;
        var report = RunReport.FromJson(text[text.IndexOf('{')..])!;
        Assert.True(report.Frames > 0);
        // What the next start would load is what the run ended with.
        var disk = System.Text.Json.JsonDocument.Parse(report.Sections["savedOnDisk"].ToString()!).RootElement;
        Assert.True(disk.GetProperty("present").GetBoolean());
        Assert.Equal(report.Coins, disk.GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// Calls the C library directly to send a chosen signal, so the test needs a Unix-like system.
    /// It returns 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
