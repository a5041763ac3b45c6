/*
 * Serves HTTP on a loopback port from a background task, so that analytics posts can be answered
 * and inspected inside the test process. The constructor picks a port and starts the loop; a test
 * queues failure codes, points its client at the base URL and then reads the recorded ids and
 * batches. The loop handles one request at a time, which keeps the records in arrival order, while
 * concurrent collections let the test thread read them as it runs. Disposing stops the listener,
 * and that ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Kestro.Tests.Support;

/// <summary>
/// A loopback analytics ingest speaking the publisher server's wire format: it keeps every posted event
/// id (each stored once, as the real server does) and answers with the queued status codes first, then 200.
/// </summary>
public sealed class FakeIngest : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<int> statuses = new();
    private readonly Task loop;

    public FakeIngest()
    {
        Port = FreePort();
        BaseUrl = "http://127.0.0.1:" + Port;
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl { get; }

    /// <summary>Every id posted, in arrival order, with repeats.</summary>
    public ConcurrentQueue<string> PostedIds { get; } = new();

    /// <summary>Each accepted post's events as JSON objects.</summary>
    public ConcurrentQueue<List<JsonElement>> Batches { get; } = new();

    /// <summary>
    /// Counts requests of any path and status before the body is read, so a post can be counted
    /// before its ids appear. It is a field because Interlocked needs a reference to it.
    /// </summary>
    public int Posts;

    public void FailNext(params int[] codes)
    {
        foreach (var c in codes) statuses.Enqueue(c);
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw one of these, which is how the
            // loop ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref Posts);
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            // One code is used up per request whatever its path: after FailNext(500, 503) the
            // answers are 500, 503, then 200.
            int status = statuses.TryDequeue(out var s) ? s : 200;
            string answer = "{}";
            if (status == 200 && context.Request.Url!.AbsolutePath == "/api/analytics")
            {
                using var doc = JsonDocument.Parse(body);
                // Clones outlive the parsed document, which is disposed at the end of this block.
                var events = doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.Clone()).ToList();
                foreach (var e in events) PostedIds.Enqueue(e.GetProperty("id").GetString()!);
                Batches.Enqueue(events);
                answer = "{\"accepted\":" + events.Count + "}";
            }
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(answer);
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    /// <summary>
    /// The listener's prefix needs a concrete port, so a temporary socket on port 0 has the system
    /// choose one and then frees it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
