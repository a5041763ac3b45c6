using System.Net;
using System.Net.Sockets;
using Snackwick.Outside.Publisher;
using Snackwick.PublisherServer;

namespace Snackwick.App;

using Engine = Snackwick.Engine.Engine;

/// <summary>
/// The publisher server the app plays against: by default one started in this process on a free loopback
/// port, its records under the data folder's "publisher" folder; an external one with --publisher-url;
/// none with --offline (every client then meets a refused connection).
/// The start never holds up the game: the port is taken and listened on at once (so the address is known
/// before the service core starts, and early calls wait in the socket's backlog), the server itself comes
/// up on a worker, and its creatives are made later in the background.
/// </summary>
internal sealed class EmbeddedPublisher : IDisposable
{
    private readonly Socket? socket;
    private readonly Task<PublisherServer.PublisherServer>? starting;
    private readonly string? baseUrl;

    private EmbeddedPublisher(Socket? socket, Task<PublisherServer.PublisherServer>? starting, string? baseUrl)
    {
        this.socket = socket;
        this.starting = starting;
        this.baseUrl = baseUrl;
    }

    /// <summary>Starts the embedded server (unless the options say otherwise) without waiting for it.</summary>
    public static EmbeddedPublisher Begin(AppOptions options, string persistentData)
    {
        if (options.Offline) return new EmbeddedPublisher(null, null, null);
        if (options.PublisherUrl is { } url) return new EmbeddedPublisher(null, null, url);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(512);
        var serverOptions = new PublisherServerOptions
        {
            DataDirectory = Path.Combine(persistentData, "publisher"),
            ListenSocket = socket,
            Creatives = CreativeMaking.Background,
            CreativesDelay = TimeSpan.FromSeconds(5),
            MaxFfmpegProcesses = 1,
        };
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var starting = Task.Run(() => PublisherServer.PublisherServer.StartAsync(serverOptions));
        return new EmbeddedPublisher(socket, starting, $"http://127.0.0.1:{port}");
    }

    /// <summary>Points the run's configured addresses at the server (or at nothing) and says where its dashboard is.</summary>
    public void Attach(Engine engine)
    {
        PublisherAddress.For(engine).BaseUrl = baseUrl;
        if (starting is null)
        {
            Console.WriteLine(baseUrl is null ? "Publisher: offline, no server" : $"Publisher: {baseUrl}");
            return;
        }
        Console.WriteLine($"Publisher dashboard: {baseUrl}/");
        var log = engine.Log;
        starting.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) return;
            // Nothing will accept on the socket: close it, so callers are refused instead of left waiting.
            socket!.Dispose();
            log.Warning($"Publisher server did not start ({t.Exception?.InnerException?.Message}); the run goes on without it");
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        if (starting is null) return;
        // Stopped from a worker: the engine's main-thread context must not be asked to run the continuations.
        Task.Run(async () =>
        {
            try { await (await starting.ConfigureAwait(false)).StopAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException or ArgumentException) { }
        }).Wait(TimeSpan.FromSeconds(10));
        socket?.Dispose();
    }
}
