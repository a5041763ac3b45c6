using System.Diagnostics;
using System.Text.Json;
using Snackwick.Engine;

namespace Snackwick.Bench.GameSpine;

/// <summary>
/// The game spine's figures: how long the built app takes from process start to the first frame that
/// shows level 1 uncovered (headless, and in the window when a display is there), and what one
/// throttled save of the default tree costs.
/// </summary>
public static class GameBench
{
    private const int StartRuns = 5;

    public static void Run()
    {
        Console.WriteLine("== game spine");
        StartUp(headless: true);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) StartUp(headless: false);
        else Console.WriteLine("start-up in the window: skipped (no DISPLAY; run under xvfb-run)");
        ThrottledSave();
    }

    private static void StartUp(bool headless)
    {
        var app = AppBuild();
        if (!File.Exists(app))
        {
            Console.WriteLine($"start-up: {app} is missing (build the bench project)");
            return;
        }
        var times = new List<double>();
        for (int i = 0; i < StartRuns; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "snackwick-bench-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                var args = $"\"{app}\" {(headless ? "--headless " : "")}--frames 240 --report --data \"{data}\"";
                var psi = new ProcessStartInfo("dotnet", args) { RedirectStandardOutput = true, RedirectStandardError = true };
                using var p = Process.Start(psi)!;
                string output = p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                using var doc = JsonDocument.Parse(output[output.IndexOf('{')..]);
                double ms = doc.RootElement.GetProperty("firstUncoveredMs").GetDouble();
                if (ms >= 0) times.Add(ms);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or KeyNotFoundException)
            {
                Console.WriteLine($"start-up run {i + 1} gave no report ({e.Message})");
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        if (times.Count == 0) { Console.WriteLine("start-up: no run reached an uncovered level"); return; }
        times.Sort();
        string where = headless ? "headless" : "window";
        Console.WriteLine($"start-up ran {app}");
        Console.WriteLine($"start-up to first uncovered frame of level 1 ({where}, {times.Count} runs): median {times[times.Count / 2]:F0} ms, best {times[0]:F0} ms{(headless ? " (goal < 1000 ms)" : ", fader animations in real time")}");
    }

    // The app as its own build leaves it (precompiled images beside the IL, as `dotnet run` starts it); the
    // copy beside the bench carries the other projects' plain IL, so it is only the fallback.
    private static string AppBuild()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Snackwick.App.dll");
        var configuration = typeof(GameBench).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyConfigurationAttribute), false)
            .OfType<System.Reflection.AssemblyConfigurationAttribute>().FirstOrDefault()?.Configuration ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Snackwick.sln"))) continue;
            var own = Path.Combine(dir.FullName, "src", "App", "bin", configuration, "net10.0", "Snackwick.App.dll");
            return File.Exists(own) ? own : beside;
        }
        return beside;
    }

    private static void ThrottledSave()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var save = new GameObject("Save").AddComponent<SaveLoadSystem>();
        var coins = save.Data.Game.Coins;
        const int warmup = 2000, n = 20000;
        for (int i = 0; i < warmup; i++) OneSave(save, coins, i);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) OneSave(save, coins, warmup + i);
        sw.Stop();
        Console.WriteLine($"one throttled save of the default tree (serialise + store under \"Data\"): {sw.Elapsed.TotalMilliseconds * 1000 / n:F2} µs");
    }

    // A change outside a window writes at once; closing the window again keeps every iteration a real write.
    private static void OneSave(SaveLoadSystem save, StoredValue<int> coins, int i)
    {
        coins.Value = i + 1;
        save.StopAllRoutines();
        save.delay = 0f;
    }
}
