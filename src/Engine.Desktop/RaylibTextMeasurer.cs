/*
 * Measures strings and character spans through raylib with the renderer's font and spacing,
 * answering empty text or non-positive sizes itself.
 */
using System.Numerics;
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

/// <summary>Text metrics of the renderer's font (the same numbers the UI pass draws with).</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly RaylibRenderer renderer;

    public RaylibTextMeasurer(RaylibRenderer renderer) => this.renderer = renderer;

    public Vector2 Measure(string text, float fontSize)
    {
        // Empty text keeps its line height: size 20 gives (0, 20), size -5 gives (0, 0).
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, MathF.Max(fontSize, 0));
        return Raylib.MeasureTextEx(renderer.Font, text, fontSize, renderer.Spacing(fontSize));
    }

    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, MathF.Max(fontSize, 0));
        // Pinned while raylib reads up to the zero byte; the next Encode call overwrites this
        // shared buffer.
        fixed (byte* bytes = Utf8Chars.Encode(text))
            return Raylib.MeasureTextEx(renderer.Font, (sbyte*)bytes, fontSize, renderer.Spacing(fontSize));
    }
}
