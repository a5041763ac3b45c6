/*
 * Parses the flags, checks that a display exists, then builds the game host, runs it to its end
 * and optionally prints the run report as JSON. Exit codes tell the outcomes apart: 0 for help or
 * a finished run, 2 for rejected flags, 3 for a missing display. Ctrl+C and the two signals only
 * ask the host to stop, so Run still returns and the host is disposed.
 */
using System.Runtime.InteropServices;
using Snackwick.Engine.Desktop;

namespace Snackwick.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        JitProfile.Start();
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("(--help lists the flags)");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (!options.Headless && DisplayProbe.Missing() is { } why)
        {
            Console.Error.WriteLine($"No display found ({why}): run under a display (for example with xvfb-run), or pass --headless");
            return 3;
        }
        using var host = new GameHost(options);
        if (host.Engine.Prefs.PersistenceProblem is { } problem)
            Console.Error.WriteLine("snackwick: " + problem);
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process as soon as the handler returns.
            e.Cancel = true;
            host.RequestStop();
        };
        // A terminate or hang-up quits like a closed window: the run ends after its frame, the pending
        // save and the preferences are flushed, and the exit code is 0.
        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            host.RequestStop();
        }
        // Declared after the host, so both registrations are disposed before it.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Quit);
        var report = host.Run();
        if (options.Report) Console.WriteLine(report.ToJson());
        return 0;
    }
}
