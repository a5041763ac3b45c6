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
        // Another test run may pick the same free number at the same moment: its server then owns the
        // socket and ours exits, so a server that is gone once the socket shows loses the number and the
        // next free one is tried.
        int n = FreeDisplay(90 + Environment.ProcessId % 50);
        for (int attempt = 0; ; attempt++)
        {
            server = Start(n);
            var socket = $"/tmp/.X11-unix/X{n}";
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && DateTime.UtcNow < until && !server.HasExited) Thread.Sleep(50);
            if (File.Exists(socket)) Thread.Sleep(100); // a server that lost the number exits at once
            if (File.Exists(socket) && !server.HasExited) break;
            try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
            if (attempt == 5) throw new InvalidOperationException($"Xvfb did not come up on :{n}");
            n = FreeDisplay(n + 1);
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

    private static Process Start(int n)
    {
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            return server;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("DISPLAY is unset and Xvfb is not installed (apt-get install xvfb; ./test.sh installs it)", e);
        }
    }

    private static int FreeDisplay(int from)
    {
        for (int n = from; n < 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("no free X display number");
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
