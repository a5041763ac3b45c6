using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Snackwick.PublisherServer;

namespace Snackwick.ImpressionProbe;

/// <summary>
/// The impression durability probe. The parent runs the publisher server in-process with half of the
/// impression posts failing, and starts the "game": a child process with a headless engine and the
/// impression tracker, which tracks numbered impressions until it has tracked them all and its queue is
/// empty. The parent kills the child (SIGKILL) twice on the way, at set counts of stored records, and
/// starts it again on the same data folder. At the end every record must be on the server exactly once,
/// in the order it was tracked.
///
/// dotnet run --project tools/ImpressionProbe -- [impressions] [failure share] [folder]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "child") return Game.Run(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
        int total = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        double failShare = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 0.5;
        string root = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "mediation-impression-probe");
        return Parent(total, failShare, root).GetAwaiter().GetResult();
    }

    private static async Task<int> Parent(int total, double failShare, string root)
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        string serverData = Path.Combine(root, "server"), gameData = Path.Combine(root, "game");
        Directory.CreateDirectory(serverData);
        Directory.CreateDirectory(gameData);
        await using var server = await PublisherServer.PublisherServer.StartAsync(new PublisherServerOptions
        {
            DataDirectory = serverData, Port = 0, Creatives = CreativeMaking.OnDemand,
        });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
        // Half the posts answer 500 (nothing stored); every post takes a few milliseconds, so kills land mid-post too.
        string faults = "{\"impressions\":{\"status\":500,\"statusProbability\":" + failShare.ToString(CultureInfo.InvariantCulture) + ",\"delayMs\":4}}";
        (await http.PostAsync("/admin/faults", new StringContent(faults, Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
        Console.WriteLine($"impression probe: {total} impressions, {failShare:P0} of posts fail, server {server.BaseAddress}");

        var clock = Stopwatch.StartNew();
        int[] killAt = { total * 3 / 10, total * 65 / 100 };
        int runs = 0, kills = 0;
        int exitCode = -1;
        int failedPosts = 0;
        int resent = 0;
        while (runs < 3)
        {
            runs++;
            using var child = StartChild(gameData, server.BaseAddress, total);
            string last = "";
            child.OutputDataReceived += (_, e) => { if (e.Data is { } line) last = line; };
            void Tally() => failedPosts += FailedPosts(last);
            child.BeginOutputReadLine();
            bool killed = false;
            while (!child.HasExited)
            {
                await Task.Delay(20);
                if (kills < killAt.Length && Stored(server.DatabasePath).Count >= killAt[kills])
                {
                    child.Kill();
                    child.WaitForExit();
                    Tally();
                    kills++;
                    killed = true;
                    var storedNow = Stored(server.DatabasePath);
                    var queued = QueuedOnDisk(gameData);
                    int already = queued.Count(storedNow.Contains);
                    resent += already;
                    Console.WriteLine($"  run {runs}: killed (SIGKILL) with {storedNow.Count} stored; the game's last status: {last}");
                    Console.WriteLine($"         its queue on disk: {queued.Count} records, {already} of them already stored (the server was answering, or the removal was not flushed yet): sent again after the restart");
                    break;
                }
                if (clock.Elapsed > TimeSpan.FromMinutes(10)) { child.Kill(); Console.WriteLine("  gave up after 10 minutes"); return 2; }
            }
            if (killed) continue;
            child.WaitForExit();
            Tally();
            exitCode = child.ExitCode;
            Console.WriteLine($"  run {runs}: exited with {exitCode}; {last}");
            break;
        }

        var stored = Stored(server.DatabasePath);
        var expected = Enumerable.Range(0, total).Select(Id).ToList();
        int duplicates = stored.Count - stored.Distinct().Count();
        bool inOrder = stored.SequenceEqual(expected);
        int missing = expected.Except(stored).Count();
        Console.WriteLine($"stored {stored.Count} records: {stored.Distinct().Count()} distinct, {duplicates} duplicates, {missing} missing, in tracking order: {(inOrder ? "yes" : "no")}");
        Console.WriteLine($"failed posts seen by the game (500 answers): {failedPosts}; records sent again after a kill and kept once by the server: {resent}; kills: {kills}; game runs: {runs}; wall time {clock.Elapsed.TotalSeconds:0.0} s");
        bool ok = exitCode == 0 && inOrder && kills == 2;
        Console.WriteLine(ok ? "PASS: every record exactly once, in order" : "FAIL");
        return ok ? 0 : 1;
    }

    // The game's status line counts the failed posts of its run (the last line before a kill misses at most a few).
    private static int FailedPosts(string status)
    {
        var m = System.Text.RegularExpressions.Regex.Match(status, "failed posts this run (\\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>The auction ids in the game's stored impression queue (its preference file), first to last.</summary>
    private static List<string> QueuedOnDisk(string gameData)
    {
        var file = Path.Combine(gameData, "data", "prefs.json");
        if (!File.Exists(file)) return new List<string>();
        using var prefs = JsonDocument.Parse(File.ReadAllText(file));
        if (!prefs.RootElement.TryGetProperty("MP_IMP_LIST", out var entry)) return new List<string>();
        using var queue = JsonDocument.Parse(entry.GetProperty("v").GetString()!);
        return queue.RootElement.EnumerateArray().Select(r => r.GetProperty("auctionId").GetString()!).ToList();
    }

    internal static string Id(int n) => "probe-" + n.ToString("D5", CultureInfo.InvariantCulture);

    private static Process StartChild(string data, string url, int total)
    {
        string self = typeof(Program).Assembly.Location;
        string host = Environment.ProcessPath!;
        var info = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(self);
        foreach (var a in new[] { "child", data, url, total.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static List<string> Stored(string database)
    {
        using var c = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT body FROM impressions WHERE accepted = 1 ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var ids = new List<string>();
        while (reader.Read())
        {
            using var doc = JsonDocument.Parse(reader.GetString(0));
            ids.Add(doc.RootElement.GetProperty("auctionId").GetString()!);
        }
        return ids;
    }

}
