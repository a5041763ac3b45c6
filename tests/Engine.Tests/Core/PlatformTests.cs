/*
 * Runs a real Engine and checks what its preferences, built-in resources and application facts
 * look like from the static PlayerPrefs, BuiltinResources and Application calls. Those calls name
 * no engine, so a test makes one first and lets it be disposed before making another. Make points
 * the engine's persistent data at a temporary folder unique to the test, and Dispose removes that
 * folder afterwards. Two engines made in turn on the same folder stand for a restart.
 */
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Core;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID keeps tests out of each
    /// other's folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sw-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and a test need not have created it.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private Engine Make() => new(new EngineOptions { PersistentDataPath = dir });

    [Fact]
    public void Preferences_keep_their_kind_and_survive_a_restart()
    {
        // Save is not called in this block: the values reach the file only because disposing the
        // engine writes them, before the second engine loads.
        using (var e = Make())
        {
            PlayerPrefs.SetString("s", "text");
            PlayerPrefs.SetInt("i", 42);
            PlayerPrefs.SetFloat("f", 1.5f);
            Assert.Equal(0, PlayerPrefs.GetInt("s"));        // wrong kind: default
            // The stored 1.5 is not converted to 1; a read of the wrong kind gives the caller's
            // own default.
            Assert.Equal(7, PlayerPrefs.GetInt("f", 7));
            Assert.Equal("", PlayerPrefs.GetString("i"));
        } // quitting flushes
        using (var e = Make())
        {
            Assert.Equal("text", PlayerPrefs.GetString("s"));
            Assert.Equal(42, PlayerPrefs.GetInt("i"));
            Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
            PlayerPrefs.DeleteKey("s");
            Assert.False(PlayerPrefs.HasKey("s"));
        }
    }

    [Fact]
    public void The_file_keeps_its_layout_and_a_flush_makes_almost_no_garbage()
    {
        using var e = Make();
        PlayerPrefs.SetString("name", "Ann \"Spud\" <é>");
        PlayerPrefs.SetInt("coins", -7);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.Save();
        string expected = "{\n  \"name\": {\n    \"t\": \"s\",\n    \"v\": \"Ann \\u0022Spud\\u0022 \\u003C\\u00E9\\u003E\"\n  }," +
            "\n  \"coins\": {\n    \"t\": \"i\",\n    \"v\": -7\n  },\n  \"volume\": {\n    \"t\": \"f\",\n    \"v\": 0.1\n  }\n}";
        Assert.Equal(expected, File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)).ReplaceLineEndings("\n"));

        // Added and saved before measuring, so the cost of new entries is not counted.
        for (int i = 0; i < 50; i++) PlayerPrefs.SetInt("key" + i, i);
        PlayerPrefs.Save();
        // 53 entries: a document tree built per flush came to tens of kilobytes; the file handle stays.
        var flushes = Garbage.CleanestOfThree(round =>
        {
            // Rounds set 8 then 9, 10 then 11, 12 then 13, so the second value in each round is a
            // real change that Save has to write.
            int coins = 8 + 2 * round;
            PlayerPrefs.SetInt("coins", coins);
            long before = GC.GetAllocatedBytesForCurrentThread();
            PlayerPrefs.SetInt("coins", coins); // unchanged: nothing to do
            PlayerPrefs.SetInt("coins", coins + 1);
            PlayerPrefs.Save();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, allowed: 2047);
        Assert.True(flushes.Min() < 2048, "bytes for one flush: " + string.Join(", ", flushes));
    }

    [Fact]
    public void A_change_is_flushed_within_a_second_of_real_time()
    {
        using var e = Make();
        var file = Path.Combine(dir, PreferenceStore.FileName);
        PlayerPrefs.SetInt("coins", 5);
        // Nine steps make 0.9 s, short of the limit; the two further steps below reach 1.1 s.
        // Staying clear of exactly 1 s keeps float rounding from deciding the result.
        e.RunFor(0.9f, 0.1f);
        Assert.False(File.Exists(file));
        e.RunFor(0.2f, 0.1f);
        Assert.Contains("coins", File.ReadAllText(file));
        Assert.False(e.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(dir);
        // The broken text must be in place before the engine is made, because the engine reads the
        // file that it finds.
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{ not json");
        using var e = Make();
        Assert.False(PlayerPrefs.HasKey("anything"));
        Assert.Single(AsideCopies.List(Path.Combine(dir, PreferenceStore.FileName)));
        Assert.True(e.Log.Capture.Contains("is damaged", LogType.Error));
    }

    [Fact]
    public void An_unwritable_folder_is_logged_and_values_stay_in_memory()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where the path needs a folder, so creating the data folder fails
        // without any change of permissions.
        var blocker = Path.Combine(dir, "blocked");
        File.WriteAllText(blocker, "a file where a folder should be");
        using var e = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(blocker, "data") });
        PlayerPrefs.SetInt("k", 3);
        // Save must report the failure in the log and not throw, or the test would end here.
        PlayerPrefs.Save();
        Assert.Equal(3, PlayerPrefs.GetInt("k"));
        Assert.True(e.Log.Capture.ErrorCount >= 1);
    }

    [Fact]
    public void Built_in_text_resources_are_found_by_path_without_extension()
    {
        using var e = Make();
        // Trim drops a line ending at the end of the resource; a missing resource would compare as
        // null.
        Assert.Equal("hello from a resource", BuiltinResources.LoadText("Test/greeting")?.Trim());
        Assert.Null(BuiltinResources.LoadText("Test/missing"));
    }

    [Fact]
    public void Paths_and_application_facts_come_from_the_options()
    {
        using var e = new Engine(new EngineOptions { PersistentDataPath = dir, Version = "2.3.4", Identifier = "com.example.x" });
        Assert.Equal(Path.GetFullPath(dir), Application.persistentDataPath);
        Assert.Equal("2.3.4", Application.version);
        Assert.Equal("com.example.x", Application.identifier);
        Assert.True(Application.isBatchMode);
    }
}
