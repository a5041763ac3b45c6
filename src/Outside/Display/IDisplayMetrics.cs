namespace Snackwick.Outside.Display;

/// <summary>The display's pixel densities as the current activity's display metrics report them.</summary>
public readonly record struct DisplayMetrics(int WidthPixels, int HeightPixels, float Xdpi, float Ydpi);

/// <summary>The window manager's default display, as far as the SDK's tablet check reads it.</summary>
public interface IDisplayMetricsSource
{
    /// <summary>The metrics of the display the window is on; throws <see cref="InvalidOperationException"/> when there is no display to ask.</summary>
    DisplayMetrics GetMetrics();
}
