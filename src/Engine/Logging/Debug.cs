namespace Snackwick.Engine;

/// <summary>Static access to the current engine's log; without an engine lines go to the console.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogType.Info, message?.ToString() ?? "Null", null);
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    public static void LogException(Exception e) => Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace);

    private static void Write(LogType type, string message, string? stack)
    {
        var engine = Engine.Current;
        if (engine is not null) engine.Log.Write(type, message, stack);
        else Console.Error.WriteLine($"[{type}] {message}");
    }
}
