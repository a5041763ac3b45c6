/*
 * Builds and owns one running server: the Kestrel app, the state its endpoints share and the
 * background making of creatives. StartAsync checks the listen address, loads the settings, opens
 * the store, maps the endpoints and starts listening before an instance exists, so callers only
 * get a server that is up. StopAsync takes these down in an order that keeps the store open until
 * the app has stopped. The stopping token links the two, since it ends the background task begun
 * by the start.
 */
using System.Net;
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Snackwick.PublisherServer.Creatives;
using Snackwick.PublisherServer.Endpoints;
using Snackwick.PublisherServer.Faults;
using Snackwick.PublisherServer.Http;
using Snackwick.PublisherServer.Settings;
using Snackwick.PublisherServer.Storage;

namespace Snackwick.PublisherServer;

/// <summary>
/// The publisher's servers on this machine: impressions, cross promotion, tracking, creatives, remote
/// parameters, asset files, the analytics ingest and the dashboard, in one Kestrel server with its records
/// in SQLite. <see cref="StartAsync"/> returns once it listens; <see cref="StopAsync"/> lets running
/// requests finish (stalls are cut) and closes the database.
/// </summary>
public sealed class PublisherServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ServerState state;
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// 0 while running, 1 once a stop has begun; changed only through Interlocked, so one caller
    /// alone does the shutdown.
    /// </summary>
    private int stopped;

    private PublisherServer(WebApplication app, ServerState state, string baseAddress)
    {
        this.app = app;
        this.state = state;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseAddress { get; }

    public string DashboardAddress => BaseAddress + "/";

    public int Port => new Uri(BaseAddress).Port;

    /// <summary>Ends when the background making of creatives has finished (at once when they are made on demand).</summary>
    public Task CreativesMade { get; private set; } = Task.CompletedTask;

    public string DatabasePath => state.Store.Path;

    /// <summary>The server's version as its health answer gives it.</summary>
    public static string Version { get; } =
        typeof(PublisherServer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";

    internal ServerState State => state;

    /// <summary>
    /// Throws ArgumentException for an unusable address and passes on failures of the settings, the
    /// store or the listening; Program turns the expected ones into exit code 1.
    /// </summary>
    public static async Task<PublisherServer> StartAsync(PublisherServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        IPAddress? address;
        // A given socket decides the address, and BindAddress and Port are then not used for
        // listening. Either way the address found here goes through the loopback check below.
        if (options.ListenSocket is { } given)
            address = (given.LocalEndPoint as IPEndPoint)?.Address ?? throw new ArgumentException("the listen socket is not bound to an IP address", nameof(options));
        else if (!IPAddress.TryParse(options.BindAddress, out address)) throw new ArgumentException($"not an IP address: {options.BindAddress}", nameof(options));
        if (!LoopbackOnly.IsLoopback(address) && !options.AllowNonLoopback)
            throw new ArgumentException($"{options.BindAddress} is not a loopback address; listening beyond this machine needs the explicit option", nameof(options));
        string data = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(data);
        // Loaded before the store is opened, so a broken settings file stops the start with no
        // database open.
        var settings = ServerSettings.Load(options.SettingsPath ?? Path.Combine(data, "settings.json"));
        var store = PublisherStore.Open(Path.Combine(data, "publisher.db"));
        var studio = new CreativeStudio(options.CreativeCacheDirectory ?? Path.Combine(data, "creatives"), options.MaxFfmpegProcesses, options.Log);
        var state = new ServerState(store, settings, studio, Version);
        WebApplication app;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                // Kestrel enforces the same limit as RequestBody, 256 * 1024 = 262144 bytes; when
                // it trips during a read, ReadJsonAsync turns the exception into its own 413
                // answer.
                k.Limits.MaxRequestBodySize = RequestBody.MaxBytes;
                if (options.ListenSocket is { } socket) k.ListenHandle((ulong)socket.Handle.ToInt64());
                else k.Listen(address, options.Port);
            });
            builder.Services.AddSingleton(settings.Faults);
            // Replaces the host's default console lifetime, leaving signals to the program that
            // started the server.
            builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, QuietLifetime>();
            // Bounds the wait for running requests in app.StopAsync to five seconds.
            builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));
            app = builder.Build();
            // Routing comes first, so the matched endpoint is already known when the fault
            // middleware runs, and the middleware still runs before the endpoint's handler.
            app.UseRouting();
            app.UseMiddleware<FaultMiddleware>();
            ImpressionEndpoints.Map(app, state);
            CrossPromoEndpoints.Map(app, state);
            TrackingEndpoints.Map(app, state);
            CreativeEndpoints.Map(app, state);
            ServiceEndpoints.Map(app, state);
            AdminEndpoints.Map(app, state);
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            // No instance exists yet whose StopAsync could close the store, so a failed build,
            // mapping or listen closes it here and then passes the exception on.
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        // With port 0 the system picks the port, so it is read back from the server once it
        // listens; a given socket already knows its own.
        int port = options.ListenSocket?.LocalEndPoint is IPEndPoint ep
            ? ep.Port
            : new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        string host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
        string baseAddress = $"http://{host}:{port}";
        var server = new PublisherServer(app, state, baseAddress);
        if (options.Creatives == CreativeMaking.Background)
        {
            var token = server.stopping.Token;
            var delay = options.CreativesDelay;
            // The stopping token is used inside the work rather than to schedule it, so a stop
            // ends the delay or the making with a cancellation, which StopAsync expects when it
            // awaits this task.
            server.CreativesMade = Task.Run(async () =>
            {
                if (delay > TimeSpan.Zero) await Task.Delay(delay, token).ConfigureAwait(false);
                await studio.MakeAllAsync(token).ConfigureAwait(false);
            }, CancellationToken.None);
        }
        return server;
    }

    /// <summary>
    /// The order matters: background work is told to end and the studio is closed first, then the
    /// app finishes its requests, and the store closes only after that because endpoints can reach
    /// it through the shared state.
    /// </summary>
    public async Task StopAsync()
    {
        // Exchange returns the old value: the first caller sees 0 and goes on, a later one sees 1
        // and returns at once without waiting for the first to finish.
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        await stopping.CancelAsync().ConfigureAwait(false);
        state.Studio.Close();
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        // Cancelled creatives are the normal result of stopping early, so only that exception is
        // swallowed.
        try { await CreativesMade.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        await state.Store.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    /// <summary>
    /// Same path as StopAsync, so disposing after an explicit stop does nothing more.
    /// </summary>
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
