using System.Diagnostics;
using Debug = Snackwick.Engine.Debug;

namespace Snackwick.Outside.Native;

/// <summary>
/// The desktop's answer to system-screen intents: the Wi-Fi settings action opens the first network
/// settings program found (by absolute path or on PATH), started directly with its arguments passed one
/// by one, never through a shell. Without one, or for any other action, a log line says so.
/// </summary>
public sealed class DesktopIntentLauncher : IIntentLauncher
{
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    public static IIntentLauncher For(Snackwick.Engine.Engine engine) => StandIns.Get<IIntentLauncher>(engine, _ => new DesktopIntentLauncher());

    /// <summary>Network settings programs to try, in order: the program, then its arguments (a setting).</summary>
    public IReadOnlyList<string[]> WifiSettingsPrograms { get; set; } = StandInSettings.Shipped().WifiSettings ?? [];

    /// <summary>What was started last (program and arguments), for tools and tests.</summary>
    public IReadOnlyList<string>? LastStarted { get; private set; }

    public bool StartActivity(string action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action != WifiSettingsAction)
        {
            Debug.Log("Intent " + action + ": nothing on this desktop handles it");
            return false;
        }
        foreach (var program in WifiSettingsPrograms)
        {
            if (program.Length == 0) continue;
            var path = Locate(program[0]);
            if (path is null) continue;
            var info = new ProcessStartInfo(path) { UseShellExecute = false };
            foreach (var arg in program.Skip(1)) info.ArgumentList.Add(arg);
            try
            {
                using var process = Process.Start(info);
                LastStarted = [path, .. program.Skip(1)];
                Debug.Log("Wi-Fi settings: started " + path);
                return true;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Debug.LogWarning("Wi-Fi settings: " + path + " did not start: " + e.Message);
            }
        }
        Debug.Log("Wi-Fi settings: no network settings program on this desktop");
        return false;
    }

    private static string? Locate(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        if (program.Contains('/', StringComparison.Ordinal) || program.Contains('\\', StringComparison.Ordinal)) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
