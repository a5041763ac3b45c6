/*
 * Measures how fast a publisher server, started in this process on a temporary data directory,
 * acknowledges impression posts. An unmeasured round of posts goes first, then the timed round, in
 * which each client fills its own latency array. The arrays are merged into percentiles, and the
 * accepted rows are counted in the database while the server is still up. Clients, server and
 * directory are then taken down in that order, even when a post fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Snackwick.PublisherServer;

namespace Snackwick.Bench.Publisher;

/// <summary>
/// Impression posts per second on loopback from 8 concurrent clients, each waiting for its answer before the
/// next post (as the SDK's queue does), every record committed before its 200. Prints throughput and the
/// latency spread, then checks that the database holds exactly the acknowledged records.
/// </summary>
internal static class PublisherBench
{
    private const int Clients = 8;
    private const int WarmUpPerClient = 500;
    /// <summary>
    /// With 8 clients this makes 48,000 timed posts; the 4,000 warm-up posts bring the rows
    /// expected in the database to 52,000.
    /// </summary>
    private const int PostsPerClient = 6_000;

    /// <summary>
    /// Blocks until the run is over; `GetResult` rethrows the first failure itself rather than
    /// wrapped in an `AggregateException`.
    /// </summary>
    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        // A new name for each run means an empty database, which the row count at the end relies
        // on.
        string data = Path.Combine(Path.GetTempPath(), "snackwick-publisher-bench-" + Guid.NewGuid().ToString("N"));
        var server = await PublisherServer.PublisherServer.StartAsync(new PublisherServerOptions { DataDirectory = data, Creatives = CreativeMaking.OnDemand });
        // One connection per client keeps the number of connections at `Clients`, and skipping the
        // proxy keeps the traffic on loopback.
        var clients = Enumerable.Range(0, Clients)
            .Select(_ => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, UseProxy = false }) { BaseAddress = new Uri(server.BaseAddress) })
            .ToArray();
        try
        {
            await Task.WhenAll(clients.Select((c, i) => PostManyAsync(c, i, 0, WarmUpPerClient, null)));
            var latencies = new long[Clients][];
            var watch = Stopwatch.StartNew();
            // Numbering starts where the warm-up stopped, at 500, so no auction id is sent twice.
            // Each array is created before its client starts and is written by that client alone,
            // so no lock is needed.
            await Task.WhenAll(clients.Select((c, i) => PostManyAsync(c, i, WarmUpPerClient, PostsPerClient, latencies[i] = new long[PostsPerClient])));
            double seconds = watch.Elapsed.TotalSeconds;

            var all = latencies.SelectMany(l => l).Select(t => t * 1000.0 / Stopwatch.Frequency).OrderBy(x => x).ToArray();
            // Takes the value at rank q of the sorted list: for 48,000 values p99 reads index
            // 47,520. The `Min` keeps q = 1 inside the array.
            double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
            int total = Clients * PostsPerClient;
            long stored = CountRows(server.DatabasePath);
            Console.WriteLine($"publisher: {Clients} clients × {PostsPerClient:N0} impression posts on loopback ({Environment.ProcessorCount} cores), each committed before its 200");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {total / seconds,10:N0} posts/s   ({total:N0} in {seconds:0.00} s; goal ≥ 5,000/s)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  latency p50 {P(0.50):0.000} ms   p90 {P(0.90):0.000} ms   p99 {P(0.99):0.000} ms   max {all[^1]:0.000} ms   (goal p99 ≤ 10 ms)"));
            Console.WriteLine($"  rows in the database: {stored:N0} of {Clients * (WarmUpPerClient + PostsPerClient):N0} acknowledged {(stored == Clients * (WarmUpPerClient + PostsPerClient) ? "(all there)" : "(MISSING ROWS)")}");
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            await server.StopAsync();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Sends `count` posts one after another, numbered from `first`. Warm-up passes null for
    /// `latencies` and records nothing; otherwise the array must hold at least `count` entries.
    /// </summary>
    private static async Task PostManyAsync(HttpClient client, int clientIndex, int first, int count, long[]? latencies)
    {
        for (int i = 0; i < count; i++)
        {
            int n = first + i;
            // With `$$`, single braces are literal JSON and double braces insert values. Client 3
            // at n = 500 sends auction `bench-3-500`, instance 3 (500 % 7) and timestamp
            // 1766500500.
            string body = string.Create(CultureInfo.InvariantCulture,
                $$"""{"auctionId":"bench-{{clientIndex}}-{{n}}","adUnit":"rewarded_video","country":"US","ab":"A","segmentName":"","placement":"Income","adNetwork":"unity","instanceName":"Bidding","instanceId":"{{n % 7}}","revenue":0.0123,"precision":"BID","lifetimeRevenue":1.5,"encryptedCPM":"","conversionValue":null,"ad_mediation":"IronSource","app_id":"com.tolvane.snackwick","appsflyer_id":"1766500000000-1234567","server_version":"v1","event_timestamp":"{{1766500000 + n}}","request_timestamp":"{{1766500000 + n}}"}""");
            // The clock starts after the body text is built and is read once the whole answer has
            // arrived, before it is checked.
            long start = Stopwatch.GetTimestamp();
            using var response = await client.PostAsync("/send-data/ironsource/v1", new StringContent(body, Encoding.UTF8, "application/json"));
            string answer = await response.Content.ReadAsStringAsync();
            if (latencies is not null) latencies[i] = Stopwatch.GetTimestamp() - start;
            // Any other answer throws, which fails the whole run through `Task.WhenAll`, so the
            // printed figures cover acknowledged posts only.
            if (answer != """{"status":"ok"}""") throw new InvalidOperationException($"unexpected answer {(int)response.StatusCode}: {answer}");
        }
    }

    private static long CountRows(string path)
    {
        // Without pooling, disposing the connection really closes the file, so this reader does
        // not hold it open when the directory is deleted.
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM impressions WHERE accepted = 1";
        // `COUNT(*)` gives one row with a 64-bit integer even for an empty table, so neither the
        // cast nor the `!` can fail on a null.
        return (long)cmd.ExecuteScalar()!;
    }
}
