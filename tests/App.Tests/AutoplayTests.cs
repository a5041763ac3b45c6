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
        // Offline: no advert takes the player's time, so the count of panel purchases is the player's own.
        using (var host = new GameHost(new AppOptions { Headless = true, Seconds = 130, DataDir = data, Autoplay = "greedy", Seed = 3, Offline = true }))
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

    [Theory]
    [InlineData("privacy choices", "privacy done")] // the settings' privacy choices close with their Done button
    [InlineData("developer tool", "escape")]        // a modal screen is left with Escape, as a keyboard player would
    public void A_screen_opened_over_the_game_is_left_and_play_goes_on(string screen, string leftBy)
    {
        using var host = new GameHost(new AppOptions
        {
            Headless = true, Seconds = 40, DataDir = data, Autoplay = "greedy", Seed = 4, Offline = true,
            PrivacyChoices = screen == "privacy choices", OpenTool = screen == "developer tool" ? "qa" : null,
        });
        var report = host.Run();
        Dictionary<string, int>? taps = null;
        bool anyOpen = true;
        host.Engine.Run(() =>
        {
            taps = Snackwick.Engine.Object.FindObjectOfType<AutoPlayer>()!.Taps;
            anyOpen = Snackwick.Engine.Object.FindObjectsOfType<Mossfern.UI.ModalScreen>().Any(m => m.IsOpen)
                || Snackwick.Engine.Object.FindObjectOfType<Mossfern.UI.PrivacyChoicesUI>()?.IsOpen == true;
        });
        Assert.True(taps!.GetValueOrDefault(leftBy) >= 1, string.Join(", ", taps!));
        Assert.False(anyOpen);
        var progress = Assert.IsType<ProgressReport>(report.Sections["progress"]);
        Assert.True(progress.Purchases.Values.Sum(k => k.Count) >= 5, string.Join(", ", taps!));
    }

    [Fact]
    public async Task The_same_seed_plays_the_same_game()
    {
        // Two processes of the built app, offline, with consent decided: adverts, downloads and the
        // identifier's answer arrive when threads and loopback HTTP let them, which no seed decides; and
        // two games in one process share its thread pools.
        async Task<string> Run(int seed)
        {
            var dir = data + "-" + seed + "-" + Guid.NewGuid().ToString("N")[..4];
            try
            {
                Directory.CreateDirectory(dir);
                // Consent is kept in the framework's local data store.
                var decided = string.Join(",", new[] { "PrivacyPolicy", "Analytics", "Profiling", "Over16YearsOld" }.Select(t => $"\"consent_status_{t}\":1"));
                Directory.CreateDirectory(Path.Combine(dir, "Data"));
                File.WriteAllText(Path.Combine(dir, "Data", "local.json"), "{" + decided + "}");
                var app = Path.Combine(AppContext.BaseDirectory, "Snackwick.App.dll");
                var psi = new System.Diagnostics.ProcessStartInfo("dotnet",
                    $"\"{app}\" --headless --seconds 60 --offline --autoplay tapper --seed {seed} --report --data \"{dir}\"")
                { RedirectStandardOutput = true, RedirectStandardError = true };
                using var p = System.Diagnostics.Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
                await p.WaitForExitAsync(timeout.Token);
                Assert.Equal(0, p.ExitCode);
                var text = await stdout;
                var progress = System.Text.Json.Nodes.JsonNode.Parse(text[text.IndexOf('{')..])!["progress"]!;
                Assert.Null(progress["taps"]?["privacy accept"]);   // the decided consent holds: no notice
                return progress["purchases"]!.ToJsonString();
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        var runs = await Task.WhenAll(Run(7), Run(7));
        Assert.Contains("seconds", runs[0], StringComparison.Ordinal);
        Assert.Equal(runs[0], runs[1]);
    }
}
