using System.Globalization;
using Halcyne.Runtime;

namespace Halcyne.Utility;

/// <summary>A font as far as text validation needs it.</summary>
public interface IFont
{
    string Name { get; }
    bool HasCharacter(char character);
}

/// <summary>Checks that a font can draw a text and falls back to the built-in font when it cannot.</summary>
public static class FontUtility
{
    /// <summary>The engine's built-in font resource.</summary>
    public const string BuiltinFontName = "Arial.ttf";

    // Layout characters every renderer handles itself; fonts often lack glyphs for them.
    private static readonly char[] AlwaysDrawable = ['\t', '\n', '\r', '\u007F', '\u00A0', '\u2019'];

    /// <summary>The fallback font; the built-in one unless set.</summary>
    public static IFont DefaultFont
    {
        get
        {
            var state = HalcyneRuntime.Current.Get<FontState>();
            return state.DefaultFont ??= new BuiltinFont(BuiltinFontName);
        }
        set => HalcyneRuntime.Current.Get<FontState>().DefaultFont = value;
    }

    private sealed class FontState
    {
        public IFont? DefaultFont;
    }

    public static bool FontHasCharacter(IFont font, char character)
    {
        ArgumentNullException.ThrowIfNull(font);
        return Array.IndexOf(AlwaysDrawable, character) >= 0 || font.HasCharacter(character);
    }

    /// <summary>The source font when it can draw every unit of <paramref name="text"/> (surrogates skipped), else <see cref="DefaultFont"/>.</summary>
    public static IFont ValidateText(IFont sourceFont, string text)
    {
        ArgumentNullException.ThrowIfNull(sourceFont);
        if (string.IsNullOrEmpty(text)) return sourceFont;
        foreach (char c in text)
        {
            if (char.IsSurrogate(c)) continue;
            if (FontHasCharacter(sourceFont, c)) continue;
            Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, ((int)c).ToString(CultureInfo.InvariantCulture), text);
            return DefaultFont;
        }
        return sourceFont;
    }

    /// <summary>The renderer's built-in font, which covers every character it is given.</summary>
    private sealed class BuiltinFont(string name) : IFont
    {
        public string Name => name;
        public bool HasCharacter(char character) => true;
    }
}
