namespace Halcyne.FilteredLogger;

public partial class Logger
{
    public void Log(object message, uint priority, Severity severity) => Log(message, priority, severity, null);

    public void Log(object message, uint priority, Severity severity, object? context)
    {
        string[]? categories = null;
        var entries = outputConfigurations;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (!CanDisplayLog(entry, priority, severity, ref categories)) continue;
            Write(entry, message, priority, severity, context);
        }
    }

    public void Log(Func<string> messageBuilder, uint priority, Severity severity) => Log(messageBuilder, priority, severity, null);

    public void Log(Func<string> messageBuilder, uint priority, Severity severity, object? context)
    {
        ArgumentNullException.ThrowIfNull(messageBuilder);
        string[]? categories = null;
        var entries = outputConfigurations;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (!CanDisplayLog(entry, priority, severity, ref categories)) continue;
            Write(entry, messageBuilder(), priority, severity, context);
        }
    }

    public void LogFormat(MessageArgs args, uint priority, Severity severity) => LogFormat(args, priority, severity, null);

    public void LogFormat(MessageArgs args, uint priority, Severity severity, object? context)
    {
        string[]? categories = null;
        var entries = outputConfigurations;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (!CanDisplayLog(entry, priority, severity, ref categories)) continue;
            Write(entry, args.GetMessage(), priority, severity, context);
        }
    }

    private static void Write(OutputConfiguration entry, object message, uint priority, Severity severity, object? context)
    {
        if (context != null) entry.output.Log(message, priority, severity, context);
        else entry.output.Log(message, priority, severity);
    }
}
