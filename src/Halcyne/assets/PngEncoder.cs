/*
 * Builds a PNG entirely in memory. Paint fills a pixel buffer from a callback and passes it to
 * Encode, which writes the signature and then the header, pixel and end chunks in the order the
 * format demands. WriteChunk frames each chunk with its length and checksum, and no state is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Halcyne.Assets;

/// <summary>Writes RGBA pixels as a PNG file (8-bit, no filtering): for packaged art, tools and tests.</summary>
public static class PngEncoder
{
    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> RGBA bytes, top row first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // Four bytes per pixel with no row padding: a 2 × 3 picture needs exactly 24 bytes.
        if (width < 1 || height < 1 || rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // Colour type 6 is RGB with alpha. The last three header bytes stay zero: standard
        // compression, standard filtering, no interlacing.
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, as that writes the final data;
            // leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, 0 for none.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>A picture for generated art: <paramref name="paint"/> gives the colour of each pixel (x, y from the top left).</summary>
    public static byte[] Paint(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = paint(x, y);
                // For width 4, pixel (1, 2) starts at (2 * 4 + 1) * 4 = 36.
                int i = (y * width + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = a;
            }
        return Encode(width, height, rgba);
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        // Type and data are joined because the checksum covers both, while the length counts the
        // data alone.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        output.Write(number);
    }

    private static uint Crc32(byte[] data)
    {
        // The standard CRC-32 starts with all bits set and is inverted at the end; an empty IEND
        // chunk gives 0xAE426082.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
