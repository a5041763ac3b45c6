using Snackwick.App.Autoplay;

namespace Snackwick.App.Tests;

/// <summary>The scripted player in a headless run of the real game: it buys through the screen and the report says what it did.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "snackwick-autoplay-test-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_greedy_player_buys_through_the_panel_and_the_report_lists_its_purchases()
    {
        RunReport report;
        Dictionary<string, int> taps;
        using (var host = new GameHost(new AppOptions { Headless = true, Seconds = 130, DataDir = data, Autoplay = "greedy", Seed = 3 }))
        {
            report = host.Run();
            Dictionary<string, int>? found = null;
            host.Engine.Run(() => found = Snackwick.Engine.Object.FindObjectOfType<AutoPlayer>()!.Taps);
            taps = found!;
        }
        var progress = Assert.IsType<ProgressReport>(report.Sections["progress"]);
        Assert.Equal("greedy", progress.Strategy);
        int bought = progress.Purchases.Values.Sum(k => k.Count);
        Assert.True(bought >= 10, $"{bought} purchases");
        // Every purchase came from a tap on its card: the player has no other way in.
        foreach (var (kind, made) in progress.Purchases) Assert.InRange(made.Count, 1, taps.GetValueOrDefault(kind));
        Assert.InRange(progress.Purchases.Values.SelectMany(k => k.Seconds).Min(), 0, 15);
        Assert.Equal(2, progress.Minutes.Count);
        Assert.Equal(report.Coins, progress.Coins);
        Assert.Equal(0.0, progress.LocationsOpened[0].Second);
        Assert.Null(progress.LocationsOpened[2].Second);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        // Offline and with consent decided: adverts, downloads and the identifier's answer arrive when
        // threads and loopback HTTP let them, which no seed decides.
        List<(string Kind, double Second)> Run(int seed)
        {
            var dir = data + "-" + seed + "-" + Guid.NewGuid().ToString("N")[..4];
            try
            {
                // Consent decided before: no notice whose moment hangs on the identifier plugin's thread.
                Directory.CreateDirectory(dir);
                var decided = string.Join(",", new[] { "PrivacyPolicy", "Analytics", "Profiling", "AdvertisingIdentifier", "Over16YearsOld" }
                    .Select(t => $"\"consent_status_{t}\":{{\"t\":\"i\",\"v\":1}}"));
                File.WriteAllText(Path.Combine(dir, "prefs.json"), "{" + decided + "}");
                using var host = new GameHost(new AppOptions { Headless = true, Seconds = 60, DataDir = dir, Autoplay = "tapper", Seed = seed, Offline = true });
                var p = Assert.IsType<ProgressReport>(host.Run().Sections["progress"]);
                return p.Purchases.SelectMany(k => k.Value.Seconds.Select(s => (k.Key, s))).OrderBy(x => x.s).ToList();
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        var first = Run(7);
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(7));
    }
}
