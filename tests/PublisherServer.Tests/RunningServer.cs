/*
 * Hosts a real PublisherServer inside the test process for the endpoint and fault tests.
 * StartAsync prepares the data folder, starts the server and wraps it together with an HttpClient.
 * Tests then post and get through the helpers and check storage with Count, which bypasses the
 * server. RestartAsync swaps server and client but keeps the folder, and DisposeAsync ends both
 * and removes the folder if this class chose it.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Snackwick.PublisherServer.Tests;

/// <summary>A server on port 0 in its own temporary data folder, with a client pointed at it.</summary>
internal sealed class RunningServer : IAsyncDisposable
{
    /// <summary>Creatives are the same for every test server, so they are made once per machine.</summary>
    public static readonly string SharedCreatives = Path.Combine(Path.GetTempPath(), "snackwick-publisher-test-creatives");

    /// <summary>
    /// True when StartAsync was given no folder and made up its own. A folder passed in by the
    /// caller is left in place on disposal.
    /// </summary>
    private readonly bool ownsData;

    private RunningServer(PublisherServer server, string data, bool ownsData)
    {
        Server = server;
        DataDirectory = data;
        this.ownsData = ownsData;
        // Redirects are not followed, so a test sees the status the server sent. The address is
        // read from the started server because port 0 lets the system pick a free port.
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(server.BaseAddress), Timeout = TimeSpan.FromSeconds(30) };
    }

    public PublisherServer Server { get; private set; }
    public HttpClient Http { get; private set; }
    public string DataDirectory { get; }
    public string Base => Server.BaseAddress;

    public static async Task<RunningServer> StartAsync(string? settingsJson = null, string? data = null)
    {
        bool owns = data is null;
        data ??= Path.Combine(Path.GetTempPath(), "snackwick-publisher-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Written before the start, because the server reads its settings while starting.
        if (settingsJson is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settingsJson);
        var server = await PublisherServer.StartAsync(Options(data));
        return new RunningServer(server, data, owns);
    }

    public static PublisherServerOptions Options(string data) => new()
    {
        DataDirectory = data, Port = 0, Creatives = CreativeMaking.OnDemand, CreativeCacheDirectory = SharedCreatives,
    };

    /// <summary>Stops the server and starts a new one on the same data folder (a new port).</summary>
    public async Task RestartAsync()
    {
        // The old server has to stop first, as the new one opens the same folder. Read Http and
        // Base again after this call: the old client is disposed and the port has changed.
        await Server.StopAsync();
        Http.Dispose();
        Server = await PublisherServer.StartAsync(Options(DataDirectory));
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(Server.BaseAddress) };
    }

    public Task<HttpResponseMessage> PostAsync(string path, string body) =>
        Http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));

    public async Task<(int Status, string Body)> PostTextAsync(string path, string body)
    {
        using var response = await PostAsync(path, body);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<JsonElement> GetJsonAsync(string path)
    {
        using var response = await Http.GetAsync(path);
        response.EnsureSuccessStatusCode();
        // Clone copies the element out of its JsonDocument, so callers can keep it without holding
        // the document.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>Reads the database directly, as a second process would.</summary>
    public long Count(string table, string where = "1 = 1")
    {
        // Read-only mode keeps the check from altering the data. With pooling off, closing the
        // connection really releases the file, which could otherwise block deletion of the folder.
        using var c = new SqliteConnection($"Data Source={Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Table and condition become part of the SQL as written, so callers can pass a full
        // expression such as "accepted = 1 AND revenue = 0.0125".
        cmd.CommandText = $"SELECT COUNT(*) FROM {table} WHERE {where}";
        return (long)cmd.ExecuteScalar()!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        if (ownsData)
        {
            // Done after the stop, when the server has let go of its files. A file that is still
            // held leaves the folder behind but doesn't fail the test.
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}
