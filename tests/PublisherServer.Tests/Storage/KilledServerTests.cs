/*
 * Runs the server through dotnet as a child process, posts 300 impressions in parallel, kills the
 * process and counts the rows in its database. The address comes from the child's output, as the
 * port is chosen at start. The steps depend on their order: all answers must be in before the
 * kill, and the process must be gone before the file is opened.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Snackwick.PublisherServer.Tests.Storage;

/// <summary>The server as its own process, killed without warning: every record it answered 200 is in the file.</summary>
public sealed partial class KilledServerTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "snackwick-publisher-kill-" + Guid.NewGuid().ToString("N"));

    [GeneratedRegex(@"Publisher server [^:]+: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex AddressLine();

    [Fact]
    public async Task Every_acknowledged_impression_survives_a_kill()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Snackwick.PublisherServer.dll");
        // Its input is a pipe of ours: a child that finds a terminal there may set it up, and a test run in
        // the background would then be stopped by the terminal.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--port", "0", "--data", data, "--creatives-on-demand" }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string? address = null;
        try
        {
            var started = Stopwatch.StartNew();
            while (address is null && started.Elapsed < TimeSpan.FromSeconds(30))
            {
                string? line = await process.StandardOutput.ReadLineAsync();
                // Null means that the child closed its output, usually because it exited. Its
                // error text then goes into the failure message below.
                if (line is null) break;
                if (AddressLine().Match(line) is { Success: true } m) address = m.Groups[1].Value;
            }
            if (address is null) Assert.Fail("the server printed no address: " + await process.StandardError.ReadToEndAsync());

            using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };

            int acknowledged = 0;
            var posts = Enumerable.Range(0, 300).Select(async i =>
            {
                string body = $$"""{"auctionId":"k-{{i}}","ad_mediation":"IronSource","event_timestamp":"1766500000","revenue":0.01}""";
                using var r = await http.PostAsync("/send-data/ironsource/v1", new StringContent(body, Encoding.UTF8, "application/json"));
                // Counts only the exact success body, because a rejected record is answered 200
                // too. The increment is interlocked since the posts may finish on different
                // threads.
                if ((int)r.StatusCode == 200 && await r.Content.ReadAsStringAsync() == """{"status":"ok"}""") Interlocked.Increment(ref acknowledged);
            });
            await Task.WhenAll(posts);
            Assert.Equal(300, acknowledged);
        }
        finally
        {
            // The kill is both the event under test and the cleanup after a failure. It gives the
            // server no chance to write anything on shutdown, so the rows must already be on disk.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        // Opened without read-only mode, so SQLite can recover a write-ahead log that the killed
        // process left behind.
        using var c = new SqliteConnection($"Data Source={Path.Combine(data, "publisher.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM impressions WHERE accepted = 1";
        Assert.Equal(300L, (long)cmd.ExecuteScalar()!);
    }

    public void Dispose()
    {
        try { Directory.Delete(data, true); }
        catch (IOException) { }
    }
}
