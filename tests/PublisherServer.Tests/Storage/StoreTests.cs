/*
 * Tests PublisherStore on a database file without HTTP, and the check of the schema version when a
 * server starts. xUnit creates a new instance for each test, so each one gets a fresh folder from
 * the constructor and loses it in Dispose. Results are read through separate connections, after
 * the store has been disposed.
 */
using Microsoft.Data.Sqlite;
using Snackwick.PublisherServer.Storage;

namespace Snackwick.PublisherServer.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snackwick-publisher-store-" + Guid.NewGuid().ToString("N"));

    public StoreTests() => Directory.CreateDirectory(folder);

    private string Db => Path.Combine(folder, "publisher.db");

    private long Scalar(string sql)
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    [Fact]
    public async Task A_failing_write_fails_alone_and_its_batch_neighbours_are_committed()
    {
        var store = PublisherStore.Open(Db);
        var writes = new List<Task>();
        for (int i = 0; i < 50; i++)
        {
            int n = i;
            // Write 25 inserts a row and then throws, so its row has to be rolled back while the
            // other 49 stay. No write is awaited inside the loop, which lets them queue up and
            // share a batch.
            writes.Add(n == 25
                ? store.WriteAsync<int>(w =>
                {
                    w.Execute("INSERT INTO tracking_hits (received_at, kind, app, query) VALUES ('t', 'click', 'half', '')");
                    throw new InvalidOperationException("broken write");
                })
                : store.AddTrackingHitAsync("impression", "app" + n, null, ""));
        }
        var failed = await Assert.ThrowsAsync<InvalidOperationException>(() => writes[25]);
        Assert.Equal("broken write", failed.Message);
        await Task.WhenAll(writes.Where((_, i) => i != 25));
        // Disposed before counting, so the store has finished with the file when Scalar opens it.
        await store.DisposeAsync();

        Assert.Equal(49, Scalar("SELECT COUNT(*) FROM tracking_hits"));
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM tracking_hits WHERE app = 'half'"));
    }

    [Fact]
    public async Task A_new_database_gets_the_current_schema_and_WAL()
    {
        await (PublisherStore.Open(Db)).DisposeAsync();
        Assert.Equal(Schema.Version, Scalar("PRAGMA user_version"));
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file, so a new connection reports it even though
        // the store is closed.
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_at_start()
    {
        using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA user_version = {Schema.Version + 1}";
            cmd.ExecuteNonQuery();
        }
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => PublisherServer.StartAsync(RunningServer.Options(folder)));
        Assert.Contains("newer", e.Message);
    }

    public void Dispose()
    {
        // Pooled connections keep the file open after they are closed. Clearing the pools releases
        // it so that the folder can be deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
