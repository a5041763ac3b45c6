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

    /// <summary>Frame duration for headless stepping (real-time pacing is off headless).</summary>
    public float HeadlessDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Stop after this much real time in seconds.</summary>
    public float? MaxSeconds { get; init; }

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
