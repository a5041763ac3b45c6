using StbImageSharp;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>A decoded screenshot with pixel reads in the engine's screen space (bottom-left origin).</summary>
internal sealed class Picture
{
    private readonly ImageResult image;

    public Picture(string path) => image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>Average colour of a small square around (x, y), y measured from the bottom.</summary>
    public Color At(float x, float y, int radius = 2)
    {
        int cx = (int)x, cy = Height - 1 - (int)y;
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                int px = Math.Clamp(cx + dx, 0, Width - 1), py = Math.Clamp(cy + dy, 0, Height - 1);
                int i = (py * Width + px) * 4;
                r += image.Data[i]; g += image.Data[i + 1]; b += image.Data[i + 2];
                n++;
            }
        return new Color(r / n / 255f, g / n / 255f, b / n / 255f);
    }

    /// <summary>How many pixels in the box (bottom-left origin) satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int w, int h, Func<Color, bool> test)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int px = Math.Clamp(x, 0, Width - 1), py = Math.Clamp(Height - 1 - y, 0, Height - 1);
                int i = (py * Width + px) * 4;
                if (test(Color.FromBytes(image.Data[i], image.Data[i + 1], image.Data[i + 2]))) count++;
            }
        return count;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4) set.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return set.Count;
    }

    public static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;
}
