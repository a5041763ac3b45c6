/*
 * Paints into one RGB byte buffer and encodes it as a PNG by hand. Write makes the buffer, has
 * Panel draw each of the two plots, adds the legend and passes the pixels to Png. Panel, Line and
 * Text put down their pixels through Set, which drops those outside the picture. Nothing is
 * blended, so whatever is drawn later covers what was there: grid first, then frame, then data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Snackwick.App.Autoplay;

namespace Snackwick.Bench.Balance;

/// <summary>
/// Draws the balance chart without any library: two panels over the minutes of play, coins (top) and
/// income per second (bottom), on a logarithmic scale, one line per strategy, written as a PNG.
/// </summary>
internal static class BalanceChart
{
    /// <summary>
    /// These leave a plot 1200 - 90 - 30 = 1080 pixels wide and two panels of (800 - 60 - 70 - 60)
    /// / 2 = 305 each, at rows 60 to 365 and 435 to 740. The gap and the bottom margin hold the
    /// minute labels.
    /// </summary>
    private const int Width = 1200, Height = 800, Left = 90, Right = 30, Top = 60, Gap = 70, Bottom = 60;

    /// <summary>
    /// Picked by a run's position in the list, in Panel and in the legend alike; a fourth run would
    /// get the first colour again.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] Colours = [(220, 70, 60), (60, 120, 220), (40, 160, 80)];

    public static void Write(string path, IReadOnlyList<(string Strategy, ProgressReport Report)> runs)
    {
        var px = new byte[Width * Height * 3];
        // A new array is all zeros, which would be black.
        Array.Fill(px, (byte)255);
        int panelH = (Height - Top - Gap - Bottom) / 2;
        // The longest run sets the time axis of both panels. The value is at least 1 because Panel
        // divides by it, and the count is tested first because Max throws on an empty list.
        int minutes = Math.Max(1, runs.Count == 0 ? 1 : runs.Max(r => r.Report.Minutes.Count));
        Panel(px, runs, Top, panelH, minutes, "COINS", m => m.Coins);
        Panel(px, runs, Top + panelH + Gap, panelH, minutes, "INCOME PER SECOND", m => m.IncomePerSecond);
        Text(px, Left + (Width - Left - Right) / 2 - 40, Height - 25, "MINUTES", (60, 60, 60));
        // Legend entries are 170 pixels apart: a swatch 30 wide and 3 high, then the name. Names
        // are put in upper case because the font has no small letters, and 132 pixels are left for
        // one, or 11 characters of 12.
        for (int i = 0; i < runs.Count; i++)
        {
            var c = Colours[i % Colours.Length];
            int x = Left + 20 + i * 170;
            for (int k = 0; k < 30; k++) for (int t = -1; t <= 1; t++) Set(px, x + k, 25 + t, c);
            Text(px, x + 38, 19, runs[i].Strategy.ToUpperInvariant(), c);
        }
        File.WriteAllBytes(path, Png(px));
    }

    /// <summary>
    /// Draws one plot whose upper edge is at row top. The value function picks the figure to plot
    /// from each minute's row, so both panels share this code while each gets a vertical scale of
    /// its own.
    /// </summary>
    private static void Panel(byte[] px, IReadOnlyList<(string Strategy, ProgressReport Report)> runs, int top, int h, int minutes, string title, Func<ProgressTracker.MinuteRow, double> value)
    {
        int w = Width - Left - Right;
        var all = runs.SelectMany(r => r.Report.Minutes.Select(value)).Where(v => v > 0).ToList();
        // The scale covers whole powers of ten around the positive values of all runs: 35 to 4200
        // gives lo = 1 and hi = 4, an axis from 10 to 10K. With no positive value it runs from 1
        // to 10.
        double lo = all.Count > 0 ? Math.Floor(Math.Log10(all.Min())) : 0, hi = all.Count > 0 ? Math.Ceiling(Math.Log10(all.Max())) : 1;
        // If each value is exactly 100, both ends are 2; widening to 3 avoids dividing by zero
        // below.
        if (hi <= lo) hi = lo + 1;
        (byte, byte, byte) grid = (225, 225, 225), axis = (90, 90, 90);
        for (double d = lo; d <= hi; d++)
        {
            // Row 0 is the top of the picture, so heights are subtracted from the panel's lower
            // edge. On a scale of 1 to 4, d = 2 lies 101 pixels up.
            int y = top + h - (int)((d - lo) / (hi - lo) * h);
            for (int x = Left; x <= Left + w; x++) Set(px, x, y, grid);
            Text(px, 8, y - 3, Power(d), axis);
        }
        // One grid line per ten minutes; in a run of 60, minute 30 falls at 90 + 540 = 630.
        for (int m = 0; m <= minutes; m += 10)
        {
            int x = Left + (int)((double)m / minutes * w);
            for (int y = top; y <= top + h; y++) Set(px, x, y, grid);
            Text(px, x - 6, top + h + 10, m.ToString(System.Globalization.CultureInfo.InvariantCulture), axis);
        }
        // The frame comes after the grid because the outer grid lines fall on the same pixels.
        for (int x = Left; x <= Left + w; x++) { Set(px, x, top + h, axis); Set(px, x, top, axis); }
        for (int y = top; y <= top + h; y++) { Set(px, Left, y, axis); Set(px, Left + w, y, axis); }
        Text(px, Left + 6, top + 8, title, axis);
        for (int i = 0; i < runs.Count; i++)
        {
            var c = Colours[i % Colours.Length];
            (int X, int Y)? last = null;
            foreach (var row in runs[i].Report.Minutes)
            {
                double v = value(row);
                // Zero and below have no place on a logarithmic scale. Forgetting the last point
                // leaves a gap, where otherwise a line would be drawn across the missing minutes.
                if (v <= 0) { last = null; continue; }
                int x = Left + (int)((double)row.Minute / minutes * w);
                int y = top + h - (int)((Math.Log10(v) - lo) / (hi - lo) * h);
                // The first point after a gap only marks where the next segment starts.
                if (last is { } l) Line(px, l.X, l.Y, x, y, c);
                last = (x, y);
            }
        }
    }

    /// <summary>
    /// Labels a power of ten from its exponent: 2 gives 100, 4 gives 10K and 6 gives 1M. A new
    /// suffix would also need its letter in Glyphs.
    /// </summary>
    private static string Power(double d) => d switch
    {
        < 3 => Math.Pow(10, d).ToString("0", System.Globalization.CultureInfo.InvariantCulture),
        < 6 => Math.Pow(10, d - 3).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "K",
        < 9 => Math.Pow(10, d - 6).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "M",
        _ => Math.Pow(10, d - 9).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "B",
    };

    private static void Line(byte[] px, int x0, int y0, int x1, int y1, (byte, byte, byte) c)
    {
        // Stepping along the longer axis moves at most one pixel at a time, so the line has no
        // holes. From (0, 0) to (10, 4), n is 10 and step 5 lands on (5, 2). When both ends are
        // the same point n is 0, and the tests below avoid the division.
        int n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= n; i++)
        {
            int x = x0 + (n == 0 ? 0 : (x1 - x0) * i / n), y = y0 + (n == 0 ? 0 : (y1 - y0) * i / n);
            // Each step paints a 2 × 2 block, which makes the line two pixels thick.
            for (int dx = 0; dx <= 1; dx++) for (int dy = 0; dy <= 1; dy++) Set(px, x + dx, y + dy, c);
        }
    }

    private static void Set(byte[] px, int x, int y, (byte R, byte G, byte B) c)
    {
        // A negative number cast to uint becomes huge, so one comparison per axis covers both
        // edges. This lets callers draw over the border without checks of their own.
        if ((uint)x >= Width || (uint)y >= Height) return;
        // Rows follow one another with three bytes per pixel: x = 2, y = 1 starts at (1200 + 2) *
        // 3 = 3606.
        int i = (y * Width + x) * 3;
        px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B;
    }

    // A 5 × 7 pixel font for the few characters the chart writes, drawn at twice its size.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = ["01110", "10001", "10011", "10101", "11001", "10001", "01110"],
        ['1'] = ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
        ['2'] = ["01110", "10001", "00001", "00010", "00100", "01000", "11111"],
        ['3'] = ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
        ['4'] = ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
        ['5'] = ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
        ['6'] = ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
        ['7'] = ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
        ['8'] = ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
        ['9'] = ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
        ['A'] = ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
        ['B'] = ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
        ['C'] = ["01110", "10001", "10000", "10000", "10000", "10001", "01110"],
        ['D'] = ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
        ['E'] = ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
        ['G'] = ["01110", "10001", "10000", "10111", "10001", "10001", "01111"],
        ['I'] = ["01110", "00100", "00100", "00100", "00100", "00100", "01110"],
        ['K'] = ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
        ['M'] = ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
        ['N'] = ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
        ['O'] = ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
        ['P'] = ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
        ['R'] = ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
        ['S'] = ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
        ['T'] = ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
        ['U'] = ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
        ['V'] = ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
        ['Y'] = ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    };

    /// <summary>
    /// Draws text with its top left corner at x, y. Each set font pixel becomes a 2 × 2 block
    /// through the four values of d, so a character is 10 wide and 14 high.
    /// </summary>
    private static void Text(byte[] px, int x, int y, string text, (byte, byte, byte) c)
    {
        foreach (var ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < 7; r++)
                    for (int k = 0; k < 5; k++)
                        if (rows[r][k] == '1')
                            for (int d = 0; d < 4; d++) Set(px, x + k * 2 + d % 2, y + r * 2 + d / 2, c);
            // Advances for characters without a glyph too, so a space, or a letter missing from
            // the font, leaves a blank of the same width.
            x += 12;
        }
    }

    /// <summary>
    /// Encodes the buffer, which must hold exactly Width * Height * 3 bytes, as a PNG with a single
    /// data chunk.
    /// </summary>
    private static byte[] Png(byte[] rgb)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < Height; y++)
        {
            // PNG wants a filter type before each row; 0 means the row is stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgb, y * Width * 3, Width * 3);
        }
        var compressed = new MemoryStream();
        // The ZLibStream has to be disposed before the compressed bytes are read, since closing it
        // writes the last block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits per channel and colour type 2, plain RGB without alpha. The three bytes after
        // them stay 0: standard compression, standard filtering, no interlacing.
        header[8] = 8; header[9] = 2;
        // The format requires the header chunk first and IEND last.
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data: IHDR states 13 but has 17 bytes checked. The type must be four ASCII
    /// characters, as the data is copied in at offset 4.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// The standard CRC-32 that PNG prescribes, worked out bit by bit with the reflected
    /// polynomial. It starts from all ones and is inverted at the end; readers reject a chunk if
    /// either step is left out.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
