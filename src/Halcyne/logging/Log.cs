using System.Runtime.CompilerServices;
using Halcyne.FilteredLogger;
using Halcyne.FilteredLogger.Config;
using Halcyne.Runtime;

namespace Halcyne;

/// <summary>
/// The framework's only logging entry point. Adds nothing to a message; each output configuration of
/// the single <see cref="FilteredLogger.Logger"/> decides whether its sink receives it. Safe from any thread.
/// </summary>
public static partial class Log
{
    public const uint DefaultPriority = 0;

    /// <summary>The single logger of the running engine, created on first use.</summary>
    public static Logger? Logger
    {
        get
        {
            var state = HalcyneRuntime.Current.Get<LoggingState>();
            return state.Logger ?? Create(state);
        }
    }

    /// <summary>True unless the logger is being built right now.</summary>
    public static bool IsConstructing => HalcyneRuntime.Current.Get<LoggingState>().IsConstructing;

    public static bool IsCreated => !HalcyneRuntime.Current.Get<LoggingState>().IsConstructing;

    private static Logger? Create(LoggingState runtime)
    {
        // Loaders read the core configuration, which may log while the logger is still being built.
        if (runtime.IsConstructing) return null;
        lock (runtime)
        {
            if (runtime.Logger != null) return runtime.Logger;
            runtime.IsConstructing = true;
            try
            {
                runtime.Logger = new Logger();
            }
            finally
            {
                runtime.IsConstructing = false;
            }
            return runtime.Logger;
        }
    }

    public static bool AutogenerateCategories
    {
        get => Logger?.AutogenerateCategories ?? false;
        set { if (Logger is { } logger) logger.AutogenerateCategories = value; }
    }

    public static void AddConfig(ILoggerOutputConfig config) => Logger?.AddConfig(config);
    public static void RemoveConfig(ILoggerOutputConfig config) => Logger?.RemoveConfig(config);

    public static bool CanDisplayLog(Severity severity, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        CanDisplayLog(DefaultPriority, severity, member, file, line);

    public static bool CanDisplayLog(uint priority, Severity severity, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        string[]? categories = null;
        return Logger?.CanDisplayLog(priority, severity, ref categories, new CallerSite(member, file, line)) ?? true;
    }

    public static bool CanDisplayLog(ILoggerOutputConfig config, Severity severity, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        CanDisplayLog(config, DefaultPriority, severity, member, file, line);

    public static bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        string[]? categories = null;
        return Logger?.CanDisplayLog(config, priority, severity, ref categories, new CallerSite(member, file, line)) ?? true;
    }
}
