/*
 * Hands messages of three severities to the single Logger, in eight forms for each severity. The
 * forms combine a ready object or a text builder with an optional priority and an optional
 * context, and put in DefaultPriority or null for what is left out. Each call reads the Logger
 * property, which builds the logger on first use, wraps the caller information in a CallerSite and
 * forwards to Logger.Log. While the logger is under construction the property can return null; the
 * call then does nothing, and neither the CallerSite nor the text is made. Filtering comes later,
 * separately for each output configuration.
 */
using System.Runtime.CompilerServices;
using Halcyne.FilteredLogger;
using LogContext = Snackwick.Engine.Object;

namespace Halcyne;

// Every message overload takes the compiler's caller information, so the category of a line is the
// method that wrote it even when the JIT inlines that method or a helper passes the line on. The
// caller-information parameters are for the compiler; callers never pass them.
public static partial class Log
{
    /// <summary>
    /// The object reaches the sinks as it is and becomes text there, as ConsoleOutput does with
    /// ToString. Text interpolated at the call is paid for even when no configuration accepts it;
    /// the builder forms avoid that.
    /// </summary>
    public static void Info(object message, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, DefaultPriority, Severity.Info, null, new CallerSite(member, file, line));
    /// <summary>
    /// The priority counts only once a category rule matches, and must then be at least that rule's
    /// minimumPriority. With a minimum of 2, a call at 2 passes and one at the default 0 is
    /// dropped.
    /// </summary>
    public static void Info(object message, uint priority, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, priority, Severity.Info, null, new CallerSite(member, file, line));
    /// <summary>
    /// A non-null context makes the logger call the sink's Log with four arguments; null takes the
    /// one with three, the same as leaving the context out.
    /// </summary>
    public static void Info(object message, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, DefaultPriority, Severity.Info, context, new CallerSite(member, file, line));
    public static void Info(object message, uint priority, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, priority, Severity.Info, context, new CallerSite(member, file, line));
    /// <summary>
    /// A lambda or Func&lt;string&gt; binds here rather than to the object form, because
    /// Func&lt;string&gt; is the more specific type. Logger.Log runs it once for each configuration
    /// that accepts the message: twice if two accept, not at all if none does. The builder must
    /// therefore bear being repeated or skipped.
    /// </summary>
    public static void Info(Func<string> messageBuilder, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, DefaultPriority, Severity.Info, null, new CallerSite(member, file, line));
    public static void Info(Func<string> messageBuilder, uint priority, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, priority, Severity.Info, null, new CallerSite(member, file, line));
    public static void Info(Func<string> messageBuilder, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, DefaultPriority, Severity.Info, context, new CallerSite(member, file, line));
    public static void Info(Func<string> messageBuilder, uint priority, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, priority, Severity.Info, context, new CallerSite(member, file, line));

    /// <summary>
    /// The severity is tested as a bit mask against each configuration's TypeFilter, so in one call
    /// one sink can take a warning that another refuses.
    /// </summary>
    public static void Warning(object message, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, DefaultPriority, Severity.Warning, null, new CallerSite(member, file, line));
    /// <summary>
    /// A constant such as 3 converts to uint by itself and selects this form; an int variable needs
    /// a cast.
    /// </summary>
    public static void Warning(object message, uint priority, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, priority, Severity.Warning, null, new CallerSite(member, file, line));
    public static void Warning(object message, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, DefaultPriority, Severity.Warning, context, new CallerSite(member, file, line));
    public static void Warning(object message, uint priority, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, priority, Severity.Warning, context, new CallerSite(member, file, line));
    /// <summary>
    /// A literal null binds here, not to the object form. Once there is a logger, Logger.Log throws
    /// ArgumentNullException for it, whether or not a configuration would accept the message.
    /// </summary>
    public static void Warning(Func<string> messageBuilder, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, DefaultPriority, Severity.Warning, null, new CallerSite(member, file, line));
    public static void Warning(Func<string> messageBuilder, uint priority, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, priority, Severity.Warning, null, new CallerSite(member, file, line));
    public static void Warning(Func<string> messageBuilder, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, DefaultPriority, Severity.Warning, context, new CallerSite(member, file, line));
    public static void Warning(Func<string> messageBuilder, uint priority, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, priority, Severity.Warning, context, new CallerSite(member, file, line));

    /// <summary>
    /// Errors have no special path: they go through the same filter as the other severities and can
    /// be refused by all configurations.
    /// </summary>
    public static void Error(object message, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, DefaultPriority, Severity.Error, null, new CallerSite(member, file, line));
    /// <summary>
    /// A high priority does not outweigh the masks: TypeFilter and the matching rule's
    /// logTypeFilter must let errors through as well.
    /// </summary>
    public static void Error(object message, uint priority, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, priority, Severity.Error, null, new CallerSite(member, file, line));
    /// <summary>
    /// The context plays no part in filtering; it is handed on only after a configuration has
    /// accepted the message.
    /// </summary>
    public static void Error(object message, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, DefaultPriority, Severity.Error, context, new CallerSite(member, file, line));
    public static void Error(object message, uint priority, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(message, priority, Severity.Error, context, new CallerSite(member, file, line));
    /// <summary>
    /// An exception from the builder reaches the caller of Error, since nothing on the way catches
    /// it, and the configurations still to come get nothing.
    /// </summary>
    public static void Error(Func<string> messageBuilder, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, DefaultPriority, Severity.Error, null, new CallerSite(member, file, line));
    public static void Error(Func<string> messageBuilder, uint priority, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, priority, Severity.Error, null, new CallerSite(member, file, line));
    public static void Error(Func<string> messageBuilder, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, DefaultPriority, Severity.Error, context, new CallerSite(member, file, line));
    public static void Error(Func<string> messageBuilder, uint priority, LogContext? context, [CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Logger?.Log(messageBuilder, priority, Severity.Error, context, new CallerSite(member, file, line));

}
