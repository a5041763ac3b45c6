namespace Snackwick.Engine.Desktop;

/// <summary>
/// Tells, without opening anything, whether this machine has somewhere to play sound: a sound server's
/// socket for this user or a sound card's playback device. Only Linux is probed; elsewhere the device is tried.
/// </summary>
internal static class AudioProbe
{
    /// <summary>Why there is no audio output here, or null when there may be one.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any()) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return "no sound server and no sound card";
    }
}
