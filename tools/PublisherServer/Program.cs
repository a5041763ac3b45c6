/*
 * Turns the command line into options, starts one PublisherServer, prints its addresses and waits
 * for SIGINT or SIGTERM. The signal handler only completes a task; the shutdown itself runs in
 * Main after the wait, so it finishes before the process ends. The exit code tells the outcome: 0
 * after a normal stop or the help text, 1 when the start failed for an expected reason, 2 for a
 * bad argument.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Snackwick.PublisherServer;

/// <summary>Runs the server on its own: dotnet run --project tools/PublisherServer -- [--port N] [--data DIR] [--bind ADDRESS --allow-remote].</summary>
internal static class Program
{
    private const string Usage = "usage: Snackwick.PublisherServer [--port N] [--data DIR] [--settings FILE] [--creatives-on-demand] [--bind ADDRESS --allow-remote]";

    private static async Task<int> Main(string[] args)
    {
        int port = 5080;
        string data = Path.Combine(Environment.CurrentDirectory, "publisher-data");
        string bind = "127.0.0.1";
        string? settings = null;
        bool allowRemote = false;
        var creatives = CreativeMaking.Background;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the option's value, so the loop does not read it again as an option; at
            // the end of the arguments it gives null and leaves i alone.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                // A guard that fails drops to default with i already moved: "--port abc" reports
                // "near abc", while a trailing "--port" reports itself.
                case "--port" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535: break;
                case "--data" when Next() is { Length: > 0 } d: data = d; break;
                case "--settings" when Next() is { Length: > 0 } s: settings = s; break;
                case "--bind" when Next() is { Length: > 0 } b: bind = b; break;
                case "--allow-remote": allowRemote = true; break;
                case "--creatives-on-demand": creatives = CreativeMaking.OnDemand; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"bad argument near {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        PublisherServer server;
        try
        {
            server = await PublisherServer.StartAsync(new PublisherServerOptions
            {
                Port = port, DataDirectory = data, BindAddress = bind, AllowNonLoopback = allowRemote, SettingsPath = settings,
                Creatives = creatives, Log = Console.WriteLine,
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("publisher server did not start: " + e.Message);
            return 1;
        }
        Console.WriteLine($"Publisher server {PublisherServer.Version}: {server.BaseAddress}");
        Console.WriteLine($"Publisher dashboard: {server.DashboardAddress}");
        Console.WriteLine($"Data: {Path.GetFullPath(data)}   (Ctrl+C stops)");
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext c)
        {
            // Cancels the platform's default ending of the process, so the code after the wait can
            // still run.
            c.Cancel = true;
            done.TrySetResult();
        }
        // Both registrations end with the wait, so a second Ctrl+C during the stop gets the
        // default handling again.
        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
            await done.Task.ConfigureAwait(false);
        Console.WriteLine("Publisher server stopping");
        await server.StopAsync().ConfigureAwait(false);
        return 0;
    }
}
