using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Snackwick.PublisherServer.Assets;

/// <summary>
/// The bundles served as remote assets, made when first asked for: a zip with "manifest.json" ({"name",
/// "entries": [{"name", "kind" (texture, text or audio), "file"}]}) and one entry per asset. The kitchen
/// bundle holds a sign picture, a greeting text and a short chime.
/// </summary>
internal static class KitchenBundle
{
    public const string Greeting = "Fresh from the kitchen!";

    public static byte[] Zip() => Build("kitchen", [
        ("sign", "texture", "textures/sign.png", Sign()),
        ("greeting", "text", "texts/greeting.txt", Encoding.UTF8.GetBytes(Greeting)),
        ("chime", "audio", "audio/chime.wav", Chime()),
    ]);

    /// <summary>A bundle whose manifest names a file the archive does not hold.</summary>
    public static byte[] BadManifest() => Build("kitchen", [("sign", "texture", "textures/sign.png", Sign())], manifestFile: "textures/missing.png");

    private static byte[] Build(string name, IReadOnlyList<(string Name, string Kind, string File, byte[] Data)> entries, string? manifestFile = null)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var manifest = zip.CreateEntry("manifest.json").Open())
            using (var w = new Utf8JsonWriter(manifest, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("entries");
                foreach (var e in entries)
                {
                    w.WriteStartObject();
                    w.WriteString("name", e.Name);
                    w.WriteString("kind", e.Kind);
                    w.WriteString("file", manifestFile ?? e.File);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            foreach (var e in entries)
            {
                using var s = zip.CreateEntry(e.File, CompressionLevel.Fastest).Open();
                s.Write(e.Data);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>A small striped sign, 64 × 32.</summary>
    private static byte[] Sign()
    {
        const int w = 64, h = 32;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool stripe = (x / 8) % 2 == 0;
                px[i] = stripe ? (byte)230 : (byte)255;
                px[i + 1] = stripe ? (byte)80 : (byte)245;
                px[i + 2] = stripe ? (byte)60 : (byte)230;
                px[i + 3] = 255;
            }
        return PngWriter.Encode(w, h, px);
    }

    /// <summary>A quarter second of a fading 880 Hz tone, 16-bit PCM mono at 22,050 Hz.</summary>
    private static byte[] Chime()
    {
        const int rate = 22050, count = rate / 4;
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        w.Write("RIFF"u8);
        w.Write(36 + count * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(count * 2);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / rate;
            w.Write((short)(Math.Sin(2 * Math.PI * 880 * t) * (1 - (double)i / count) * 12000));
        }
        w.Flush();
        return buffer.ToArray();
    }
}
