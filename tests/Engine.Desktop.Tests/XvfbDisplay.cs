using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>
/// Makes sure an X display exists for the window tests: the one in DISPLAY, or an Xvfb server this
/// fixture starts on a free display number and stops afterwards.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private readonly Process? server;

    public XvfbDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // The server picks a free display number itself (taking its lock file atomically, so test runs
        // and benches starting servers at the same moment never share one) and writes it to its output
        // once it accepts clients. It must not reset when a test closes its window and so the last client
        // leaves: while it resets it turns the next test's window away ("Failed to open display").
        server = Start();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(number.Result, out int n))
        {
            try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not come up (no display number within 15 s)");
        }
        SetDisplay($":{n}");
        Display = $":{n}";
    }

    /// <summary>The display this fixture started, or null when it used the existing one.</summary>
    public string? Display { get; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int NativeKill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeUnsetEnv(string name);

    /// <summary>The window library reads DISPLAY from the native environment, which Environment.SetEnvironmentVariable does not change on Unix.</summary>
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) NativeUnsetEnv("DISPLAY");
        else NativeSetEnv("DISPLAY", value, 1);
    }

    private static Process Start()
    {
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            return server;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("DISPLAY is unset and Xvfb is not installed (apt-get install xvfb; ./test.sh installs it)", e);
        }
    }

    public void Dispose()
    {
        if (server is null) return;
        SetDisplay(null);
        try
        {
            if (!server.HasExited)
            {
                // SIGTERM lets Xvfb remove its lock file; SIGKILL only if it lingers.
                NativeKill(server.Id, 15);
                if (!server.WaitForExit(5000)) server.Kill();
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay> { }
