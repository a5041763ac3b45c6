using StbImageSharp;

namespace Snackwick.Engine;

/// <summary>
/// A CPU-side RGBA8 image. Renderers upload it on first use and again whenever <see cref="version"/>
/// changes (after <see cref="Apply"/>), so procedural and video textures stay in step.
/// Rows are stored top row first.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>RGBA bytes, top row first; call <see cref="Apply"/> after writing.</summary>
    public byte[] pixels { get; private set; }

    /// <summary>Bumped by <see cref="Apply"/>; renderers re-upload when it changes.</summary>
    public int version { get; private set; }

    /// <summary>Repeat (true) or clamp (false) outside 0..1; belts scroll with repeat.</summary>
    public bool repeat { get; set; } = true;

    /// <summary>Linear filtering (true) or nearest (false).</summary>
    public bool smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Replaces size and pixels with a tightly packed RGBA buffer.</summary>
    public void SetPixels(int w, int h, byte[] rgba)
    {
        if (rgba.Length != w * h * 4) throw new ArgumentException("buffer size does not match width × height × 4", nameof(rgba));
        width = w;
        height = h;
        pixels = rgba;
    }

    public void Apply() => version++;

    /// <summary>Decodes PNG or JPEG bytes into this texture; false (and unchanged) when they do not decode.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            SetPixels(img.Width, img.Height, img.Data);
            Apply();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Debug.LogError($"Image '{name}' does not decode: {e.Message}");
            return false;
        }
    }

    /// <summary>A texture decoded from PNG or JPEG bytes, or null.</summary>
    public static Texture2D? FromImage(byte[] data, string name = "image")
    {
        var t = new Texture2D(1, 1, name);
        return t.LoadImage(data) ? t : null;
    }

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture2D Solid(Color c, string name = "solid")
    {
        var t = new Texture2D(1, 1, name);
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
