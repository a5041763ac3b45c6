using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Kestro.Tests.Support;

/// <summary>
/// A loopback impression server speaking the publisher's impression protocol: POST of one JSON record to
/// "send-data/ironsource/v1" (or "send-data/v1"), answered {"status":"ok"}. It stores a record once per
/// ("auctionId", "event_timestamp"), so a re-post is answered ok without a second copy. Faults: queued
/// status codes or answer bodies, used first.
/// </summary>
public sealed class FakeImpressionServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<(int Status, string? Body)> faults = new();
    private readonly HashSet<string> keys = new();
    private readonly Task loop;

    public FakeImpressionServer()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        BaseUrl = "http://127.0.0.1:" + port;
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>Every post as (path, record), in arrival order, with repeats.</summary>
    public ConcurrentQueue<(string Path, JsonElement Record)> Posts { get; } = new();

    /// <summary>Records kept, once each, in arrival order.</summary>
    public ConcurrentQueue<JsonElement> Stored { get; } = new();

    public void Fail(int status, int times = 1)
    {
        for (int i = 0; i < times; i++) faults.Enqueue((status, null));
    }

    public void Answer(string body) => faults.Enqueue((200, body));

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            string path = context.Request.Url!.AbsolutePath;
            var (status, answer) = faults.TryDequeue(out var f) ? f : (200, null);
            if (status == 200 && answer is null && path is "/send-data/ironsource/v1" or "/send-data/v1")
            {
                var record = JsonDocument.Parse(body).RootElement.Clone();
                Posts.Enqueue((path, record));
                string key = record.GetProperty("auctionId").ToString() + "|" + record.GetProperty("event_timestamp").GetString();
                lock (keys) if (keys.Add(key)) Stored.Enqueue(record);
                answer = "{\"status\":\"ok\"}";
            }
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(answer ?? "{\"status\":\"error\",\"message\":\"unavailable\"}");
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
