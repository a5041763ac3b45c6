using Halcyne.FilteredLogger;
using LogContext = Snackwick.Engine.Object;

namespace Halcyne;

public static partial class Log
{
    public static void Info(object message) => Logger?.Log(message, DefaultPriority, Severity.Info);
    public static void Info(object message, uint priority) => Logger?.Log(message, priority, Severity.Info);
    public static void Info(object message, LogContext? context) => Logger?.Log(message, DefaultPriority, Severity.Info, context);
    public static void Info(object message, uint priority, LogContext? context) => Logger?.Log(message, priority, Severity.Info, context);
    public static void Info(Func<string> messageBuilder) => Logger?.Log(messageBuilder, DefaultPriority, Severity.Info);
    public static void Info(Func<string> messageBuilder, uint priority) => Logger?.Log(messageBuilder, priority, Severity.Info);
    public static void Info(Func<string> messageBuilder, LogContext? context) => Logger?.Log(messageBuilder, DefaultPriority, Severity.Info, context);
    public static void Info(Func<string> messageBuilder, uint priority, LogContext? context) => Logger?.Log(messageBuilder, priority, Severity.Info, context);

    public static void Warning(object message) => Logger?.Log(message, DefaultPriority, Severity.Warning);
    public static void Warning(object message, uint priority) => Logger?.Log(message, priority, Severity.Warning);
    public static void Warning(object message, LogContext? context) => Logger?.Log(message, DefaultPriority, Severity.Warning, context);
    public static void Warning(object message, uint priority, LogContext? context) => Logger?.Log(message, priority, Severity.Warning, context);
    public static void Warning(Func<string> messageBuilder) => Logger?.Log(messageBuilder, DefaultPriority, Severity.Warning);
    public static void Warning(Func<string> messageBuilder, uint priority) => Logger?.Log(messageBuilder, priority, Severity.Warning);
    public static void Warning(Func<string> messageBuilder, LogContext? context) => Logger?.Log(messageBuilder, DefaultPriority, Severity.Warning, context);
    public static void Warning(Func<string> messageBuilder, uint priority, LogContext? context) => Logger?.Log(messageBuilder, priority, Severity.Warning, context);

    public static void Error(object message) => Logger?.Log(message, DefaultPriority, Severity.Error);
    public static void Error(object message, uint priority) => Logger?.Log(message, priority, Severity.Error);
    public static void Error(object message, LogContext? context) => Logger?.Log(message, DefaultPriority, Severity.Error, context);
    public static void Error(object message, uint priority, LogContext? context) => Logger?.Log(message, priority, Severity.Error, context);
    public static void Error(Func<string> messageBuilder) => Logger?.Log(messageBuilder, DefaultPriority, Severity.Error);
    public static void Error(Func<string> messageBuilder, uint priority) => Logger?.Log(messageBuilder, priority, Severity.Error);
    public static void Error(Func<string> messageBuilder, LogContext? context) => Logger?.Log(messageBuilder, DefaultPriority, Severity.Error, context);
    public static void Error(Func<string> messageBuilder, uint priority, LogContext? context) => Logger?.Log(messageBuilder, priority, Severity.Error, context);

}
