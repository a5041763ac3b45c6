/*
 * Draws the console in immediate mode, rebuilding the whole panel from the console's state on each
 * OnGUI pass. The wheel and buttons change that state through Scroll and Close, and the rows are
 * read afterwards, so a scroll shows in the same pass. DebugConsole owns the scroll position and
 * its limits; this class only decides how many rows fit and how each one looks.
 */
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// Draws the open <see cref="DebugConsole"/> over the bottom half of the screen: one row per log line,
/// coloured by severity, with scroll and close buttons (the mouse wheel scrolls too).
/// </summary>
public class DebugConsoleView : GuiBehaviour
{
    public DebugConsole? console;
    public float rowHeight = 22f;

    private static readonly Color InfoColor = new(0.85f, 0.9f, 0.95f);
    private static readonly Color WarningColor = new(1f, 0.82f, 0.3f);
    private static readonly Color ErrorColor = new(1f, 0.42f, 0.38f);

    protected override void Awake() => console ??= GetComponent<DebugConsole>();

    protected override void OnGUI()
    {
        if (console is null || !console.IsOpen) return;
        Gui.depth = -10;
        float w = Screen.width, h = Screen.height;
        // The panel starts 45% of the way down and so covers the lower 55% of the screen.
        float top = h * 0.45f, bar = 44f;
        var area = new Rect(0, top, w, h - top);
        Gui.backgroundColor = new Color(0.05f, 0.06f, 0.08f, 0.92f);
        Gui.Box(area);
        Gui.backgroundColor = Color.White;

        // Whole rows that fit under the button bar, at least one: a screen 1000 high gives an area
        // of 550, and (550 - 44 - 8) / 22 = 22.6, so 22 rows.
        int rows = Math.Max(1, (int)((area.height - bar - 8f) / rowHeight));
        float wheel = Engine.Current?.Input.scrollDelta ?? 0f;
        // Only the wheel's sign counts: each pass with movement scrolls three lines, up meaning
        // older.
        if (wheel != 0f) console.Scroll(wheel > 0 ? 3 : -3, rows);

        Gui.fontSize = 16f;
        var lines = console.Lines();
        // The counts cover all the lines the console keeps, not just the rows in view.
        Gui.Label(new Rect(8, top + 12, w * 0.5f, 24), $"LOG  {lines.Count} lines  ({Count(lines, LogType.Warning)} warnings, {Count(lines, LogType.Error) + Count(lines, LogType.Exception)} errors)");
        float bw = 64f;
        if (Gui.Button(new Rect(w - 3 * (bw + 6), top + 6, bw, bar - 12), "UP")) console.Scroll(rows / 2, rows);
        if (Gui.Button(new Rect(w - 2 * (bw + 6), top + 6, bw, bar - 12), "DOWN")) console.Scroll(-rows / 2, rows);
        // IsOpen is tested only at the top, so the rows are still drawn once in the pass that
        // closes the console.
        if (Gui.Button(new Rect(w - (bw + 6), top + 6, bw, bar - 12), "CLOSE")) console.Close();

        Gui.fontSize = 14f;
        float y = top + bar;
        foreach (var line in console.VisibleLines(rows))
        {
            Gui.contentColor = line.Type switch
            {
                LogType.Warning => WarningColor,
                LogType.Error or LogType.Exception => ErrorColor,
                _ => InfoColor,
            };
            Gui.Label(new Rect(8, y, w - 16, rowHeight), Fit($"[{DebugConsole.SeverityTag(line.Type)}] {line.Message}", w - 16));
            y += rowHeight;
        }
    }

    private static int Count(List<LogEntry> lines, LogType type) => lines.Count(l => l.Type == type);

    // One row per line: cut at the first line break and at roughly the width the row has.
    private static string Fit(string text, float width)
    {
        int nl = text.IndexOf('\n', StringComparison.Ordinal);
        if (nl >= 0) text = text[..nl];
        // Allows about 7.5 units per character: a width of 784 gives 104, so a longer text keeps
        // 103 characters plus the ellipsis.
        int max = Math.Max(8, (int)(width / 7.5f));
        return text.Length <= max ? text : text[..(max - 1)] + "…";
    }
}
