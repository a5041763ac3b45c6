using System.Runtime.InteropServices;

namespace Snackwick.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        using var host = new GameHost(options);
        if (host.Engine.Prefs.PersistenceProblem is { } problem)
            Console.Error.WriteLine("snackwick: " + problem);
        Console.CancelKeyPress += (_, e) =>
        {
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
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Quit);
        var report = host.Run();
        if (options.Report) Console.WriteLine(report.ToJson());
        return 0;
    }
}
