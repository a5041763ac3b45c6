namespace Snackwick.Engine;

/// <summary>
/// Static access to the current engine's log; without an engine lines go to the console. A line given as
/// characters (built in a kept <see cref="LogLine"/>, say) is logged without making a string.
/// </summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogType.Info, message?.ToString() ?? "Null", null);
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    public static void Log(string? message) => Write(LogType.Info, message ?? "Null", null);
    public static void LogWarning(string? message) => Write(LogType.Warning, message ?? "Null", null);
    public static void LogError(string? message) => Write(LogType.Error, message ?? "Null", null);

    public static void Log(ReadOnlySpan<char> message) => Write(LogType.Info, message);
    public static void LogWarning(ReadOnlySpan<char> message) => Write(LogType.Warning, message);
    public static void LogError(ReadOnlySpan<char> message) => Write(LogType.Error, message);

    public static void LogException(Exception e) => Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace);

    private static void Write(LogType type, string message, string? stack)
    {
        var engine = Engine.Current;
        if (engine is not null) engine.Log.Write(type, message, stack);
        else Console.Error.WriteLine($"[{type}] {message}");
    }

    private static void Write(LogType type, ReadOnlySpan<char> message)
    {
        var engine = Engine.Current;
        if (engine is not null) engine.Log.Write(type, message);
        else Console.Error.WriteLine($"[{type}] {message}");
    }
}
