using Halcyne.Runtime;

namespace Halcyne;

/// <summary>
/// Log lines of the configuration code. The configuration is read while the logger is being built
/// (its loaders read it), so until then lines go straight to the engine log.
/// </summary>
internal static class ConfigLog
{
    public static void Info(string text) => Write(Severity.Info, text);
    public static void Warning(string text) => Write(Severity.Warning, text);
    public static void Error(string text) => Write(Severity.Error, text);

    private static void Write(Severity severity, string text)
    {
        if (!Log.IsCreated)
        {
            HalcyneRuntime.Current.Platform.WriteLog(severity.ToLogType(), text);
            return;
        }
        Log.Logger?.Log(text, Log.DefaultPriority, severity);
    }
}
