using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// The window library's own log lines. It prints those at <see cref="Shown"/> and above as before, and keeps
/// the first few warnings and errors (while watched, even those not shown: the first is usually the cause), so a window that does not open
/// can say why. Formatting the library's arguments needs the C library's <c>vsnprintf</c> and a platform where a
/// variable argument list is passed as a pointer, so the lines are taken over on 64-bit x86 Linux only;
/// elsewhere the library prints as it always has and nothing is kept.
/// </summary>
internal static unsafe partial class NativeLog
{
    private static readonly object Gate = new();
    private static readonly string?[] Kept = new string?[8];
    private static int count;
    private static bool installed;

    /// <summary>The lowest level printed to the standard output.</summary>
    public static TraceLogLevel Shown { get; private set; } = TraceLogLevel.Error;

    /// <summary>Whether lines are taken over (and so kept) on this platform.</summary>
    public static bool Supported =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 && OperatingSystem.IsLinux();

    /// <summary>Prints the library's lines from <paramref name="shown"/> up.</summary>
    public static void Use(TraceLogLevel shown)
    {
        Shown = shown;
        if (Supported && !installed)
        {
            Raylib.SetTraceLogCallback(&OnLine);
            installed = true;
        }
        Raylib.SetTraceLogLevel(shown);
    }

    /// <summary>
    /// Until <see cref="EndWatch"/>, the library also reports its warnings (kept, and printed only when
    /// <see cref="Shown"/> asks for them), and what was kept before is forgotten. Kept short: a warning that
    /// came every frame would cost a line of text each time.
    /// </summary>
    public static void BeginWatch()
    {
        Forget();
        if (Supported && Shown > TraceLogLevel.Warning) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public static void EndWatch() => Raylib.SetTraceLogLevel(Shown);

    /// <summary>The first warnings and errors since the last <see cref="BeginWatch"/>, in order, joined by "; ".</summary>
    public static string Problems()
    {
        lock (Gate) return string.Join("; ", Kept.Take(count));
    }

    private static void Forget()
    {
        lock (Gate)
        {
            Array.Clear(Kept);
            count = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[512];
            int n = Format(buffer, 512, format, args);
            if (n < 0) return;
            string text = Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, 511));
            var type = (TraceLogLevel)level;
            if (type >= Shown) Console.WriteLine($"{Label(type)}: {text}");
            // The library ends the program after a fatal line when it prints its own lines; so does this.
            if (type == TraceLogLevel.Fatal) Environment.Exit(1);
            if (type < TraceLogLevel.Warning) return;
            lock (Gate)
            {
                if (count < Kept.Length) Kept[count++] = text;
            }
        }
        catch
        {
            // A log line must never take the window library down with it.
        }
    }

    private static string Label(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int Format(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
