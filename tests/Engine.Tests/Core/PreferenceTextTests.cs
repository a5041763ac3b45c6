/*
 * Compares the string and character-span forms of SetString on the engine's own preference store.
 * Each engine writes to a named subfolder of one temporary folder: different names give files that
 * can be compared, and reusing a name loads what an earlier engine saved. An engine is disposed
 * before its file is compared or loaded again. The last test also counts the bytes allocated on
 * its thread while values change.
 */
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

/// <summary>Text stored from characters: the same file, the current value on reading, and no garbage per write.</summary>
public sealed class PreferenceTextTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sw-preftext-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private Engine Make(string name) => new(new EngineOptions { PersistentDataPath = Path.Combine(dir, name) });

    /// <summary>
    /// Raw bytes are compared, so a difference in encoding or line endings counts too.
    /// </summary>
    private byte[] FileOf(string name) => File.ReadAllBytes(Path.Combine(dir, name, PreferenceStore.FileName));

    /// <summary>
    /// The cases cover an empty text, JSON inside a JSON value, characters that need escapes
    /// including nul, surrogate pairs, and a text of more than 5000 characters.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "{\"Game\":{\"Coins\":{\"Value\":1234}}}",
        "quote \" back \\ slash / tab \t line \n nul \0 bell \u0007 <&'>",
        "pommes frites é ü ß — 日本語 🍟 \U0001F954",
        new string('x', 5000) + "{\"end\":true}",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Characters_and_strings_give_the_same_file(string text)
    {
        using (var e = Make("string"))
        {
            e.Prefs.SetString("Data", text);
            e.Prefs.SetInt("n", 3);
            e.Prefs.Save();
        }
        using (var e = Make("chars"))
        {
            // Written through a longer value first and from a slice of a larger buffer: only the current
            // characters may reach the file.
            e.Prefs.SetString("Data", (ReadOnlySpan<char>)new string('#', text.Length + 40));
            // The markers around the text would show up in the file if the store ignored the
            // span's start or length.
            var buffer = ("<<" + text + ">>").ToCharArray();
            e.Prefs.SetString("Data", buffer.AsSpan(2, text.Length));
            e.Prefs.SetInt("n", 3);
            e.Prefs.Save();
        }
        Assert.Equal(FileOf("string"), FileOf("chars"));
        // A third engine loads the saved file, so the text has to survive escaping and parsing as
        // well.
        using var back = Make("chars");
        Assert.Equal(text, back.Prefs.GetString("Data"));
    }

    [Fact]
    public void Reading_after_character_writes_gives_the_current_value_and_earlier_strings_stay()
    {
        using var e = Make("read");
        var p = e.Prefs;
        p.SetString("k", "first".AsSpan());
        string first = p.GetString("k");
        Assert.Equal("first", first);
        Assert.Same(first, p.GetString("k")); // one string per change, not per read

        p.SetString("k", "second, longer".AsSpan());
        Assert.Equal("second, longer", p.GetString("k"));
        // The string handed out earlier must not share the characters that the second write
        // replaced.
        Assert.Equal("first", first);
        p.SetString("k", "3rd".AsSpan()); // shorter, in the same characters
        Assert.Equal("3rd", p.GetString("k"));

        p.SetString("k", "plain string");
        Assert.Equal("plain string", p.GetString("k"));
        p.SetInt("k", 5); // another kind replaces the text
        Assert.Equal("", p.GetString("k"));
        Assert.Equal(5, p.GetInt("k"));
        p.SetString("k", "text again".AsSpan());
        Assert.Equal(0, p.GetInt("k"));
        Assert.Equal("text again", p.GetString("k"));
    }

    [Fact]
    public void An_unchanged_text_is_not_stored_again_and_a_changed_one_and_its_flush_make_no_garbage()
    {
        using var e = Make("quiet");
        var p = e.Prefs;
        p.SetString("loaded", "same");
        // Saving clears the unsaved flag, so the check below sees only what the next call does.
        p.Save();
        p.SetString("loaded", "same".AsSpan()); // equal to the string it holds
        Assert.False(p.HasUnsavedChanges);

        var text = new string('a', 700).ToCharArray();
        // The entries are created and saved once before measuring, so the rounds count changes to
        // existing values only.
        p.SetString("Data", text);
        p.SetInt("seconds", 1);
        p.SetFloat("volume", 0.5f);
        p.Save();
        // Each round changes every value 20 times, flushing each change.
        long Round(int round)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                // Round 0 writes b, round 1 c and round 2 d over the first 20 characters, one per
                // pass, so the text differs at every call.
                text[i] = (char)('b' + round);
                p.SetString("Data", text);
                // Round 0 gives 2 to 21, round 1 gives 102 to 121 and so on, so no value repeats
                // the one before it.
                p.SetInt("seconds", round * 100 + i + 2);
                p.SetFloat("volume", round + i / 20f);
                // Elsewhere the runtime's file handle is one small object per flush.
                if (OperatingSystem.IsLinux()) p.Save();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // With no allowance given, rounds repeat until one allocates exactly nothing, three at the
        // most.
        var rounds = Garbage.CleanestOfThree(Round);
        Assert.True(rounds.Contains(0), "bytes per round: " + string.Join(", ", rounds));
        // One to three rounds may have run; the last index tells which letter the text now holds.
        int last = rounds.Count - 1;
        // 99 lies outside the values of the rounds, so this is a change on every platform, and the
        // Save below writes the last round's text along with it.
        p.SetInt("seconds", 99);
        Assert.True(p.HasUnsavedChanges);
        p.Save();
        Assert.Contains("\"v\": 99", File.ReadAllText(p.FilePath!));
        // Twenty changed letters followed by an a show that the whole current text was written.
        Assert.Contains(new string((char)('b' + last), 20) + "a", File.ReadAllText(p.FilePath!));
        Assert.False(File.Exists(p.FilePath + ".tmp"));
    }
}
