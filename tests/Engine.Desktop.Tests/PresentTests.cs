using System.Numerics;
using System.Runtime.InteropServices;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>
/// What the window shows (its front buffer, as the X server has it) while frames are shown late: the frame
/// before the one just drawn, until the host shows the waiting one; shown at once, the frame just drawn.
/// </summary>
[Collection("window")]
public sealed partial class PresentTests : WindowTestFolder
{
    private readonly Engine engine;
    private readonly DesktopHost host;
    private Camera cam = null!;

    public PresentTests(XvfbDisplay display) : base(display, "present")
    {
        engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false, Width = 240, Height = 320 });
        engine.Run(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
        });
    }

    public override void Dispose()
    {
        host.Dispose();
        engine.Dispose();
        base.Dispose();
    }

    private void Draw(Color colour)
    {
        cam.backgroundColor = colour;
        host.RunFrame(1f / 60f);
    }

    [Fact]
    public void A_late_frame_shows_when_the_next_one_is_drawn_or_when_asked_and_at_once_when_late_showing_is_off()
    {
        if (!TryReadShown(out _)) return;
        Color red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1), white = new(1, 1, 1);
        Assert.True(host.PresentLate);
        Draw(red);
        Draw(green);
        Assert.Equal("red", Shown());
        host.PresentNow();
        Assert.Equal("green", Shown());
        Draw(blue);
        Assert.Equal("green", Shown());
        // Switching late showing off shows the waiting frame; from then on every frame shows as it is drawn.
        host.PresentLate = false;
        Assert.Equal("blue", Shown());
        Draw(white);
        Assert.Equal("white", Shown());
    }

    private static string Shown()
    {
        Assert.True(TryReadShown(out var rgb));
        return rgb switch
        {
            (> 200, < 50, < 50) => "red",
            (< 50, > 200, < 50) => "green",
            (< 50, < 50, > 200) => "blue",
            (> 200, > 200, > 200) => "white",
            _ => rgb.ToString(),
        };
    }

    /// <summary>The middle pixel of what the window shows, read back from the X server; false where X cannot be reached.</summary>
    private static unsafe bool TryReadShown(out (byte R, byte G, byte B) rgb)
    {
        rgb = default;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return false;
            try
            {
                var at = Raylib_cs.Raylib.GetWindowPosition();
                var image = (XImageHead*)XGetImage(display, XDefaultRootWindow(display), (int)at.X + 120, (int)at.Y + 160, 1, 1, ulong.MaxValue, ZPixmap);
                if (image is null) return false;
                // A 24-bit screen stores a pixel as 32 bits, blue in the lowest byte.
                uint pixel = *(uint*)image->Data;
                rgb = ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
                XFree(image->Data);
                XFree((nint)image);
                return true;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int ZPixmap = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct XImageHead
    {
        public int Width, Height, XOffset, Format;
        public nint Data;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
