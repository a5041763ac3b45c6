namespace Snackwick.Engine;

/// <summary>
/// Immediate-mode controls, callable from <see cref="GuiBehaviour"/>'s OnGUI. Rectangles are in GUI
/// space: screen pixels from the top-left corner, y down. Controls of a behaviour with a lower
/// <see cref="depth"/> lie on top of those with a higher one. <see cref="Button"/> is true in the frame
/// the pointer is released inside it after being pressed inside it. Colours, <see cref="enabled"/> and
/// <see cref="fontSize"/> start from their defaults at every OnGUI call.
/// </summary>
public static class Gui
{
    private static GuiPass Pass => Engine.Require().Ui.GuiPass;

    /// <summary>Draw order of the calling behaviour's controls (lower is on top).</summary>
    public static int depth
    {
        get => Pass.Depth;
        set => Pass.Depth = value;
    }

    /// <summary>Tints background and text.</summary>
    public static Color color { get => Pass.Color; set => Pass.Color = value; }

    public static Color backgroundColor { get => Pass.BackgroundColor; set => Pass.BackgroundColor = value; }

    public static Color contentColor { get => Pass.ContentColor; set => Pass.ContentColor = value; }

    /// <summary>Disabled controls are drawn faded and do not click.</summary>
    public static bool enabled { get => Pass.Enabled; set => Pass.Enabled = value; }

    /// <summary>Text size in pixels.</summary>
    public static float fontSize { get => Pass.FontSize; set => Pass.FontSize = value > 0 ? value : Pass.FontSize; }

    public static bool Button(Rect position, string text) => Pass.Button(position, text ?? "");

    public static void Label(Rect position, string text) => Pass.Label(position, text ?? "");

    public static void Box(Rect position, string text = "") => Pass.Box(position, text ?? "");

    public static void DrawTexture(Rect position, Texture2D texture) => Pass.DrawTexture(position, texture);
}
