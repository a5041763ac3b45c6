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

    private (JsonObject Report, int Seed) Run(int? seed)
    {
        var data = Path.Combine(Path.GetTempPath(), "snackwick-seed-test-" + Guid.NewGuid().ToString("N")[..8]);
        folders.Add(data);
        using var host = new GameHost(new AppOptions { Headless = true, Seconds = 20, TimeScale = 3, Seed = seed, DataDir = data });
        var report = host.Run();
        var json = JsonNode.Parse(report.ToJson())!.AsObject();
        // Wall-clock measurements of the run itself are not part of what it did.
        json.Remove("realSeconds");
        json.Remove("firstUncoveredMs");
        // Nor are the downloads from the publisher server (assets, cross-promotion prefetch), which end on the network's time.
        json.Remove("crossPromo");
        json.Remove("assets");
        return (json, report.Seed);
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_give_the_same_report()
    {
        var (first, seed) = Run(1234);
        var (second, _) = Run(1234);

        Assert.Equal(1234, seed);
        Assert.True(first["coins"]!.GetValue<int>() > 0, first.ToJsonString());
        Assert.Equal(first.ToJsonString(), second.ToJsonString());
    }

    [Fact]
    public void Without_a_seed_the_report_names_the_one_taken()
    {
        var (report, seed) = Run(null);
        Assert.Equal(seed, report["seed"]!.GetValue<int>());
    }
}
