using System.Diagnostics;
using Snackwick.Engine;

namespace Snackwick.Outside.Opening;

/// <summary>
/// Opens web addresses with the operating system's opener. Only absolute http and https addresses are
/// accepted; the opener is started as a process with the address as its one argument, never through a
/// shell, so nothing in an address can become a command. Other mappings (a store form, say) plug in
/// through <see cref="Mapping"/>. One per engine; callable from any thread.
/// </summary>
public sealed class AddressOpener : IEngineSystem
{
    private readonly EngineLog log;

    private AddressOpener(EngineLog log) => this.log = log;

    public static AddressOpener For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<AddressOpener>() is { } existing) return existing;
        var created = new AddressOpener(engine.Log);
        engine.AddSystem(created);
        return created;
    }

    /// <summary>
    /// The program started with the address (found on the PATH): "xdg-open" on Linux, "open" on macOS;
    /// on Windows the address goes to "explorer.exe".
    /// </summary>
    public string OpenerProgram { get; set; } =
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>
    /// Starts the process; replaced in tests and headless runs. Returns whether it started.
    /// The default starts <see cref="ProcessStartInfo"/> as given (no shell).
    /// </summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = StartProcess;

    /// <summary>Turns an address of another form into a web address before the check (null: none).</summary>
    public Func<string, string?>? Mapping { get; set; }

    /// <summary>The addresses opened so far, in order (tests, reports).</summary>
    public IReadOnlyList<string> Opened
    {
        get { lock (opened) return opened.ToArray(); }
    }

    private readonly List<string> opened = new();

    /// <summary>True when <paramref name="address"/> is an absolute http or https address with a host.</summary>
    public static bool IsAllowed(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The start description for <paramref name="uri"/>: the opener program, the address alone as its argument, no shell.</summary>
    public ProcessStartInfo StartInfoFor(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var info = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>Opens <paramref name="address"/> if it is allowed; false (with a warning) when refused or the opener failed.</summary>
    public bool Open(string? address)
    {
        string? candidate = address;
        if (candidate != null && Mapping is { } map && map(candidate) is { } mapped) candidate = mapped;
        if (!IsAllowed(candidate, out var uri))
        {
            log.Warning($"Address refused (only http and https open): '{Shorten(address)}'");
            return false;
        }
        bool started;
        try
        {
            started = Launcher(StartInfoFor(uri!));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open '{uri!.AbsoluteUri}': {e.Message}");
            return false;
        }
        if (started)
        {
            lock (opened) opened.Add(uri!.AbsoluteUri);
            log.Info($"Opened address: {uri!.AbsoluteUri}");
        }
        return started;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }

    private static string Shorten(string? text) => text is null ? "" : text.Length <= 200 ? text : text[..200] + "…";
}
