using System.Text;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Characters as the window library's zero-terminated UTF-8, in one kept buffer: text given as characters
/// (a counter's label) is measured and drawn without a string. Main thread; the bytes are valid until the
/// next call.
/// </summary>
internal static class Utf8Chars
{
    private static byte[] buffer = new byte[256];

    public static byte[] Encode(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < most) buffer = new byte[Math.Max(most, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }
}
