/*
 * Delivers one message to each output configuration that accepts it. The short overloads fill in a
 * null context and CallerSite.Unknown; the full ones walk the list, ask CanDisplayLog about each
 * entry and pass accepted messages to Write. They differ in when the text is made: a plain object
 * is passed on unchanged, while a builder or a MessageArgs is turned into text after the filter
 * has said yes.
 */
namespace Halcyne.FilteredLogger;

public partial class Logger
{
    public void Log(object message, uint priority, Severity severity) => Log(message, priority, severity, null, CallerSite.Unknown);

    public void Log(object message, uint priority, Severity severity, object? context) => Log(message, priority, severity, context, CallerSite.Unknown);

    /// <summary>Logs with the call site the facade captured; its categories are exact whatever the JIT inlined.</summary>
    public void Log(object message, uint priority, Severity severity, object? context, in CallerSite site)
    {
        // Shared by all entries of this call, so categories found for one configuration are not
        // worked out again for the next.
        string[]? categories = null;
        // The list is re-read at every step: a sink that adds or removes a configuration while it writes
        // changes what the rest of this very call walks.
        for (int i = 0; ; i++)
        {
            // The length check and the indexing must use the same array; reading the field twice
            // could let a shorter list in between.
            var entries = outputConfigurations;
            if (i >= entries.Length) break;
            var entry = entries[i];
            if (!CanDisplayLog(entry, priority, severity, ref categories, site)) continue;
            Write(entry, message, priority, severity, context);
        }
    }

    public void Log(Func<string> messageBuilder, uint priority, Severity severity) => Log(messageBuilder, priority, severity, null, CallerSite.Unknown);

    public void Log(Func<string> messageBuilder, uint priority, Severity severity, object? context) => Log(messageBuilder, priority, severity, context, CallerSite.Unknown);

    public void Log(Func<string> messageBuilder, uint priority, Severity severity, object? context, in CallerSite site)
    {
        // Checked before the loop, so a null builder fails even when no configuration would accept
        // the message.
        ArgumentNullException.ThrowIfNull(messageBuilder);
        string[]? categories = null;
        for (int i = 0; ; i++)
        {
            var entries = outputConfigurations;
            if (i >= entries.Length) break;
            var entry = entries[i];
            if (!CanDisplayLog(entry, priority, severity, ref categories, site)) continue;
            Write(entry, messageBuilder(), priority, severity, context);
        }
    }

    public void LogFormat(MessageArgs args, uint priority, Severity severity) => LogFormat(args, priority, severity, null, CallerSite.Unknown);

    public void LogFormat(MessageArgs args, uint priority, Severity severity, object? context) => LogFormat(args, priority, severity, context, CallerSite.Unknown);

    public void LogFormat(MessageArgs args, uint priority, Severity severity, object? context, in CallerSite site)
    {
        string[]? categories = null;
        for (int i = 0; ; i++)
        {
            var entries = outputConfigurations;
            if (i >= entries.Length) break;
            var entry = entries[i];
            if (!CanDisplayLog(entry, priority, severity, ref categories, site)) continue;
            // Formats anew for each accepting configuration; a format that does not fit its
            // arguments throws only here, not for a refused message.
            Write(entry, args.GetMessage(), priority, severity, context);
        }
    }

    /// <summary>
    /// As context is typed object, the null test compares references and ignores any == operator
    /// its own type defines.
    /// </summary>
    private static void Write(OutputConfiguration entry, object message, uint priority, Severity severity, object? context)
    {
        if (context != null) entry.output.Log(message, priority, severity, context);
        else entry.output.Log(message, priority, severity);
    }
}
