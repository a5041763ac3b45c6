using System.Diagnostics;
using Snackwick.App;

namespace Snackwick.App.Tests;

public sealed class AppRunTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "snackwick-app-test-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_headless_run_in_process_reaches_level_one_and_saves_it()
    {
        RunReport report;
        using (var host = new GameHost(new AppOptions { Headless = true, Seconds = 3, DataDir = data }))
            report = host.Run();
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
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(0, p.ExitCode);
        var text = await stdout;
        var report = RunReport.FromJson(text[text.IndexOf('{')..])!;
        Assert.Equal(180, report.Frames);
        Assert.InRange(report.GameSeconds, 5.9, 6.1);
        Assert.Contains("1:Level1", report.ScenesLoaded);
        Assert.True(report.FirstUncoveredFrame > 0);
        Assert.Equal(1, report.SavedLevel);
        Assert.Equal(0, report.Errors);
        var errors = await stderr;
        Assert.True(string.IsNullOrWhiteSpace(errors), errors);
    }
}
