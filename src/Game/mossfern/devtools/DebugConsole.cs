using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The in-game log console: the latest lines of the engine log with their severities, scrollable and
/// closable. It reads the engine's capture of recent lines when it draws, so it costs nothing while closed.
/// </summary>
public class DebugConsole : SceneSingleton<DebugConsole>
{
    /// <summary>At most this many of the latest lines are kept on screen.</summary>
    public int maxLines = 300;

    /// <summary>How many lines up from the newest the view is scrolled.</summary>
    public int scrollOffset;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        scrollOffset = 0;
    }

    public void Close() => IsOpen = false;

    /// <summary>The latest lines, oldest first.</summary>
    public List<LogEntry> Lines()
    {
        // Copies only the kept window, not the whole capture: the open console asks every frame.
        return Engine.Current?.Log.Capture.Latest(maxLines) ?? new List<LogEntry>();
    }

    /// <summary>Scrolls by <paramref name="lines"/> (positive = towards older lines), within what there is.</summary>
    public void Scroll(int lines, int visibleRows)
    {
        int max = Math.Max(0, Lines().Count - Math.Max(1, visibleRows));
        scrollOffset = Math.Clamp(scrollOffset + lines, 0, max);
    }

    /// <summary>The rows shown with <paramref name="visibleRows"/> rows of room, oldest first.</summary>
    public List<LogEntry> VisibleLines(int visibleRows)
    {
        var lines = Lines();
        visibleRows = Math.Max(1, visibleRows);
        int offset = Math.Clamp(scrollOffset, 0, Math.Max(0, lines.Count - visibleRows));
        int end = lines.Count - offset;
        int start = Math.Max(0, end - visibleRows);
        return lines.GetRange(start, end - start);
    }

    /// <summary>The short tag shown before a line of this severity.</summary>
    public static string SeverityTag(LogType type) => type switch
    {
        LogType.Warning => "WARN",
        LogType.Error => "ERROR",
        LogType.Exception => "EXCEPTION",
        _ => "INFO",
    };
}
