namespace Snackwick.Engine.Desktop;

/// <summary>How the desktop host runs an engine.</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Snackwick";

    /// <summary>The smallest size the user can shrink the window to.</summary>
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 360;

    /// <summary>No window, no drawing, no audio device: frames are stepped back to back.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames per second to aim for when the engine sets none; 0 runs unthrottled.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Show each drawn frame at the start of the next frame's drawing instead of at the end of its own (see
    /// <see cref="DesktopHost.PresentLate"/>); off shows every frame as soon as it is drawn.
    /// </summary>
    public bool PresentLate { get; init; } = true;

    /// <summary>Frame duration for headless stepping.</summary>
    public float HeadlessDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Headless only: keep the stepped frames to real time (sleeping when ahead), as a window would; off steps back to back.</summary>
    public bool PaceHeadless { get; init; }

    /// <summary>Stop after this many frames (null: until the window closes, the game quits or a stop is requested).</summary>
    public long? MaxFrames { get; init; }

    /// <summary>Stop after this many seconds: real time in the window, stepped time headless (so a headless run is exact).</summary>
    public double? MaxSeconds { get; init; }

    /// <summary>Write the picture of the last frame before <see cref="MaxFrames"/> or <see cref="MaxSeconds"/> ends the run to this PNG path (window only).</summary>
    public string? ScreenshotAtEnd { get; init; }

    /// <summary>Write the picture of frame <see cref="ScreenshotFrame"/> (engine frame count) to this PNG path.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>TrueType font for text; a missing file logs an error and falls back to the built-in font.</summary>
    public string? FontPath { get; init; } = RaylibRenderer.DefaultFontPath;

    /// <summary>Open an audio device (headless never does).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Show raylib's own log lines of warning level and above on the console.</summary>
    public bool NativeLog { get; init; }
}
