/*
 * Provides the logging calls that take a format and its arguments, for info, warning and error
 * lines. Each overload packs format and arguments into a MessageArgs and hands it to
 * Logger.LogFormat with a priority, a severity and a context; no text is put together here. The
 * three severity blocks differ only in method name and Severity value. Within a block the
 * overloads go through four prefixes (none, priority, context, priority then context), each with
 * one, two, three or a variable number of arguments, so a signature change belongs in all three
 * blocks.
 */
using Halcyne.FilteredLogger;
using LogContext = Snackwick.Engine.Object;

namespace Halcyne;

public static partial class Log
{
    /// <summary>
    /// With a null Logger the call does nothing, and the MessageArgs is not built either. The
    /// caller's arguments have been evaluated by then, though, and a value such as an int is
    /// already boxed.
    /// </summary>
    public static void InfoFormat(string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), DefaultPriority, Severity.Info, null);
    public static void InfoFormat(string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), DefaultPriority, Severity.Info, null);
    /// <summary>
    /// The overloads for one to three arguments spare the call an array, and C# prefers them to the
    /// params form: InfoFormat("{0}/{1}", 3, 10) binds to the two-argument one.
    /// </summary>
    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), DefaultPriority, Severity.Info, null);
    /// <summary>
    /// Takes four or more arguments, or none, which gives an empty array. An object[] passed alone
    /// binds here and not to arg1, so new object[] { 1, 2 } counts as two arguments. A bare null
    /// also binds here and makes args itself null; cast it to object to pass a single null
    /// argument.
    /// </summary>
    public static void InfoFormat(string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), DefaultPriority, Severity.Info, null);
    /// <summary>
    /// The priority is a uint: a constant such as 2 converts by itself, while an int variable needs
    /// a cast and a negative constant does not compile.
    /// </summary>
    public static void InfoFormat(uint priority, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info, null);
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info, null);
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info, null);
    public static void InfoFormat(uint priority, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Info, null);
    /// <summary>
    /// The context must stand before the format. In InfoFormat("Lost {0}", obj) the object is
    /// merely the first format argument, and the context sent is null.
    /// </summary>
    public static void InfoFormat(LogContext? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), DefaultPriority, Severity.Info, context);
    public static void InfoFormat(LogContext? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), DefaultPriority, Severity.Info, context);
    public static void InfoFormat(LogContext? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), DefaultPriority, Severity.Info, context);
    public static void InfoFormat(LogContext? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), DefaultPriority, Severity.Info, context);
    /// <summary>
    /// A literal null as context still selects this overload: in InfoFormat(2u, null, "Lost {0}",
    /// name) the text matches a string parameter more closely than an object one.
    /// </summary>
    public static void InfoFormat(uint priority, LogContext? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info, context);
    public static void InfoFormat(uint priority, LogContext? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info, context);
    public static void InfoFormat(uint priority, LogContext? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info, context);
    /// <summary>
    /// An array of a reference type, such as string[], converts to object[] and is spread as args.
    /// An int[] does not convert, so it goes to the one-argument overload as a single value.
    /// </summary>
    public static void InfoFormat(uint priority, LogContext? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Info, context);

    /// <summary>
    /// The same sixteen shapes follow for warnings. The method name alone fixes the severity; a
    /// high priority does not turn a warning into an error.
    /// </summary>
    public static void WarningFormat(string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), DefaultPriority, Severity.Warning, null);
    public static void WarningFormat(string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), DefaultPriority, Severity.Warning, null);
    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), DefaultPriority, Severity.Warning, null);
    public static void WarningFormat(string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), DefaultPriority, Severity.Warning, null);
    public static void WarningFormat(uint priority, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning, null);
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning, null);
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning, null);
    public static void WarningFormat(uint priority, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Warning, null);
    /// <summary>
    /// The type of the first argument tells the shapes apart: WarningFormat("A", "B {0}", x) uses
    /// "A" as the format and treats "B {0}" as an ordinary argument.
    /// </summary>
    public static void WarningFormat(LogContext? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), DefaultPriority, Severity.Warning, context);
    public static void WarningFormat(LogContext? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), DefaultPriority, Severity.Warning, context);
    public static void WarningFormat(LogContext? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), DefaultPriority, Severity.Warning, context);
    public static void WarningFormat(LogContext? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), DefaultPriority, Severity.Warning, context);
    public static void WarningFormat(uint priority, LogContext? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning, context);
    public static void WarningFormat(uint priority, LogContext? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning, context);
    public static void WarningFormat(uint priority, LogContext? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning, context);
    /// <summary>
    /// A call with no format arguments, such as WarningFormat(1u, context, "Done"), ends here too,
    /// so its text is still handed on as a format.
    /// </summary>
    public static void WarningFormat(uint priority, LogContext? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Warning, context);

    /// <summary>
    /// An exception has no parameter of its own: ErrorFormat("Save failed: {0}", e) passes it as a
    /// plain format argument.
    /// </summary>
    public static void ErrorFormat(string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), DefaultPriority, Severity.Error, null);
    public static void ErrorFormat(string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), DefaultPriority, Severity.Error, null);
    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), DefaultPriority, Severity.Error, null);
    /// <summary>
    /// An array supplied by the caller is handed to MessageArgs as it is; no copy is made here.
    /// </summary>
    public static void ErrorFormat(string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), DefaultPriority, Severity.Error, null);
    /// <summary>
    /// The given priority replaces DefaultPriority and is not added to it; 0 is passed on as 0.
    /// </summary>
    public static void ErrorFormat(uint priority, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error, null);
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error, null);
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error, null);
    public static void ErrorFormat(uint priority, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Error, null);
    public static void ErrorFormat(LogContext? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), DefaultPriority, Severity.Error, context);
    public static void ErrorFormat(LogContext? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), DefaultPriority, Severity.Error, context);
    public static void ErrorFormat(LogContext? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), DefaultPriority, Severity.Error, context);
    public static void ErrorFormat(LogContext? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), DefaultPriority, Severity.Error, context);
    public static void ErrorFormat(uint priority, LogContext? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error, context);
    public static void ErrorFormat(uint priority, LogContext? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error, context);
    public static void ErrorFormat(uint priority, LogContext? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error, context);
    /// <summary>
    /// Removing one of the fixed-argument overloads would still compile, because its calls would
    /// move to the params form and allocate an array each time.
    /// </summary>
    public static void ErrorFormat(uint priority, LogContext? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Error, context);

}
