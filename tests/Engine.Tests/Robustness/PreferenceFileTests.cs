/*
 * Tests how preferences survive bad files and failed writes on a real disk. Each test plants a
 * file or an obstacle in its own folder, starts an engine there and uses the static PlayerPrefs,
 * which acts on that engine. Disposing the engine stands for quitting and is a last chance to
 * write, so the using scopes decide when files change. Damaged files are moved aside through
 * AsideCopies, while unreadable ones stay where they are.
 */
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Robustness;

/// <summary>The preference file under damage, unreadable files, failed writes and odd contents.</summary>
public sealed class PreferenceFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sw-prefsfile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The underscore keeps the name from hiding System.IO.File, which the tests call.
    /// </summary>
    private string File_ => Path.Combine(dir, PreferenceStore.FileName);

    public PreferenceFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// A second engine made after the first is disposed acts as a restart over the same files.
    /// </summary>
    private Engine Make() => new(new EngineOptions { PersistentDataPath = dir });

    [Fact]
    public void Every_damaged_file_is_kept_aside_up_to_the_newest_few()
    {
        // Two runs more than the limit force two removals. Runs 0 to Keep - 1 fill the places,
        // then the last two runs drop copies #0 and #1, so #2 is the oldest left.
        for (int run = 0; run < AsideCopies.Keep + 2; run++)
        {
            File.WriteAllText(File_, "{ damaged #" + run);
            // Disposed at the end of each pass, before the next pass writes a new damaged file.
            using var e = Make();
            Assert.False(PlayerPrefs.HasKey("x"));
            if (run >= AsideCopies.Keep) Assert.True(e.Log.Capture.Contains("Dropped the oldest moved-aside copy", LogType.Warning));
        }
        var copies = AsideCopies.List(File_);
        Assert.Equal(AsideCopies.Keep, copies.Count);
        // Oldest first, and the two oldest are the ones that went.
        Assert.Equal("{ damaged #2", File.ReadAllText(copies[0]));
        Assert.Equal("{ damaged #" + (AsideCopies.Keep + 1), File.ReadAllText(copies[^1]));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_in_place_and_never_written_over()
    {
        // A folder where the file should be: it exists, but reading it fails (permissions act alike for
        // a user that is not root).
        Directory.CreateDirectory(File_);
        File.WriteAllText(Path.Combine(File_, "inside"), "untouched");
        using (var e = Make())
        {
            Assert.NotNull(e.Prefs.PersistenceProblem);
            Assert.True(e.Log.Capture.Contains("could not be read", LogType.Error));
            PlayerPrefs.SetInt("coins", 9);
            PlayerPrefs.Save();
            // The value still works in memory although Save could not store it, and the unsaved
            // flag stays set to show that.
            Assert.Equal(9, PlayerPrefs.GetInt("coins"));
            Assert.True(e.Prefs.HasUnsavedChanges);
        }
        // Checked after the engine has quit, so the write on disposal must have left the path
        // alone too. No aside copy exists, because unreadable does not count as damaged.
        Assert.True(Directory.Exists(File_));
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(File_, "inside")));
        Assert.Empty(AsideCopies.List(File_));
    }

    [Fact]
    public void A_failed_write_is_retried_at_the_next_window_and_logged_once_per_streak()
    {
        using var e = Make();
        // Saves go through this temporary name first, so a folder in its place makes them fail
        // without touching the real file.
        var tmp = File_ + ".tmp";
        Directory.CreateDirectory(tmp); // the temporary file cannot be created: every write fails
        PlayerPrefs.SetInt("coins", 5);
        // Five simulated seconds cover several attempts, yet a single log line is expected for the
        // whole streak.
        e.RunFor(5f, 0.1f);
        Assert.False(File.Exists(File_));
        Assert.True(e.Prefs.HasUnsavedChanges);
        Assert.Equal(1, e.Log.Capture.Lines.Count(l => l.Message.Contains("could not be written", StringComparison.Ordinal)));
        Assert.NotNull(e.Prefs.PersistenceProblem);

        Directory.Delete(tmp); // space is back
        // No new change is made here: the value still pending from before must be written by the
        // next retry within 1.5 s, which also clears the reported problem.
        e.RunFor(1.5f, 0.1f);
        Assert.Contains("coins", File.ReadAllText(File_));
        Assert.False(e.Prefs.HasUnsavedChanges);
        Assert.Null(e.Prefs.PersistenceProblem);
    }

    [Fact]
    public void A_write_that_fails_until_quit_is_written_at_quit_once_possible()
    {
        var tmp = File_ + ".tmp";
        using (var e = Make())
        {
            Directory.CreateDirectory(tmp);
            PlayerPrefs.SetInt("coins", 7);
            e.RunFor(2f, 0.1f);
            // The obstacle goes away with no further step, so only the write at disposal can save
            // the value.
            Directory.Delete(tmp);
        } // quit
        using (Make()) Assert.Equal(7, PlayerPrefs.GetInt("coins"));
    }

    /// <summary>
    /// The expected 0 is what GetInt returns for an absent key, so a damaged file loads as empty.
    /// The out-of-range row holds 99999999999, well above the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{"k":{"t":"i","v":1},"k":{"t":"i","v":2}}""", 2, false)]   // repeated key: last value, no damage
    [InlineData("""{"k":{"t":"i","v":1.5}}""", 0, true)]                       // wrong number kind
    [InlineData("""[1,2]""", 0, true)]                                         // not an object
    [InlineData("""{"k":{"t":"x","v":1}}""", 0, true)]                         // unknown kind
    [InlineData("""{"k":{"t":"i","v":99999999999}}""", 0, true)]               // out of range
    public void Odd_contents_load_or_count_as_damaged(string text, int expected, bool damaged)
    {
        File.WriteAllText(File_, text);
        using var e = Make();
        Assert.Equal(expected, PlayerPrefs.GetInt("k"));
        // The number of aside copies tells real damage from merely odd contents: the repeated key
        // must leave none.
        Assert.Equal(damaged ? 1 : 0, AsideCopies.List(File_).Count);
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_moved_aside_without_being_read()
    {
        // SetLength makes the file one byte over the limit without writing any content. The stream
        // is closed before the engine starts, so the file is free to be moved.
        using (var f = new FileStream(File_, FileMode.Create)) f.SetLength(PreferenceStore.MaxFileBytes + 1);
        using var e = Make();
        Assert.Single(AsideCopies.List(File_));
        Assert.True(e.Log.Capture.Contains("is damaged", LogType.Error));
    }
}
