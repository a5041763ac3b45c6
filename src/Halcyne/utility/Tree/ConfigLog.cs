using System.Runtime.CompilerServices;
using Halcyne.FilteredLogger;
using Halcyne.Runtime;

namespace Halcyne;

/// <summary>
/// Log lines of the configuration code. The configuration is read while the logger is being built
/// (its loaders read it), so until then lines go straight to the engine log.
/// </summary>
internal static class ConfigLog
{
    // The caller's place is passed on, so a line keeps the category of the configuration code that wrote it.
    public static void Info(string text, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Write(Severity.Info, text, new CallerSite(member, file, line));

    public static void Warning(string text, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Write(Severity.Warning, text, new CallerSite(member, file, line));

    public static void Error(string text, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Write(Severity.Error, text, new CallerSite(member, file, line));

    private static void Write(Severity severity, string text, in CallerSite site)
    {
        if (!Log.IsCreated)
        {
            HalcyneRuntime.Current.Platform.WriteLog(severity.ToLogType(), text);
            return;
        }
        Log.Logger?.Log(text, Log.DefaultPriority, severity, null, site);
    }
}
