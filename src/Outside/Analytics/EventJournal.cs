using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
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
    // Room for a session's worth of undelivered events (an offline player's first hour or so), so the
    // queue does not grow while the game runs.
    private const int PendingAhead = 128;
    private readonly List<Entry> pending = new(PendingAhead);
    // The line of the warning after the last failed attempt, built without a string.
    private readonly LogLine warning = new(256);
    private long ackedOffset;
    private long fileLength;
    private bool needsLineBreak;
    private bool sending;
    private bool resting;
    private int attempts;
    private double nextSendAt = double.PositiveInfinity;

    /// <summary>
    /// One journal line not yet delivered: where its UTF-8 text sits in <see cref="lines"/> (length -1 when
    /// the line is unreadable) and the file offset just after it.
    /// </summary>
    private readonly record struct Entry(int At, int Length, long End)
    {
        public bool Readable => Length >= 0;
    }

    // The UTF-8 text of the pending lines, in order: kept, so an event adds no string to the journal.
    private byte[] lines = new byte[PendingAhead * 128];
    private int linesEnd;

    private void AddPending(ReadOnlySpan<byte> line, bool readable, long end)
    {
        if (!readable)
        {
            pending.Add(new Entry(linesEnd, -1, end));
            return;
        }
        if (lines.Length - linesEnd < line.Length) Array.Resize(ref lines, Math.Max(lines.Length * 2, linesEnd + line.Length));
        line.CopyTo(lines.AsSpan(linesEnd));
        pending.Add(new Entry(linesEnd, line.Length, end));
        linesEnd += line.Length;
    }

    private ReadOnlySpan<byte> LineOf(Entry e) => lines.AsSpan(e.At, e.Length);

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
        // The line is written as UTF-8 into a kept buffer, with its line breaks, appended to the file from
        // there and kept among the pending lines as bytes.
        var text = lineBuffer ??= new ArrayBufferWriter<byte>(512);
        text.ResetWrittenCount();
        if (needsLineBreak) Put(text, "\n");
        int at = text.WrittenCount;
        if (lineWriter is null) lineWriter = new Utf8JsonWriter(text);
        else lineWriter.Reset(text);
        AnalyticsEvent.Write(lineWriter, Guid.NewGuid(), engine.Clock.Now.ToUniversalTime(), Source, name, parameters);
        int lineEnd = text.WrittenCount;
        Put(text, "\n");
        var bytes = text.WrittenSpan;
        try
        {
            (journalFile ??= new AppendingFile(FilePath)).Append(bytes);
            fileLength += bytes.Length;
            needsLineBreak = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still sent in this run; it only misses the restart guarantee.
            Debug.LogWarning("Analytics journal '" + Source + "': could not write an event: " + e.Message);
        }
        AddPending(text.WrittenSpan[at..lineEnd], readable: true, fileLength);
        Received++;
        if (resting)
        {
            resting = false;
            attempts = 0;
        }
        if (!sending) nextSendAt = Math.Min(nextSendAt, Now + settings().BatchDelaySeconds);
    }

    private AppendingFile? journalFile;
    private ArrayBufferWriter<byte>? lineBuffer;
    private Utf8JsonWriter? lineWriter;

    private double Now => engine.Clock.realtimeSinceStartupAsDouble;

    /// <summary>Starts the next post when one is due. Called once per frame by <see cref="EventJournals"/>.</summary>
    internal void Tick()
    {
        if (sending || pending.Count == 0 || Now < nextSendAt) return;
        Send();
    }

    // Apart from Tick, so that Tick itself stays free of the send's locals.
    private void Send()
    {
        var options = settings();
        int count = Math.Min(Math.Max(1, options.BatchSize), pending.Count);
        int events = 0;
        for (int i = 0; i < count; i++) if (pending[i].Readable) events++;
        if (events == 0)
        {
            Acknowledge(count, 0);
            return;
        }
        sending = true;
        nextSendAt = double.PositiveInfinity;
        var post = batch ??= new Batch(this);
        post.Count = count;
        post.Events = events;
        post.Url = Url(options.Endpoint);
        post.Timeout = TimeSpan.FromSeconds(Math.Max(0.1, options.RequestTimeoutSeconds));
        // The body, {"events":[line,line,...]}, in UTF-8 in the batch's kept buffer.
        var body = post.Body;
        body.ResetWrittenCount();
        Put(body, "{\"events\":[");
        bool first = true;
        for (int i = 0; i < count; i++)
        {
            if (!pending[i].Readable) continue;
            if (!first) Put(body, ",");
            first = false;
            body.Write(LineOf(pending[i]));
        }
        Put(body, "]}");
        ThreadPool.UnsafeQueueUserWorkItem(post, preferLocal: false);
    }

    private static void Put(ArrayBufferWriter<byte> to, string text)
    {
        int n = Encoding.UTF8.GetBytes(text, to.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length)));
        to.Advance(n);
    }

    // The resolved ingest address, kept while neither the configured one nor the server's address changes.
    private string? urlFor, urlBase, url;

    private string Url(string endpoint)
    {
        var at = publisher.BaseUrl;
        if (url is null || !ReferenceEquals(endpoint, urlFor) || !ReferenceEquals(at, urlBase))
        {
            url = publisher.Resolve(endpoint);
            urlFor = endpoint;
            urlBase = at;
        }
        return url;
    }

    private Batch? batch;

    /// <summary>
    /// The one post of this journal in flight: its body and address, written on the main thread before it
    /// is queued; run on a pool thread, which also reads the answer; its outcome handed back on the main
    /// thread through the engine's queue. Kept, so a send makes no garbage on the main thread.
    /// </summary>
    private sealed class Batch(EventJournal owner) : IThreadPoolWorkItem
    {
        private static readonly SendOrPostCallback Posted = state => ((Batch)state!).Done();

        public readonly ArrayBufferWriter<byte> Body = new(4096);
        public string Url = "";
        public TimeSpan Timeout;
        public int Count, Events;
        public string? Error;

        void IThreadPoolWorkItem.Execute() => _ = Run();

        private async Task Run()
        {
            Error = await Post(Url, Body.WrittenMemory, Timeout).ConfigureAwait(false);
            owner.engine.MainThread.Post(Posted, this);
        }

        private void Done() => owner.OnPosted(Count, Events, Error);
    }

    /// <summary>Posts a batch; null when the ingest took it, else why not.</summary>
    private static async Task<string?> Post(string url, ReadOnlyMemory<byte> body, TimeSpan timeout)
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var content = new ReadOnlyMemoryContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var response = await Http.PostAsync(new Uri(url), content, cts.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status != 200) return "HTTP " + status;
            return HasAcceptedCount(text) ? null : "answer without an accepted count";
        }
        catch (OperationCanceledException) { return "timed out"; }
        catch (HttpRequestException e) { return e.Message; }
        catch (UriFormatException e) { return e.Message; }
        catch (InvalidOperationException e) { return e.Message; }
    }

    private void OnPosted(int count, int events, string? problem)
    {
        sending = false;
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
            Debug.LogWarning(warning.Clear().Append("Analytics journal '").Append(Source).Append("': ").Append(pending.Count)
                .Append(" events kept for later, the ingest failed ").Append(attempts).Append(" times: ").Append(problem).Span);
            return;
        }
        double delay = Math.Min(options.FirstRetrySeconds * Math.Pow(2, attempts - 1), options.MaxRetrySeconds);
        nextSendAt = Now + delay;
    }

    /// <summary>Whether the ingest's answer is an object with a numeric "accepted" count.</summary>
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
        // The delivered lines' bytes go: the rest move to the front.
        int from = pending.Count > 0 ? pending[0].At : linesEnd;
        if (from > 0)
        {
            lines.AsSpan(from, linesEnd - from).CopyTo(lines);
            linesEnd -= from;
            for (int i = 0; i < pending.Count; i++) pending[i] = pending[i] with { At = pending[i].At - from };
        }
        ackedOffset = Math.Max(ackedOffset, end);
        Acknowledged += events;
        attempts = 0;
        LastError = null;
        WriteAck();
        if (pending.Count > 0) nextSendAt = Now;
    }

    private DurableFile? ackFile;
    private readonly byte[] ackText = new byte[96];

    private void WriteAck()
    {
        try
        {
            // {"offset":N,"acknowledged":M}, formatted into a kept buffer.
            var text = ackText.AsSpan();
            int n = 0;
            "{\"offset\":"u8.CopyTo(text);
            n += 10;
            ackedOffset.TryFormat(text[n..], out int w, default, CultureInfo.InvariantCulture);
            n += w;
            ",\"acknowledged\":"u8.CopyTo(text[n..]);
            n += 16;
            Acknowledged.TryFormat(text[n..], out w, default, CultureInfo.InvariantCulture);
            n += w;
            text[n++] = (byte)'}';
            (ackFile ??= new DurableFile(AckPath)).Write(text[..n]);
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
                bool readable = IsEventLine(text);
                AddPending(readable ? Encoding.UTF8.GetBytes(text) : [], readable, end);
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
