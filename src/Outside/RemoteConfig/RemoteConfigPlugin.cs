using System.Net;
using System.Text.Json;
using Snackwick.Engine;

namespace Snackwick.Outside.RemoteConfig;

/// <summary>
/// Remote parameters fetched over HTTP from the publisher server (a JSON object of texts, with an ETag).
/// A fetch within the minimum interval of the last successful one serves the kept values without asking
/// the server. The activated values, their ETag and the last fetch time are kept in
/// "remote_config.json" of the persistent data folder, so they survive restarts and serve while the
/// network is down. Every callback comes from a worker thread; a fault of any kind ends in
/// <see cref="IRemoteConfigListener.FetchFailed"/> with <see cref="LastError"/> set, never in an exception.
/// One per engine; thread-safe.
/// </summary>
public sealed class RemoteConfigPlugin : IEngineSystem, IDisposable
{
    public const string FileName = "remote_config.json";

    private readonly object gate = new();
    private readonly string path;
    private readonly HttpClient http;
    private IRemoteConfigListener? listener;
    private long minimumFetchIntervalSeconds = 3600;
    private Stored stored = Stored.Empty;
    private bool loaded;
    private int fetching;

    private RemoteConfigPlugin(string persistentDataPath)
    {
        path = Path.Combine(persistentDataPath, FileName);
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public static RemoteConfigPlugin For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<RemoteConfigPlugin>() is { } existing) return existing;
        var created = new RemoteConfigPlugin(engine.Paths.PersistentData);
        engine.AddSystem(created);
        return created;
    }

    /// <summary>The address fetched; set before <see cref="Fetch"/>.</summary>
    public string Url { get; set; } = string.Empty;

    /// <summary>How long a fetch may take before it fails.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The time source of the interval check (UTC); the caller's clock, read on the calling thread.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public RemoteConfigFetchOutcome LastOutcome { get; private set; }

    /// <summary>Why the last fetch failed, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>How many requests reached the network (tests).</summary>
    public int RequestCount => Volatile.Read(ref requestCount);
    private int requestCount;

    public void RegisterListener(IRemoteConfigListener proxy) => listener = proxy;

    /// <summary>Loads the kept values and reports <see cref="IRemoteConfigListener.InitializeSucceeded"/>.</summary>
    public void Initialize(long minimumFetchInterval)
    {
        Interlocked.Exchange(ref minimumFetchIntervalSeconds, Math.Max(0, minimumFetchInterval));
        Run("RemoteConfigPlugin.Initialize", () =>
        {
            lock (gate) EnsureLoaded();
            listener?.InitializeSucceeded();
        });
    }

    /// <summary>Fetches (or serves the kept values within the interval) and reports success or failure.</summary>
    public void Fetch()
    {
        var now = UtcNow();
        if (Interlocked.Exchange(ref fetching, 1) == 1)
        {
            // One request at a time; a second call waits for nothing and learns the result with the first.
            return;
        }
        string url = Url;
        var timeout = Timeout;
        Run("RemoteConfigPlugin.Fetch", () =>
        {
            bool ok;
            try
            {
                ok = FetchNow(url, timeout, now);
            }
            finally
            {
                Volatile.Write(ref fetching, 0);
            }
            if (ok) listener?.FetchSucceeded();
            else listener?.FetchFailed();
        });
    }

    /// <summary>The activated values.</summary>
    public IReadOnlyList<RemoteConfigEntry> GetConfigEntries()
    {
        lock (gate)
        {
            EnsureLoaded();
            return stored.values.Select(p => new RemoteConfigEntry(p.Key, p.Value)).ToList();
        }
    }

    private bool FetchNow(string url, TimeSpan timeout, DateTime now)
    {
        Stored current;
        lock (gate)
        {
            EnsureLoaded();
            current = stored;
        }
        long interval = Interlocked.Read(ref minimumFetchIntervalSeconds);
        if (current.fetchedAtUtc is { } last && now >= last && now - last < TimeSpan.FromSeconds(interval))
            return Finish(RemoteConfigFetchOutcome.FromCache, null);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Finish(RemoteConfigFetchOutcome.Failed, "no valid address configured: '" + url + "'");

        Interlocked.Increment(ref requestCount);
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (!string.IsNullOrEmpty(current.etag)) request.Headers.TryAddWithoutValidation("If-None-Match", current.etag);
            using var response = http.Send(request, HttpCompletionOption.ResponseContentRead, cancel.Token);
            if (response.StatusCode == HttpStatusCode.NotModified)
            {
                Keep(current with { fetchedAtUtc = now });
                return Finish(RemoteConfigFetchOutcome.FromCache, null);
            }
            if (response.StatusCode != HttpStatusCode.OK)
                return Finish(RemoteConfigFetchOutcome.Failed, "HTTP " + (int)response.StatusCode);
            using var stream = response.Content.ReadAsStream(cancel.Token);
            using var reader = new StreamReader(stream);
            string body = reader.ReadToEnd();
            if (!TryParse(body, out var values, out var problem))
                return Finish(RemoteConfigFetchOutcome.Failed, "malformed answer: " + problem);
            string? etag = response.Headers.ETag?.ToString();
            Keep(new Stored(values, etag, now));
            return Finish(RemoteConfigFetchOutcome.Fetched, null);
        }
        catch (OperationCanceledException)
        {
            return Finish(RemoteConfigFetchOutcome.Failed, "timed out after " + timeout.TotalSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Finish(RemoteConfigFetchOutcome.Failed, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>A JSON object whose every value is a text; anything else is refused.</summary>
    public static bool TryParse(string body, out Dictionary<string, string> values, out string? problem)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not an object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    problem = "value of '" + property.Name + "' is not a text";
                    values.Clear();
                    return false;
                }
                values[property.Name] = property.Value.GetString() ?? string.Empty;
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            values.Clear();
            return false;
        }
    }

    private bool Finish(RemoteConfigFetchOutcome outcome, string? error)
    {
        lock (gate)
        {
            LastOutcome = outcome;
            LastError = error;
        }
        return outcome != RemoteConfigFetchOutcome.Failed;
    }

    private void Keep(Stored next)
    {
        lock (gate)
        {
            stored = next;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                string temp = path + ".tmp";
                File.WriteAllText(temp, JsonSerializer.Serialize(next));
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)) is { values: not null } read) stored = read;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
    }

    private static void Run(string name, Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = name };
        thread.Start();
    }

    public void Dispose() => http.Dispose();

    private sealed record Stored(Dictionary<string, string> values, string? etag, DateTime? fetchedAtUtc)
    {
        public static readonly Stored Empty = new(new Dictionary<string, string>(), null, null);
    }
}
