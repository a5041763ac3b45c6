namespace Snackwick.PublisherServer.Assets;

/// <summary>
/// The location-card art served as a remote asset: a little scene (sky, sun, hills, a food stall) drawn
/// pixel by pixel, so the same version always gives the same bytes. Version 2 is the evening palette with
/// a second awning stripe; "hd" is 512 × 288, "sd" 256 × 144.
/// </summary>
internal static class LocationCardArt
{
    public static byte[] Png(int version, bool hd)
    {
        int w = hd ? 512 : 256, h = hd ? 288 : 144;
        var px = new byte[w * h * 4];
        var (skyTop, skyLow, sun, hill, stall) = version >= 2
            ? ((40, 30, 90), (250, 120, 90), (255, 210, 120), (70, 60, 110), (230, 70, 90))
            : ((90, 170, 240), (200, 235, 255), (255, 230, 90), (90, 180, 90), (240, 120, 40));
        float sunX = w * 0.75f, sunY = h * 0.3f, sunR = h * 0.14f;
        for (int y = 0; y < h; y++)
        {
            float fy = y / (float)(h - 1);
            for (int x = 0; x < w; x++)
            {
                float fx = x / (float)(w - 1);
                var c = Mix(skyTop, skyLow, fy);
                float dx = x - sunX, dy = y - sunY;
                if (dx * dx + dy * dy < sunR * sunR) c = sun;
                float hillLine = 0.68f + 0.06f * MathF.Sin(fx * 7f + version) + 0.03f * MathF.Sin(fx * 19f);
                if (fy > hillLine) c = Mix(hill, (20, 40, 20), (fy - hillLine) * 1.5f);
                // The stall: a counter with a striped awning.
                if (fx > 0.18f && fx < 0.46f && fy > 0.5f && fy < 0.82f) c = (250, 240, 225);
                if (fx > 0.15f && fx < 0.49f && fy > 0.4f && fy < 0.5f)
                {
                    int stripes = version >= 2 ? 10 : 6;
                    c = ((int)(fx * stripes * 8) % 2 == 0) ? stall : (255, 255, 255);
                }
                int i = (y * w + x) * 4;
                px[i] = (byte)c.Item1;
                px[i + 1] = (byte)c.Item2;
                px[i + 2] = (byte)c.Item3;
                px[i + 3] = 255;
            }
        }
        return PngWriter.Encode(w, h, px);
    }

    private static (int, int, int) Mix((int, int, int) a, (int, int, int) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ((int)(a.Item1 + (b.Item1 - a.Item1) * t), (int)(a.Item2 + (b.Item2 - a.Item2) * t), (int)(a.Item3 + (b.Item3 - a.Item3) * t));
    }
}
