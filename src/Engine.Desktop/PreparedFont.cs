using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// The part of loading the UI font that needs no window: the TrueType glyphs rasterised into raylib's atlas
/// (as raylib's own font loading lays it out) and the atlas grown by a white band below the glyphs, which
/// raylib's shapes are pointed at, so text and untextured shapes share one texture and the UI draws in a
/// few batches. Made on any thread (the desktop host makes it while the window opens); the renderer
/// uploads the atlas on the window's thread and owns the font from then on.
/// </summary>
public sealed unsafe class PreparedFont : IDisposable
{
    /// <summary>The font's pixel size in the atlas.</summary>
    public const int Size = 64;

    /// <summary>Height of the white band in atlas pixels.</summary>
    public const int WhiteBand = 4;

    // raylib's padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    private Font font;
    private RlImage atlas;
    private Rectangle whiteTexel;

    /// <summary>Why the TrueType font is not there (the renderer logs it and uses raylib's built-in font), or null.</summary>
    public string? Problem { get; private init; }

    /// <summary>The characters the atlas holds: printable ASCII, Latin-1 and a few typographic marks and symbols.</summary>
    public static int[] Codepoints() =>
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224))
            .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 })
            .ToArray();

    /// <summary>Rasterises the font at <paramref name="path"/>; none given, raylib's built-in font is used without a word.</summary>
    public static PreparedFont Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return new PreparedFont();
        if (!File.Exists(path)) return new PreparedFont { Problem = $"Font file '{path}' not found; using the built-in font" };
        var prepared = new PreparedFont();
        if (prepared.Rasterise(path)) return prepared;
        prepared.Dispose();
        return new PreparedFont { Problem = $"Font file '{path}' did not load; using the built-in font" };
    }

    private bool Rasterise(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, Size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs = null;
        var made = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Size, GlyphPadding, 0);
        // Each glyph keeps its piece of the atlas (alpha included), as raylib's loader leaves them.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(made, recs[i]);
        }
        font = new Font { BaseSize = Size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        if (made.Data == null) return false;
        int w = made.Width, h = made.Height;
        Raylib.ImageFormat(ref made, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResizeCanvas(ref made, w, h + WhiteBand, 0, 0, RlColor.White);
        Raylib.ImageDrawRectangle(ref made, 0, h, w, WhiteBand, RlColor.White);
        atlas = made;
        // The middle of the band: bilinear taps there never reach a glyph.
        whiteTexel = new Rectangle(w / 2f - 1f, h + WhiteBand / 2f - 1f, 2f, 2f);
        return true;
    }

    /// <summary>
    /// Uploads the atlas (on the window's thread, with the window open) and hands the font over: the caller
    /// owns it (unload with UnloadFont). Null when there is no TrueType font or the upload failed.
    /// </summary>
    internal (Font Font, Rectangle WhiteTexel)? TakeTexture()
    {
        if (font.Glyphs == null || atlas.Data == null) { Dispose(); return null; }
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        atlas = default;
        if (texture.Id == 0) { Dispose(); return null; }
        var taken = font with { Texture = texture };
        font = default;
        return (taken, whiteTexel);
    }

    /// <summary>Frees what was not handed over.</summary>
    public void Dispose()
    {
        if (atlas.Data != null) Raylib.UnloadImage(atlas);
        atlas = default;
        if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) Raylib.MemFree(font.Recs);
        font = default;
    }
}
