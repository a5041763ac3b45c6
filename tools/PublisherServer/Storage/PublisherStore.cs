using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Snackwick.PublisherServer.Storage;

/// <summary>
/// The server's records in one SQLite file (WAL). Writes go through one writer connection that commits
/// whatever has queued up as one transaction (one failing write does not undo its neighbours); a write's task completes only after its transaction has committed, which is
/// what lets an endpoint answer 200 knowing the row survives a killed server. Reads use their own pooled
/// connections and never wait for the writer.
/// </summary>
internal sealed partial class PublisherStore : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly string connectionString;
    private readonly SqliteConnection writerConnection;
    private readonly StoreWriter writer;
    private readonly Channel<WriteItem> queue = Channel.CreateUnbounded<WriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writerLoop;
    private readonly Task checkpointLoop;
    private readonly CancellationTokenSource closing = new();

    private PublisherStore(string path)
    {
        Path = path;
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 10 }.ToString();
        writerConnection = new SqliteConnection(connectionString);
        writerConnection.Open();
        // NORMAL in WAL mode: a commit is in the operating system's hands when it returns, so a killed
        // process loses nothing it committed; only a power cut can take the last commits.
        Pragma("journal_mode = WAL");
        Pragma("synchronous = NORMAL");
        Pragma("busy_timeout = 5000");
        Pragma("foreign_keys = ON");
        // Checkpoints run beside the writer (below), not inside whichever commit crosses the threshold.
        Pragma("wal_autocheckpoint = 0");
        Schema.Upgrade(writerConnection);
        writer = new StoreWriter(writerConnection);
        writerLoop = Task.Run(WriteLoopAsync);
        checkpointLoop = Task.Run(CheckpointLoopAsync);
    }

    /// <summary>Opens (creating or upgrading) the database at <paramref name="path"/>.</summary>
    public static PublisherStore Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return new PublisherStore(path);
    }

    public string Path { get; }

    /// <summary>Queues <paramref name="work"/> for the writer; the task ends once its transaction is committed.</summary>
    public Task<T> WriteAsync<T>(Func<StoreWriter, T> work)
    {
        var item = new WriteItem<T>(work);
        if (!queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(PublisherStore));
        return item.Task;
    }

    /// <summary>A fresh read connection (pooled); the caller disposes it.</summary>
    public SqliteConnection OpenRead()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private void Pragma(string text)
    {
        using var cmd = writerConnection.CreateCommand();
        cmd.CommandText = "PRAGMA " + text;
        cmd.ExecuteNonQuery();
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<WriteItem>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item)) batch.Add(item);
            RunBatch(batch);
        }
    }

    // A batch first runs as one plain transaction; only when one of its writes fails is it rolled back and
    // run again with a savepoint per write, so that the failing write fails alone. Writes are plain inserts
    // that can run twice without harm, since the first run was rolled back.
    private void RunBatch(List<WriteItem> batch)
    {
        try
        {
            if (!TryRun(batch, isolated: false)) TryRun(batch, isolated: true);
        }
        catch (SqliteException e)
        {
            foreach (var item in batch) item.Fail(e);
        }
        finally
        {
            writer.Transaction = null;
        }
        foreach (var item in batch) item.Complete();
    }

    private bool TryRun(List<WriteItem> batch, bool isolated)
    {
        using var tx = writerConnection.BeginTransaction();
        writer.Transaction = tx;
        foreach (var item in batch)
        {
            if (isolated) tx.Save("w");
            try
            {
                item.Run(writer);
                if (isolated) tx.Release("w");
            }
            catch (Exception e)
            {
                if (!isolated)
                {
                    tx.Rollback();
                    return false;
                }
                tx.Rollback("w");
                tx.Release("w");
                item.Fail(e);
            }
        }
        tx.Commit();
        return true;
    }

    /// <summary>
    /// Copies the log back into the database twice a second on its own connection. PASSIVE never waits
    /// for the writer or the readers; it copies what it can and the rest goes next time.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        try
        {
            while (true)
            {
                await Task.Delay(500, closing.Token).ConfigureAwait(false);
                try { cmd.ExecuteNonQuery(); }
                catch (SqliteException) { }
            }
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop.ConfigureAwait(false);
        await closing.CancelAsync().ConfigureAwait(false);
        await checkpointLoop.ConfigureAwait(false);
        closing.Dispose();
        writer.Dispose();
        writerConnection.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private abstract class WriteItem
    {
        public abstract void Run(StoreWriter writer);
        public abstract void Fail(Exception e);
        public abstract void Complete();
    }

    private sealed class WriteItem<T>(Func<StoreWriter, T> work) : WriteItem
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? error;

        public Task<T> Task => done.Task;

        public override void Run(StoreWriter writer) => result = work(writer);

        public override void Fail(Exception e) => error ??= e;

        public override void Complete()
        {
            if (error is not null) done.TrySetException(error);
            else done.TrySetResult(result!);
        }
    }
}

/// <summary>The writer connection as the write delegates see it: cached prepared statements inside the open transaction.</summary>
internal sealed class StoreWriter : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    public StoreWriter(SqliteConnection connection) => this.connection = connection;

    internal SqliteTransaction? Transaction { get; set; }

    /// <summary>Runs <paramref name="sql"/> with named values ("$name"); returns the number of changed rows.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] values) => Prepare(sql, values).ExecuteNonQuery();

    /// <summary>Runs <paramref name="sql"/> and returns the first column of the first row.</summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] values) => Prepare(sql, values).ExecuteScalar();

    public long LastInsertRowId() => Convert.ToInt64(Prepare("SELECT last_insert_rowid()", []).ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);

    private SqliteCommand Prepare(string sql, (string Name, object? Value)[] values)
    {
        if (!commands.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            commands[sql] = cmd;
        }
        cmd.Transaction = Transaction;
        foreach (var (name, value) in values)
        {
            var p = cmd.Parameters.Contains(name) ? cmd.Parameters[name] : cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
            p.Value = value ?? DBNull.Value;
        }
        return cmd;
    }

    public void Dispose()
    {
        foreach (var cmd in commands.Values) cmd.Dispose();
        commands.Clear();
    }
}
