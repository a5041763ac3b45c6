using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>Sets the drawing surface's resolution, as a phone build would set the screen's.</summary>
internal static class ScreenResolution
{
    internal static void Set(int width, int height, bool fullScreen)
    {
        _ = fullScreen; // The desktop window keeps its own mode; only the surface size changes.
        Engine.Current?.Screen.SetSize(width, height);
    }
}
