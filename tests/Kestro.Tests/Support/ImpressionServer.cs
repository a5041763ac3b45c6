/*
 * Hosts a PublisherServer inside the test process and gives tests a blocking way to steer and
 * inspect it. Start prepares the data folder, runs the server on it and wraps the two in an
 * instance; Faults then goes through the server's admin endpoint over HTTP. Stored results are
 * read straight from the server's SQLite database, not from its HTTP answers. Dispose stops the
 * server before deleting the data folder.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Snackwick.PublisherServer;

namespace Kestro.Tests.Support;

/// <summary>The publisher server in-process on port 0 with its own data folder: fault switches by its admin call, stored impressions read from its database.</summary>
public sealed class ImpressionServer : IDisposable
{
    /// <summary>
    /// A fixed path shared between instances, unlike the data folder, so the creative cache can be
    /// reused. Dispose leaves it in place.
    /// </summary>
    private static readonly string SharedCreatives = Path.Combine(Path.GetTempPath(), "snackwick-publisher-test-creatives");
    private readonly HttpClient http;
    private readonly string data;

    private ImpressionServer(PublisherServer server, string data)
    {
        Server = server;
        this.data = data;
        http = new HttpClient { BaseAddress = new Uri(server.BaseAddress), Timeout = TimeSpan.FromSeconds(30) };
    }

    public PublisherServer Server { get; }
    public string BaseUrl => Server.BaseAddress;

    /// <summary>
    /// Without an argument each server gets its own random folder. A folder passed in may already
    /// hold data, and Dispose deletes it as well. Port 0 lets the system choose, so the address is
    /// known only once the server has started.
    /// </summary>
    public static ImpressionServer Start(string? data = null)
    {
        data ??= Path.Combine(Path.GetTempPath(), "kestro-publisher-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        var server = PublisherServer.StartAsync(new PublisherServerOptions
        {
            DataDirectory = data, Port = 0, Creatives = CreativeMaking.OnDemand, CreativeCacheDirectory = SharedCreatives,
        }).GetAwaiter().GetResult();
        return new ImpressionServer(server, data);
    }

    /// <summary>Sets the impression endpoint's faults, e.g. {"status":500} or {"status":500,"statusProbability":0.5}; "{}" clears them.</summary>
    public void Faults(string impressionFaults)
    {
        // The argument is inserted as raw JSON and must be a valid value: {"status":500} is sent
        // as {"impressions":{"status":500}}.
        using var content = new StringContent("{\"impressions\":" + impressionFaults + "}", Encoding.UTF8, "application/json");
        using var response = http.PostAsync("/admin/faults", content).GetAwaiter().GetResult();
        // A refused switch fails the test here instead of letting it run on without the fault.
        response.EnsureSuccessStatusCode();
    }

    /// <summary>The accepted impression records in the order they were stored.</summary>
    public List<JsonElement> Stored() => Query("accepted = 1");

    public List<JsonElement> Rejected() => Query("accepted = 0");

    /// <summary>The path each accepted record was posted to, in order.</summary>
    public List<string> StoredPaths()
    {
        // Read-only mode keeps the test from altering the server's data. With pooling off,
        // disposing the connection really closes the file, which would otherwise stay open and
        // could block the folder's deletion.
        using var c = new SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT path FROM impressions WHERE accepted = 1 ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }

    /// <summary>Names of the analytics events the ingest stored for <paramref name="source"/>, in arrival order.</summary>
    public List<string> AnalyticsNames(string source)
    {
        using var c = new SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM analytics_events WHERE source = $source ORDER BY rowid";
        // Bound as a parameter, so quotes in the source name need no escaping.
        cmd.Parameters.AddWithValue("$source", source);
        using var reader = cmd.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }

    /// <summary>
    /// ToString copes with an id stored as a JSON string or as a number; GetString would throw on a
    /// number.
    /// </summary>
    public List<string> StoredAuctionIds() => Stored().Select(r => r.GetProperty("auctionId").ToString()).ToList();

    /// <summary>
    /// The condition becomes part of the SQL text, so callers pass fixed literals. Each row's body
    /// is parsed and cloned, which makes the returned elements independent of their documents.
    /// </summary>
    private List<JsonElement> Query(string where)
    {
        using var c = new SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT body FROM impressions WHERE " + where + " ORDER BY id";
        using var reader = cmd.ExecuteReader();
        var list = new List<JsonElement>();
        while (reader.Read()) list.Add(JsonDocument.Parse(reader.GetString(0)).RootElement.Clone());
        return list;
    }

    public void Dispose()
    {
        http.Dispose();
        Server.StopAsync().GetAwaiter().GetResult();
        // A file still in use or a denied delete leaves the folder behind without failing the
        // test.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
