/*
 * Compares the font atlas the renderer draws with against one built here by raylib, and checks the
 * fallback for an unusable font file. The textures are read back through raylib, which needs an
 * open window, so a windowed host is created first and the class takes a display fixture. The
 * second test passes its file to Check, which loads it once directly and once through a host.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>The UI font's atlas, made off the window's thread, against raylib's own loader plus the white band.</summary>
[Collection("window")]
public sealed class PreparedFontTests
{
    public PreparedFontTests(XvfbDisplay display) => _ = display;

    [Fact]
    public unsafe void The_prepared_atlas_is_the_one_raylibs_loader_makes_grown_by_the_white_band()
    {
        using var engine = new Engine(new EngineOptions { PersistPreferences = false });
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0 });
        var renderer = host.Renderer!;
        Assert.True(renderer.HasTrueTypeFont);
        var font = renderer.Font;

        var codepoints = PreparedFont.Codepoints();
        var reference = Raylib.LoadFontEx(RaylibRenderer.DefaultFontPath, PreparedFont.Size, codepoints, codepoints.Length);
        var want = Raylib.LoadImageFromTexture(reference.Texture);
        int w = want.Width, h = want.Height;
        // Converted to four bytes per pixel first, the layout that the byte comparison below
        // counts on. The canvas then grows downwards only: the old picture stays at 0, 0, so glyph
        // rectangles keep their coordinates, and the band fills the rows from h on.
        Raylib.ImageFormat(ref want, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResizeCanvas(ref want, w, h + PreparedFont.WhiteBand, 0, 0, RlColor.White);
        Raylib.ImageDrawRectangle(ref want, 0, h, w, PreparedFont.WhiteBand, RlColor.White);
        var got = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            // Size and format are compared first, since the spans below take their length from
            // width × height × 4.
            Assert.Equal((want.Width, want.Height, want.Format), (got.Width, got.Height, got.Format));
            // Both spans look straight into raylib's memory and are valid only until the images
            // are unloaded in the finally block.
            var a = new ReadOnlySpan<byte>(want.Data, want.Width * want.Height * 4);
            var b = new ReadOnlySpan<byte>(got.Data, got.Width * got.Height * 4);
            Assert.True(a.SequenceEqual(b), "the atlas pixels differ from raylib's loader");
            Assert.Equal((reference.BaseSize, reference.GlyphCount, reference.GlyphPadding), (font.BaseSize, font.GlyphCount, font.GlyphPadding));
            for (int i = 0; i < font.GlyphCount; i++)
            {
                // Equal pixels are not enough: a wrong rectangle, offset or advance would still
                // draw text badly from a correct atlas.
                Assert.Equal(reference.Recs[i], font.Recs[i]);
                var (r, g) = (reference.Glyphs[i], font.Glyphs[i]);
                Assert.Equal((r.Value, r.OffsetX, r.OffsetY, r.AdvanceX, r.Image.Width, r.Image.Height), (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height));
            }
        }
        finally
        {
            Raylib.UnloadImage(want);
            Raylib.UnloadImage(got);
            // Only the reference font is unloaded here; the other one belongs to the renderer,
            // which goes with the host.
            Raylib.UnloadFont(reference);
        }
    }

    [Theory]
    [InlineData(false, "not found")]
    [InlineData(true, "did not load")]
    public void A_font_that_is_missing_or_empty_leaves_the_built_in_one_with_an_error(bool exists, string problem)
    {
        var path = Path.Combine(Path.GetTempPath(), "snackwick-font-" + Guid.NewGuid().ToString("N")[..8] + ".ttf");
        if (exists) File.WriteAllBytes(path, []);
        // File.Delete does nothing for a file that does not exist, so the same cleanup serves both
        // rows.
        try { Check(path, problem); }
        finally { File.Delete(path); }
    }

    private static void Check(string path, string problem)
    {
        using var prepared = PreparedFont.Load(path);
        Assert.Contains(problem, prepared.Problem);
        using var engine = new Engine(new EngineOptions { PersistPreferences = false });
        // The host must start in spite of the bad path, keep a font that is not TrueType, and log
        // the same problem as an error.
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, FontPath = path });
        Assert.False(host.Renderer!.HasTrueTypeFont);
        Assert.Contains(engine.Log.Capture.Lines, l => l.Type == LogType.Error && l.Message.Contains(problem, StringComparison.Ordinal));
    }
}
