/*
 * Checks text casing, right-to-left detection, MD5 digests and the font fallback, mostly through
 * tables of input and expected output. Casing tests use the invariant culture so that results do
 * not depend on the machine. The surrogate and font tests create an EngineHost because part of
 * their result is a log line, and AsciiFont gives the font test a known, small character set.
 */
using System.Globalization;
using Halcyne.Utility;

namespace Halcyne.Tests.Utility;

public class TextUtilityTests
{
    /// <summary>
    /// Each sentence gets one capital and the rest is lowered. Outer spaces are trimmed but inner
    /// ones survive, so "  one.  two.." becomes "One.  Two.." and blank text becomes empty.
    /// </summary>
    [Theory]
    [InlineData("a. b.", "A. B.")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData("hELLO wORLD. gOOD bYE", "Hello world. Good bye")]
    [InlineData("  one.  two..", "One.  Two..")]
    [InlineData("ends with dot.", "Ends with dot.")]
    public void Sentence_case(string input, string expected) =>
        Assert.Equal(expected, TextUtility.ToSentenceCase(input, CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(TextCaseFormat.Raw, "mIxEd text", "mIxEd text")]
    [InlineData(TextCaseFormat.UpperCase, "mIxEd text", "MIXED TEXT")]
    [InlineData(TextCaseFormat.LowerCase, "mIxEd text", "mixed text")]
    [InlineData(TextCaseFormat.SentenceCase, "mIxEd text. more", "Mixed text. More")]
    [InlineData(TextCaseFormat.TitleCase, "mIxEd tEXT", "Mixed Text")]
    public void ToCase_by_format(TextCaseFormat format, string input, string expected)
    {
        // The current culture is ambient state, so it is put back in the finally block even when
        // an assertion fails; otherwise later tests could inherit it.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, TextUtility.ToCase(input, format, CultureInfo.InvariantCulture));
            // Latin text must come out the same as from ToCase even with rightToLeft set.
            Assert.Equal(expected, TextUtility.GetNonWrappedVisualStringFromBdiString(input, rightToLeft: true, format, CultureInfo.InvariantCulture));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ToCase_refuses_an_unlisted_format()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase("x", (TextCaseFormat)9));
        Assert.Equal("format", e.ParamName);
        Assert.StartsWith("Unsupported TextCaseFormat", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Supplementary characters such as U+10800 take two chars, so the scan has to combine
    /// surrogate pairs before looking up a range. The last case shows that a left-to-right pair is
    /// stepped over without ending the scan. U+061C and U+08A0 lie outside the table and count as
    /// false.
    /// </summary>
    [Theory]
    [InlineData("plain latin", false)]
    [InlineData("", false)]
    [InlineData("abc \u05D0", true)]
    [InlineData("\u200F", true)]
    [InlineData("\u061C", false)]
    [InlineData("\u08A0", false)]
    [InlineData("\U00010800", true)]
    [InlineData("\U00010B7F", true)]
    [InlineData("\U00010C00", false)]
    [InlineData("emoji \U0001F600 then \u0627", true)]
    public void Right_to_left_detection(string text, bool expected) => Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));

    /// <summary>
    /// Adding, splitting or merging a range changes this count, so the number must be updated along
    /// with the table.
    /// </summary>
    [Fact]
    public void Right_to_left_table_has_the_documented_ranges() => Assert.Equal(66, TextUtility.RightToLeftRangeCount);

    [Fact]
    public void Unpaired_surrogate_goes_through_the_exception_policy_with_a_hex_dump()
    {
        using var host = new EngineHost();
        Exception? reported = null;
        Exceptions.WouldThrow += e => reported = e;

        // A high surrogate with no partner cannot be decoded. The method answers false and reports
        // the problem instead of throwing, and the dump lists each UTF-16 unit in hex: "a" is 61,
        // followed by D800.
        Assert.False(TextUtility.IsAnyCharacterRightToLeft("a\uD800"));

        Assert.NotNull(reported);
        Assert.StartsWith("Exception in Right-To-Left text validation.\nOriginal string:\na\uD800\nHex string dump:\n61 D800\nInner exception:\n", reported!.Message, StringComparison.Ordinal);
        Assert.Contains(host.Lines(Snackwick.Engine.LogType.Error), l => l.StartsWith("Exception has not been thrown! Exception in Right-To-Left", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_of_known_texts(string input, string digest)
    {
        Assert.Equal(digest, CryptographyUtility.MD5(input));
        // The string overload must agree with hashing the UTF-8 bytes, in lowercase hex.
        Assert.Equal(digest, CryptographyUtility.MD5(System.Text.Encoding.UTF8.GetBytes(input)));
    }

    [Fact]
    public void Font_validation_falls_back_on_the_first_missing_character()
    {
        using var host = new EngineHost();
        var latin = new AsciiFont();
        // AsciiFont denies both characters, being above 127, so the true answers come from
        // FontHasCharacter's own handling of them.
        Assert.True(FontUtility.FontHasCharacter(latin, '\u00A0'));
        Assert.True(FontUtility.FontHasCharacter(latin, '\u2019'));
        Assert.Same(latin, FontUtility.ValidateText(latin, "plain\ttext\n"));
        Assert.Same(latin, FontUtility.ValidateText(latin, "emoji \U0001F600")); // surrogates are skipped
        // "é" is 233, which AsciiFont lacks, so the default font replaces it for the whole text
        // and the warning names that character.
        Assert.Same(FontUtility.DefaultFont, FontUtility.ValidateText(latin, "caf\u00E9"));
        Assert.Contains("Unsupported character \u00E9 (233) in text \"caf\u00E9\"", host.Lines(Snackwick.Engine.LogType.Warning));
    }

    private sealed class AsciiFont : IFont
    {
        public string Name => "ascii";
        public bool HasCharacter(char character) => character < 128;
    }
}
