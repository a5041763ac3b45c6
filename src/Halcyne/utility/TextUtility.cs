/*
 * Converts the case of text and tells whether text holds right-to-left characters. ToCase chooses
 * the conversion from the format, and GetNonWrappedVisualStringFromBdiString hands its text
 * straight to it. Detection walks the text one code point at a time and stops at the first that
 * IsRightToLeftCodePoint accepts. Casing without a given culture uses the current one.
 */
using System.Globalization;
using System.Text;

namespace Halcyne.Utility;

/// <summary>Case conversion of display text and detection of right-to-left characters.</summary>
public static partial class TextUtility
{
    /// <summary>
    /// Null text comes back as null in the supported formats: the upper and lower cases use a
    /// null-conditional call, the sentence and title helpers return it early. A format outside the
    /// listed ones throws.
    /// </summary>
    public static string ToCase(string item, TextCaseFormat format, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        return format switch
        {
            TextCaseFormat.Raw => item,
            TextCaseFormat.UpperCase => item?.ToUpper(culture)!,
            TextCaseFormat.LowerCase => item?.ToLower(culture)!,
            TextCaseFormat.SentenceCase => ToSentenceCase(item, ".", culture),
            TextCaseFormat.TitleCase => ToTitleCase(item, culture),
            _ => throw new ArgumentOutOfRangeException(nameof(format), "Unsupported TextCaseFormat"),
        };
    }

    public static string ToSentenceCase(string item, CultureInfo? culture = null) => ToSentenceCase(item, ".", culture);

    /// <summary>Each <paramref name="delimiter"/>-separated sentence starts with a capital and goes on in lower case; spacing and a trailing delimiter stay.</summary>
    public static string ToSentenceCase(string item, string delimiter, CultureInfo? culture = null)
    {
        if (string.IsNullOrEmpty(item)) return item;
        // Checked after the early return above, so null or empty text comes back whatever the
        // delimiter is.
        ArgumentException.ThrowIfNullOrEmpty(delimiter);
        culture ??= CultureInfo.CurrentCulture;
        string trimmed = item.Trim();
        if (trimmed.Length == 0) return trimmed;

        bool endsWithDelimiter = trimmed.EndsWith(delimiter, StringComparison.Ordinal);
        // With ".", "hello WORLD. foo BAR." splits into "hello WORLD", " foo BAR" and an empty
        // last piece, and becomes "Hello world. Foo bar.".
        var pieces = trimmed.Split(delimiter);
        var result = new StringBuilder(trimmed.Length);
        int last = pieces.Length - 1;
        for (int i = 0; i < pieces.Length; i++)
        {
            // The piece before has already written the closing delimiter, so going on would double
            // it.
            if (i == last && endsWithDelimiter) break;
            string piece = pieces[i];
            int first = 0;
            while (first < piece.Length && char.IsWhiteSpace(piece[first])) first++;
            // A piece of white space only adds nothing but its delimiter: "a. .b" gives "A..B".
            if (first < piece.Length)
            {
                result.Append(piece, 0, first);
                result.Append(char.ToUpper(piece[first], culture));
                result.Append(piece[(first + 1)..].ToLower(culture));
            }
            if (endsWithDelimiter || i != last) result.Append(delimiter);
        }
        return result.ToString();
    }

    /// <summary>Lower-cases with <paramref name="culture"/>, then capitalises words with the current culture's rules.</summary>
    public static string ToTitleCase(string item, CultureInfo? culture = null)
    {
        if (string.IsNullOrEmpty(item)) return item;
        culture ??= CultureInfo.CurrentCulture;
        // TextInfo.ToTitleCase leaves words that are all capitals as they are, so the text is
        // lowered first: "HELLO world" gives "Hello World".
        return CultureInfo.CurrentCulture.TextInfo.ToTitleCase(item.ToLower(culture));
    }

    /// <summary>Cases the text; no bidirectional reordering is done, whatever <paramref name="rightToLeft"/> says.</summary>
    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat, CultureInfo? culture = null)
    {
        _ = rightToLeft;
        return ToCase(text, caseFormat, culture);
    }

    public static bool IsAnyCharacterRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            // A surrogate pair takes two chars; stepping by one would land on its second half,
            // where ConvertToUtf32 throws.
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                if (IsCharacterRAndAlCat(text, i)) return true;
            return false;
        }
        catch (ArgumentException e)
        {
            // An unpaired surrogate ends up here. The dump shows each UTF-16 unit in hex, since
            // such a char may not print.
            var hex = string.Join(' ', text.Select(c => ((int)c).ToString("X", CultureInfo.InvariantCulture)));
            Exceptions.Throw(new ArgumentException(
                "Exception in Right-To-Left text validation.\nOriginal string:\n" + text + "\nHex string dump:\n" + hex + "\nInner exception:\n" + e.Message, e));
            // Reached when Exceptions.Throw returns; the text then counts as having no
            // right-to-left characters.
            return false;
        }
    }

    /// <summary>Whether the code point at <paramref name="positionInText"/> is of bidirectional class R or AL (Unicode 6.0, up to U+10B7F).</summary>
    public static bool IsCharacterRAndAlCat(string text, int positionInText)
    {
        if (string.IsNullOrEmpty(text)) return false;
        // The position must be the start of a code point inside the text, otherwise this throws an
        // ArgumentException or a type derived from it.
        int codePoint = char.ConvertToUtf32(text, positionInText);
        return IsRightToLeftCodePoint(codePoint);
    }
}
