namespace Snackwick.Engine;

/// <summary>The drawing surface's size in pixels and density, set by the host.</summary>
public sealed class ScreenState
{
    public int width { get; internal set; } = 540;
    public int height { get; internal set; } = 960;
    public float dpi { get; internal set; } = 160f;

    /// <summary>Raised after the host changes the size.</summary>
    public event Action? Resized;

    /// <summary>Hosts and tests set the surface size here; values below 1 are clamped to 1.</summary>
    public void SetSize(int w, int h, float? density = null)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        bool changed = w != width || h != height;
        width = w;
        height = h;
        if (density is { } d && d > 0) dpi = d;
        if (changed) Resized?.Invoke();
    }
}

/// <summary>Static access to the current engine's screen.</summary>
public static class Screen
{
    public static int width => Engine.Require().Screen.width;
    public static int height => Engine.Require().Screen.height;
    public static float dpi => Engine.Require().Screen.dpi;
}
