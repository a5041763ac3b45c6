/*
 * Serves scripted HTTP answers on a loopback port so tests can shape a download's timing and its
 * failures. The constructor starts listening and launches AcceptLoop, which hands each connection
 * to its own Serve task; Serve reads the request, counts its path and runs the script stored for
 * it, or answers 404. Drip and Answer build scripts and store them through Route. Register routes
 * before a client asks for them, because the serving tasks read that dictionary without a lock.
 * Dispose cancels the token that the loop and the scripts wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Halcyne.Tests.Fixtures;

/// <summary>
/// A raw HTTP/1.1 server on loopback whose answers are scripted byte by byte: chunked or sized bodies,
/// pauses between pieces, bodies cut short and dropped connections — what a real server does on a bad day.
/// </summary>
public sealed class DripServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port; Url reads the real one from LocalEndpoint, which
    /// is known after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);

    public DripServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public string Url(string path) => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + path;

    /// <summary>Answers <paramref name="path"/> with a script that writes the whole response itself.</summary>
    public void Route(string path, Func<Stream, CancellationToken, Task> script) => routes[path] = script;

    /// <summary>A 200 whose body goes out in <paramref name="pieces"/> with <paramref name="pause"/> before each; chunked when <paramref name="contentLength"/> is null.</summary>
    public void Drip(string path, IReadOnlyList<byte[]> pieces, TimeSpan pause, long? contentLength, bool closeEarly = false, string contentType = "application/octet-stream") =>
        Route(path, async (stream, token) =>
        {
            bool chunked = contentLength == null;
            // The length is sent as given and not compared with the pieces: 100 announced with 60
            // bytes in the pieces gives a body cut short.
            string head = "HTTP/1.1 200 OK\r\nContent-Type: " + contentType + "\r\nConnection: close\r\n"
                + (chunked ? "Transfer-Encoding: chunked\r\n" : "Content-Length: " + contentLength + "\r\n") + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            await stream.FlushAsync(token);
            foreach (var piece in pieces)
            {
                if (pause > TimeSpan.Zero) await Task.Delay(pause, token);
                // Chunk sizes are hexadecimal: a 26-byte piece goes out as "1a", its bytes and a
                // line break. An empty piece would read as the closing zero chunk, so chunked
                // pieces need at least one byte.
                if (chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes(piece.Length.ToString("x") + "\r\n"), token);
                await stream.WriteAsync(piece, token);
                if (chunked) await stream.WriteAsync("\r\n"u8.ToArray(), token);
                await stream.FlushAsync(token);
            }
            // Leaving here omits the closing zero chunk, so a chunked client sees the connection
            // end inside the body.
            if (closeEarly) return;
            if (chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
            await stream.FlushAsync(token);
        });

    /// <summary>A whole answer at once.</summary>
    public void Answer(string path, int status, byte[] body, string contentType = "application/octet-stream") =>
        Route(path, async (stream, token) =>
        {
            string head = "HTTP/1.1 " + status + " Status\r\nContent-Type: " + contentType + "\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            await stream.WriteAsync(body, token);
            await stream.FlushAsync(token);
        });

    /// <summary>How many requests reached <paramref name="path"/>.</summary>
    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                // Counted before the route is looked up, so unknown paths count too, and a hit can
                // show before its answer is complete.
                hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                if (routes.TryGetValue(path, out var script)) await script(stream, stop.Token);
                else await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private static async Task<string> ReadRequestPath(Stream stream)
    {
        var text = new StringBuilder();
        var one = new byte[1];
        while (!text.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && text.Length < 8192)
        {
            if (await stream.ReadAsync(one) == 0) break;
            text.Append((char)one[0]);
        }
        // "GET /a.bin HTTP/1.1" splits into three parts and gives "/a.bin"; a connection closed
        // without data gives one empty part and falls back to "/".
        var first = text.ToString().Split("\r\n")[0].Split(' ');
        return first.Length > 1 ? first[1] : "/";
    }

    public void Dispose()
    {
        // Cancelled before disposal so pending waits end; a later read of stop.Token throws
        // ObjectDisposedException, which the loop and Serve catch.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
