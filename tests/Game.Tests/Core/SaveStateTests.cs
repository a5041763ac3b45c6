/*
 * Pins the save's text form, its loading and the timing of its writes. Some tests serialize a
 * SaveLoadData tree directly; most boot a GameFixture, change cells in SLS.Data and watch
 * f.Stored. A changed cell is written at once when no window is open, and that write opens one;
 * later changes set needSave and go out together when the window closes. Boot leads to a start-up
 * save within two frames, so the timing tests first run three seconds to get past it and its
 * window.
 */
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class SaveStateTests
{
    /// <summary>
    /// The exact text of a fresh tree, compared character by character, so adding, renaming or
    /// reordering a stored member changes it. In CuttersLevel -1 is an empty slot: each of the
    /// three rows starts with one slot at level 0 and four empty ones.
    /// </summary>
    private const string DefaultText =
        "{\"Game\":{\"Level\":{\"Value\":1},\"Coins\":{\"Value\":0},\"IncomeLevel\":{\"Value\":0},\"Income\":{\"Value\":1.0},\"CutterCount\":{\"Value\":0},\"CutterCounts\":[{\"Value\":0},{\"Value\":0},{\"Value\":0}],\"CuttersLevel\":[[{\"Value\":0},{\"Value\":-1},{\"Value\":-1},{\"Value\":-1},{\"Value\":-1}],[{\"Value\":0},{\"Value\":-1},{\"Value\":-1},{\"Value\":-1},{\"Value\":-1}],[{\"Value\":0},{\"Value\":-1},{\"Value\":-1},{\"Value\":-1},{\"Value\":-1}]],\"MergeCount\":{\"Value\":0},\"MergeCounts\":[{\"Value\":0},{\"Value\":0},{\"Value\":0}],\"SpeedCount\":{\"Value\":0},\"LocationLevel\":{\"Value\":0},\"TapTutorial\":{\"Value\":false}},\"Settings\":{\"SoundEnabled\":{\"Value\":true},\"VibrationEnabled\":{\"Value\":true}}}";

    [Fact]
    public void Default_tree_serialises_to_the_stored_one_line_form()
    {
        Assert.Equal(DefaultText, SaveLoadSystem.Serialize(new SaveLoadData()));
    }

    // The stored text is written by hand; it must stay the general serializer's text for every tree.
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, -2.75e-8f)]
    [InlineData(4, 3.4028235e38f)]
    [InlineData(5, float.NaN)]
    [InlineData(6, float.NegativeInfinity)]
    public void The_stored_text_is_the_general_serializers_text(int seed, float income)
    {
        // A fixed seed makes each row repeatable, so a failing one can be rebuilt exactly.
        var rng = new Random(seed);
        var data = new SaveLoadData();
        var g = data.Game;
        // Covers the int cells of Game. About one in four gets an extreme value, where sign and
        // digit count are at their limits; the rest fall between -1000 and 99999.
        foreach (var cell in new[] { g.Level, g.Coins, g.IncomeLevel, g.CutterCount, g.MergeCount, g.SpeedCount, g.LocationLevel }
                     .Concat(g.CutterCounts).Concat(g.MergeCounts).Concat(g.CuttersLevel.SelectMany(r => r)))
            cell.Value = rng.Next(4) == 0 ? (rng.Next(2) == 0 ? int.MinValue : int.MaxValue) : rng.Next(-1000, 100000);
        g.Income.Value = income;
        g.TapTutorial.Value = seed % 2 == 0;
        data.Settings.SoundEnabled.Value = seed % 3 == 0;
        // Nulls and a row of four test that the writer follows the array it is given and does not
        // assume three full entries.
        if (seed == 5) g.CutterCounts = [g.CutterCounts[0], null!, new(7), new(8)]; // a longer row with a hole
        if (seed == 6) g.CuttersLevel[1] = null!;
        // Json.NET is the reference, including for how it writes NaN, infinities and tiny floats.
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(data), SaveLoadSystem.Serialize(data));
    }

    [Fact]
    public void A_save_allocates_nothing_but_its_text()
    {
        var data = new SaveLoadData();
        SaveLoadSystem.Serialize(data); // the kept buffer and the code, once
        data.Game.Coins.Value = 123456;
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var text = SaveLoadSystem.Serialize(data);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // A string takes two bytes per character, and the 64 leaves room for its object overhead.
        // A second copy of the text would break the limit.
        Assert.InRange(used, 0, text.Length * 2 + 64);
    }

    [Fact]
    public void Without_a_save_system_SLS_gives_one_in_memory_tree_and_says_so_once()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        // Writing and reading each go through SLS.Data, so getting the 7 back shows that both
        // reached the same tree. The single error after several accesses shows that only the first
        // one reports.
        SLS.Data.Game.Coins.Value = 7;
        Assert.Equal(7, SLS.Data.Game.Coins.Value);
        Assert.Equal(1, engine.Log.Capture.ErrorCount);
    }

    [Fact]
    public void Fresh_install_starts_from_the_default_tree_and_the_start_up_save_writes_it()
    {
        using var f = new GameFixture().Boot();
        // Boot alone writes nothing; the start-up save needs the frames that follow.
        Assert.Null(f.Stored);
        f.Frames(2);
        Assert.Equal(DefaultText, f.Stored);
    }

    [Fact]
    public void A_text_written_before_a_field_existed_loads_that_field_with_its_default()
    {
        // Replace does nothing when its pattern is absent, so both patterns must match
        // DefaultText. The 42 below confirms the second one and shows that the text was really
        // loaded.
        var old = DefaultText.Replace(",\"TapTutorial\":{\"Value\":false}", "").Replace("\"Coins\":{\"Value\":0}", "\"Coins\":{\"Value\":42}");
        using var f = new GameFixture(savedText: old).Boot();
        Assert.Equal(42, SLS.Data.Game.Coins.Value);
        Assert.False(SLS.Data.Game.TapTutorial.Value);
        Assert.Equal(0, f.Engine.Log.Capture.ErrorCount);
    }

    /// <summary>
    /// The rows cover short, empty and null arrays, a null entry, a null row, and settings that are
    /// absent or null.
    /// </summary>
    [Theory]
    [InlineData("{\"Game\":{\"CutterCounts\":[{\"Value\":4}],\"CuttersLevel\":[[{\"Value\":2}]]}}")]
    [InlineData("{\"Game\":{\"CutterCounts\":[{\"Value\":4},null],\"CuttersLevel\":null}}")]
    [InlineData("{\"Game\":{\"CutterCounts\":[{\"Value\":4}],\"MergeCounts\":[],\"CuttersLevel\":[[{\"Value\":2}],null]},\"Settings\":null}")]
    public void Short_or_missing_arrays_are_padded_with_their_defaults(string text)
    {
        using var f = new GameFixture(savedText: text).Boot();
        var game = SLS.Data.Game;
        // The stored 4 keeps its place and the two missing entries get 0.
        Assert.Equal(new[] { 4, 0, 0 }, game.CutterCounts.Select(c => c.Value));
        Assert.Equal(3, game.MergeCounts.Length);
        Assert.Equal(3, game.CuttersLevel.Length);
        Assert.All(game.CuttersLevel, row => Assert.Equal(5, row.Length));
        // This row was in none of the texts, so its last slot must get the slot default of -1, not
        // a plain 0.
        Assert.Equal(-1, game.CuttersLevel[2][4].Value);
        Assert.True(SLS.Data.Settings.VibrationEnabled.Value);
    }

    /// <summary>
    /// A cut-off text, plain words, a value of the wrong type and a root that is an array go wrong
    /// in different ways but must end the same.
    /// </summary>
    [Theory]
    [InlineData("{\"Game\":{\"Coins\":")]
    [InlineData("not json")]
    [InlineData("{\"Game\":{\"Coins\":{\"Value\":\"lots\"}}}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_text_is_kept_aside_and_the_game_starts_fresh(string text)
    {
        using var f = new GameFixture(savedText: text).Boot();
        Assert.Equal(0, SLS.Data.Game.Coins.Value);
        Assert.Equal(text, f.Engine.Prefs.GetString(SaveLoadSystem.UnreadableDataKey));
        Assert.True(f.Engine.Log.Capture.Contains("could not be read", LogType.Error));
        f.Frames(2);
        Assert.Equal(DefaultText, f.Stored);
        // Checked again because the start-up save has now overwritten the main key; the kept text
        // must survive that.
        Assert.Equal(text, f.Engine.Prefs.GetString(SaveLoadSystem.UnreadableDataKey));
    }

    [Fact]
    public void A_second_unreadable_text_does_not_replace_the_first_one_kept()
    {
        using var f = new GameFixture(savedText: "broken two");
        // Takes the plain key before Boot runs, so the text found at boot has to move on to the
        // one ending in _2.
        f.Engine.Prefs.SetString(SaveLoadSystem.UnreadableDataKey, "broken one");
        f.Boot();
        Assert.Equal("broken one", f.Engine.Prefs.GetString(SaveLoadSystem.UnreadableDataKey));
        Assert.Equal("broken two", f.Engine.Prefs.GetString(SaveLoadSystem.UnreadableDataKey + "_2"));
    }

    [Fact]
    public void Changes_inside_the_window_are_written_once_when_it_closes()
    {
        using var f = new GameFixture().Boot();
        f.Seconds(3); // start-up save and its window are over
        var coins = SLS.Data.Game.Coins;
        int writes = 0;
        string? last = f.Stored;
        // Counts changes of the stored text, so it must be called after each step; writing the
        // same text again would go unseen.
        void Poll() { if (f.Stored != last) { writes++; last = f.Stored; } }

        coins.Value = 5;
        Poll();
        // No frame has run since the change, so this write happened inside the setter.
        Assert.Equal(1, writes);
        Assert.Contains("\"Coins\":{\"Value\":5}", last);

        f.Seconds(0.1f);
        coins.Value = 7;
        Poll();
        Assert.Equal(1, writes);
        Assert.True(f.Save.needSave);

        float waited = 0f;
        // The 2 s limit makes a missing write fail the test instead of looping forever.
        while (writes == 1 && waited < 2f) { f.Frames(1); waited += GameFixture.Frame; Poll(); }
        Assert.Equal(2, writes);
        Assert.Contains("\"Coins\":{\"Value\":7}", last);
        // The window lasts about one second: 0.1 s has passed, so about 0.9 s remain, with 0.05 s
        // of slack on either side.
        Assert.InRange(waited, 0.85f, 0.95f); // the window opened 0.1 s before the second change
    }

    // The window is one kept routine: the window that closes with a change opens the next one, and a
    // forced save inside an open window opens a second one beside it, as a fresh routine did.
    [Fact]
    public void Consecutive_windows_each_write_their_change_once_and_make_no_garbage()
    {
        using var f = new GameFixture().Boot();
        f.Seconds(3);
        var coins = SLS.Data.Game.Coins;
        var closes = new List<int>();
        int frame = 0;
        coins.Value = 1; // written at once: the first window opens
        long bytes = 0;
        for (int window = 0; window < 4; window++)
        {
            coins.Value = 10 + window; // waits for this window to close
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The limit of 600 frames is shared by the four windows, which need about 240
            // together.
            while (f.Save.needSave && frame < 600) { f.Engine.Step(GameFixture.Frame); frame++; }
            // The first window is not counted, since code that runs for the first time can
            // allocate once. Only the stepping is measured, not the change before it or the check
            // after it.
            if (window > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            closes.Add(frame);
            Assert.Contains($"\"Coins\":{{\"Value\":{10 + window}}}", f.Stored);
        }
        // Each close wrote and opened the next window: one window apart.
        for (int i = 1; i < closes.Count; i++) Assert.InRange(closes[i] - closes[i - 1], 59, 61);
        Assert.Equal(0, bytes);

        coins.Value = 50;
        // Writes the waiting 50 straight away, without a frame and without waiting for the window
        // to close.
        f.Save.ForceSave(); // inside the open window
        Assert.Contains("\"Coins\":{\"Value\":50}", f.Stored);
        coins.Value = 51;
        Assert.True(f.Until(() => !f.Save.needSave, 2f));
        Assert.Contains("\"Coins\":{\"Value\":51}", f.Stored);
        f.Seconds(3);
        // The delay is back at 0 only if neither of the overlapping windows left it set; otherwise
        // the next change would wait.
        Assert.Equal(0f, f.Save.delay);
        coins.Value = 52; // every window is over: written at once
        Assert.Contains("\"Coins\":{\"Value\":52}", f.Stored);
    }

    [Fact]
    public void Setting_the_current_value_raises_nothing_and_writes_nothing()
    {
        using var f = new GameFixture().Boot();
        f.Seconds(3);
        // With the key gone, any write would make f.Stored non-null, even one with identical text.
        f.Engine.Prefs.DeleteKey(SaveLoadSystem.DataKey);
        int raised = 0;
        SLS.Data.Game.Coins.OnValueChanged += _ => raised++;
        // A fresh install has 0 coins, so this assigns the value already held.
        SLS.Data.Game.Coins.Value = 0;
        f.Seconds(2);
        Assert.Equal(0, raised);
        Assert.Null(f.Stored);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_waiting_in_the_window_is_written_at_quit_or_pause(bool quit)
    {
        using var f = new GameFixture().Boot();
        f.Seconds(3);
        SLS.Data.Game.Coins.Value = 1;
        // The change to 1 was written at once and opened the window, so this one has to wait in
        // it.
        SLS.Data.Game.Coins.Value = 2;
        Assert.Contains("\"Coins\":{\"Value\":1}", f.Stored);
        // No frame runs between this and the check, so either path must write before it returns.
        if (quit) f.Engine.Quit(); else f.Engine.SetPaused(true);
        Assert.Contains("\"Coins\":{\"Value\":2}", f.Stored);
        Assert.False(f.Save.needSave);
    }

    /// <summary>
    /// In the first row plain int addition would wrap to -2147483644. The last row shows that only
    /// overflow is limited: a result below zero stands.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(10, 5, 15)]
    [InlineData(10, -20, -10)]
    public void Coin_additions_saturate_instead_of_wrapping(int start, int add, int expected)
    {
        var cell = new StoredValue<int>(start);
        cell.AddSaturated(add);
        Assert.Equal(expected, cell.Value);
    }

    [Fact]
    public void A_change_event_carries_the_new_value_after_it_is_stored()
    {
        using var f = new GameFixture().Boot();
        int seen = -1;
        // The handler reads the cell back: -2 would mean that it ran before the value was stored,
        // and -1 that it never ran.
        SLS.Data.Game.Coins.OnValueChanged += v => seen = SLS.Data.Game.Coins.Value == v ? v : -2;
        SLS.Data.Game.Coins.Value = 9;
        Assert.Equal(9, seen);
    }
}
