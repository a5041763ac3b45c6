using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// The window's mouse-button transitions as they arrive, not as the state they leave behind. raylib only
/// compares the button's state between two frames, so a press and release that both arrive while one frame
/// runs (touchpads send such clicks) never show; this hook chains itself onto the windowing library's button
/// callback and records every press and release with the pointer position at that moment.
///
/// The windowing library is linked into raylib's own shared library and not exported from it, so its
/// setter is found in the library's symbol table. Where that fails (another platform, a stripped library),
/// <see cref="TryInstall"/> returns false and the host falls back to raylib's frame-to-frame state.
/// The native callback is process-wide (one window per process); events are taken on the main thread,
/// where the windowing library also delivers them (inside raylib's end of frame).
/// </summary>
internal static unsafe class MouseButtonHook
{
    /// <summary>One button transition: <see cref="Pressed"/> or released, at <see cref="Position"/> (window pixels, top-left origin).</summary>
    internal readonly record struct ButtonEvent(int Button, bool Pressed, Vector2 Position);

    private static readonly List<ButtonEvent> Pending = new();
    private static delegate* unmanaged<nint, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Chains the hook onto the open window's button callback; false when the setter cannot be found.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        var setter = NativeSymbols.Find("libraylib.so", "glfwSetMouseButtonCallback", "InitWindow");
        if (setter == 0) return false;
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
        previous = set(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>Moves the transitions recorded since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Take(List<ButtonEvent> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    /// <summary>Records a transition as the native callback does (tests feed the host through it).</summary>
    internal static void Record(ButtonEvent e)
    {
        // A window left unpolled for long must not grow this without bound.
        if (Pending.Count < 256) Pending.Add(e);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            // raylib's own callback keeps its state current; the position it has is the pointer's at this event.
            if (previous != null) previous(window, button, action, mods);
            var m = Raylib.GetMousePosition();
            Record(new ButtonEvent(button, action != 0, new Vector2(m.X, m.Y)));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }
}

/// <summary>Finds functions of an already loaded shared library that it does not export, through its ELF symbol table.</summary>
internal static class NativeSymbols
{
    /// <summary>
    /// The address of <paramref name="symbol"/> in the loaded library whose file name contains
    /// <paramref name="library"/>, placed through the exported <paramref name="anchor"/>; 0 when not found.
    /// </summary>
    public static nint Find(string library, string symbol, string anchor)
    {
        try
        {
            var path = LoadedPath(library);
            if (path is null || !NativeLibrary.TryLoad(path, out var handle)) return 0;
            try
            {
                if (!NativeLibrary.TryGetExport(handle, anchor, out var anchorAddress)) return 0;
                var values = SymbolValues(path, symbol, anchor);
                if (!values.TryGetValue(symbol, out var target) || !values.TryGetValue(anchor, out var anchorValue) || target == 0) return 0;
                return anchorAddress - (nint)anchorValue + (nint)target;
            }
            finally
            {
                NativeLibrary.Free(handle);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return 0;
        }
    }

    private static string? LoadedPath(string library)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            if (Path.GetFileName(path).Contains(library, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>The values of the named symbols in the file's full symbol table (ELF64, little-endian).</summary>
    private static Dictionary<string, ulong> SymbolValues(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = bytes.AsSpan();
        ulong shoff = BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]);
        int shnum = BitConverter.ToUInt16(span[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice(checked((int)shoff + i * shentsize), shentsize);
            if (BitConverter.ToUInt32(sh[4..]) != 2) continue; // the full symbol table
            var offset = (int)BitConverter.ToUInt64(sh[0x18..]);
            var size = (int)BitConverter.ToUInt64(sh[0x20..]);
            var link = (int)BitConverter.ToUInt32(sh[0x28..]);
            var entry = (int)BitConverter.ToUInt64(sh[0x38..]);
            var strings = span.Slice(checked((int)shoff + link * shentsize), shentsize);
            int strOffset = (int)BitConverter.ToUInt64(strings[0x18..]);
            for (int s = 0; s + entry <= size; s += entry)
            {
                var sym = span.Slice(offset + s, entry);
                int nameAt = strOffset + (int)BitConverter.ToUInt32(sym);
                int end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (Array.IndexOf(names, name) >= 0) found[name] = BitConverter.ToUInt64(sym[8..]);
            }
        }
        return found;
    }
}
