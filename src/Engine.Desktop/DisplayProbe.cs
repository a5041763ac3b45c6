using System.Runtime.InteropServices;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Finds out, before the window is opened, whether there is a display to open it on. Opening a window
/// without one crashes inside the windowing library, so the app asks the X server itself first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when a display answers (or the platform needs no probe).</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 client library is incomplete";
            unsafe
            {
                var openFn = (delegate* unmanaged<nint, nint>)open;
                var connection = openFn(0);
                if (connection == 0) return $"the X server at DISPLAY={display} does not answer";
                ((delegate* unmanaged<nint, int>)close)(connection);
            }
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
