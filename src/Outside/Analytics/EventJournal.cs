using System.Text;
using System.Text.Json;
using Snackwick.Engine;
using Snackwick.Outside.Publisher;

namespace Snackwick.Outside.Analytics;

/// <summary>
/// The durable journal of one analytics source: every received event is appended as one JSON line to
/// "&lt;source&gt;.jsonl" in the journal folder before anything else happens to it, and sent in batches to the
/// publisher server's ingest. A batch counts as delivered only when the server answered 200 with its
/// "accepted" count; the byte offset up to which lines are delivered lives in "&lt;source&gt;.ack", replaced
/// atomically after each delivery, so a restart sends exactly the lines after it and nothing delivered is
/// sent again (a crash between the answer and the replace re-posts ids the server already holds, which it
/// accepts without storing twice). Posts run on a worker thread; their results come back through the
/// engine's main-thread queue, and every state change happens there. Failed posts are retried with a
/// doubling delay up to <see cref="EventJournalSettings.MaxAttempts"/>; then the journal rests until a new
/// event arrives or the next start. Unreadable lines (a write torn by a crash) are skipped and counted.
/// </summary>
public sealed class EventJournal
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Snackwick.Engine.Engine engine;
    private readonly Func<EventJournalSettings> settings;
    private readonly PublisherAddress publisher;
    private readonly List<Entry> pending = new();
    private long ackedOffset;
    private long fileLength;
    private bool needsLineBreak;
    private bool sending;
    private bool resting;
    private int attempts;
    private double nextSendAt = double.PositiveInfinity;

    /// <summary>One journal line not yet delivered: its text (null when unreadable) and the file offset just after it.</summary>
    private readonly record struct Entry(string? Line, long End);

    internal EventJournal(Snackwick.Engine.Engine engine, string source, string folder, Func<EventJournalSettings> settings)
    {
        this.engine = engine;
        this.settings = settings;
        publisher = PublisherAddress.For(engine);
        Source = source;
        FilePath = Path.Combine(folder, source + ".jsonl");
        AckPath = Path.Combine(folder, source + ".ack");
        Load(folder);
    }

    /// <summary>The source name written into every event ("firebase", "facebook", ...).</summary>
    public string Source { get; }

    public string FilePath { get; }

    public string AckPath { get; }

    /// <summary>Events appended in this run.</summary>
    public int Received { get; private set; }

    /// <summary>Events the server acknowledged, over every run of this install.</summary>
    public long Acknowledged { get; private set; }

    /// <summary>Journal lines not yet acknowledged (including unreadable ones waiting to be skipped).</summary>
    public int Pending => pending.Count;

    /// <summary>Unreadable lines skipped so far in this run.</summary>
    public int Skipped { get; private set; }

    /// <summary>Posts that failed in this run.</summary>
    public int FailedPosts { get; private set; }

    /// <summary>A post is on its way.</summary>
    public bool IsSending => sending;

    /// <summary>The reason of the last failed post, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>Appends an event; it is on disk when this returns (unless the disk refused it, which is logged). Main thread.</summary>
    public void Append(string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        string line = AnalyticsEvent.ToJsonLine(Guid.NewGuid(), engine.Clock.Now.ToUniversalTime(), Source, name, parameters);
        var bytes = Encoding.UTF8.GetBytes((needsLineBreak ? "\n" : "") + line + "\n");
        try
        {
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(bytes);
                stream.Flush();
            }
            fileLength += bytes.Length;
            needsLineBreak = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still sent in this run; it only misses the restart guarantee.
            Debug.LogWarning("Analytics journal '" + Source + "': could not write an event: " + e.Message);
        }
        pending.Add(new Entry(line, fileLength));
        Received++;
        if (resting)
        {
            resting = false;
            attempts = 0;
        }
        if (!sending) nextSendAt = Math.Min(nextSendAt, Now + settings().BatchDelaySeconds);
    }

    private double Now => engine.Clock.realtimeSinceStartupAsDouble;

    /// <summary>Starts the next post when one is due. Called once per frame by <see cref="EventJournals"/>.</summary>
    internal void Tick()
    {
        if (sending || pending.Count == 0 || Now < nextSendAt) return;
        Send();
    }

    // Apart from Tick: the post's captured state is allocated on entry to the method that captures it,
    // so it would cost every frame, not only the frames that send.
    private void Send()
    {
        var options = settings();
        int count = Math.Min(Math.Max(1, options.BatchSize), pending.Count);
        var lines = pending.Take(count).Where(e => e.Line is not null).Select(e => e.Line!).ToList();
        if (lines.Count == 0)
        {
            Acknowledge(count, 0);
            return;
        }
        sending = true;
        nextSendAt = double.PositiveInfinity;
        string url = publisher.Resolve(options.Endpoint);
        string body = "{\"events\":[" + string.Join(",", lines) + "]}";
        var timeout = TimeSpan.FromSeconds(Math.Max(0.1, options.RequestTimeoutSeconds));
        var main = engine.MainThread;
        _ = Task.Run(async () =>
        {
            var result = await Post(url, body, timeout).ConfigureAwait(false);
            main.Post(() => OnPosted(count, lines.Count, result));
        });
    }

    private readonly record struct PostResult(int Status, string? Body, string? Error);

    private static async Task<PostResult> Post(string url, string body, TimeSpan timeout)
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await Http.PostAsync(new Uri(url), content, cts.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new PostResult((int)response.StatusCode, text, null);
        }
        catch (OperationCanceledException) { return new PostResult(0, null, "timed out"); }
        catch (HttpRequestException e) { return new PostResult(0, null, e.Message); }
        catch (UriFormatException e) { return new PostResult(0, null, e.Message); }
        catch (InvalidOperationException e) { return new PostResult(0, null, e.Message); }
    }

    private void OnPosted(int count, int events, PostResult result)
    {
        sending = false;
        string? problem = result.Error;
        if (problem is null && result.Status != 200) problem = "HTTP " + result.Status;
        if (problem is null && !HasAcceptedCount(result.Body)) problem = "answer without an accepted count";
        if (problem is null)
        {
            Acknowledge(count, events);
            return;
        }
        FailedPosts++;
        LastError = problem;
        attempts++;
        var options = settings();
        if (attempts >= Math.Max(1, options.MaxAttempts))
        {
            resting = true;
            nextSendAt = double.PositiveInfinity;
            Debug.LogWarning("Analytics journal '" + Source + "': " + pending.Count + " events kept for later, the ingest failed " + attempts + " times: " + problem);
            return;
        }
        double delay = Math.Min(options.FirstRetrySeconds * Math.Pow(2, attempts - 1), options.MaxRetrySeconds);
        nextSendAt = Now + delay;
    }

    private static bool HasAcceptedCount(string? body)
    {
        if (string.IsNullOrEmpty(body)) return false;
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("accepted", out var accepted)
                && accepted.ValueKind == JsonValueKind.Number;
        }
        catch (JsonException) { return false; }
    }

    private void Acknowledge(int count, int events)
    {
        long end = pending[count - 1].End;
        pending.RemoveRange(0, count);
        ackedOffset = Math.Max(ackedOffset, end);
        Acknowledged += events;
        attempts = 0;
        LastError = null;
        WriteAck();
        if (pending.Count > 0) nextSendAt = Now;
    }

    private void WriteAck()
    {
        string tmp = AckPath + ".tmp";
        try
        {
            var json = "{\"offset\":" + ackedOffset + ",\"acknowledged\":" + Acknowledged + "}";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(json));
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, AckPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not fatal: the next start re-posts these ids and the server keeps each one once.
            Debug.LogWarning("Analytics journal '" + Source + "': could not record the delivered offset: " + e.Message);
        }
    }

    private void Load(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Analytics journal '" + Source + "': no journal folder: " + e.Message);
            return;
        }
        ReadAck();
        byte[] data;
        try { data = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Analytics journal '" + Source + "': could not read the journal: " + e.Message);
            return;
        }
        fileLength = data.Length;
        if (ackedOffset > data.Length) ackedOffset = 0; // the journal was replaced: everything in it is new
        needsLineBreak = data.Length > 0 && data[^1] != (byte)'\n';
        int start = (int)ackedOffset;
        while (start < data.Length)
        {
            int nl = Array.IndexOf(data, (byte)'\n', start);
            int stop = nl < 0 ? data.Length : nl;
            long end = nl < 0 ? data.Length : nl + 1;
            if (stop > start)
            {
                string text = Encoding.UTF8.GetString(data, start, stop - start).Trim();
                pending.Add(new Entry(IsEventLine(text) ? text : null, end));
                if (!IsEventLine(text)) Skipped++;
            }
            start = (int)end;
        }
        if (pending.Count > 0) nextSendAt = Now;
    }

    private void ReadAck()
    {
        try
        {
            if (!File.Exists(AckPath)) return;
            using var doc = JsonDocument.Parse(File.ReadAllText(AckPath));
            if (doc.RootElement.TryGetProperty("offset", out var offset) && offset.TryGetInt64(out var o) && o >= 0) ackedOffset = o;
            if (doc.RootElement.TryGetProperty("acknowledged", out var count) && count.TryGetInt64(out var c) && c >= 0) Acknowledged = c;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Starting over is safe: the server keeps each id once.
            Debug.LogWarning("Analytics journal '" + Source + "': unreadable delivery record, sending the journal again: " + e.Message);
            ackedOffset = 0;
        }
    }

    private static bool IsEventLine(string text)
    {
        if (text.Length == 0 || text[0] != '{') return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("id", out _);
        }
        catch (JsonException) { return false; }
    }
}
