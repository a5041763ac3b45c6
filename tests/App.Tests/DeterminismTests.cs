using System.Diagnostics;
using System.Text.Json.Nodes;
using Snackwick.App;

namespace Snackwick.App.Tests;

public sealed class DeterminismTests : IDisposable
{
    private readonly List<string> folders = new();

    public void Dispose()
    {
        foreach (var f in folders)
        {
            try { Directory.Delete(f, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private string Folder()
    {
        var data = Path.Combine(Path.GetTempPath(), "snackwick-seed-test-" + Guid.NewGuid().ToString("N")[..8]);
        folders.Add(data);
        return data;
    }

    /// <summary>The game's parts of the report of a run of the built app.</summary>
    private async Task<JsonObject> RunApp(string arguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Snackwick.App.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{app}\" {arguments} --report --offline --data \"{Folder()}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(0, p.ExitCode);
        var text = await stdout;
        var full = JsonNode.Parse(text[text.IndexOf('{')..])!.AsObject();
        // What the game did; wall-clock figures and the outside services' parts (downloads, adverts and
        // analytics over loopback HTTP, which finish when the network lets them) are not the game's own.
        var json = new JsonObject();
        foreach (var key in GameParts)
            if (full[key] is { } value) json[key] = value.DeepClone();
        return json;
    }

    private static readonly string[] GameParts =
        ["frames", "seed", "gameSeconds", "savedLevel", "coins", "scenesLoaded", "worldDigest", "firstUncoveredFrame", "progress", "savedOnDisk"];

    [Fact]
    public async Task Two_headless_runs_with_one_seed_inputs_and_time_scale_give_the_same_report()
    {
        const string args = "--headless --seconds 20 --time-scale 3 --seed 1234";
        var runs = await Task.WhenAll(RunApp(args), RunApp(args));

        Assert.Equal(1234, runs[0]["seed"]!.GetValue<int>());
        Assert.True(runs[0]["coins"]!.GetValue<int>() > 0, runs[0].ToJsonString());
        // Separate processes: nothing shared but the seed (string hashes, thread timing and physics workers differ).
        Assert.Equal(runs[0].ToJsonString(), runs[1].ToJsonString());
    }

    [Fact]
    public void Without_a_seed_the_report_names_the_one_taken()
    {
        using var host = new GameHost(new AppOptions { Headless = true, Frames = 30, DataDir = Folder() });
        var report = host.Run();
        Assert.Equal(host.Engine.Seed, report.Seed);
    }
}
