/*
 * Checks what loading does with saved text it cannot take as it stands: a GameFixture gets the
 * text, Boot loads it, and the tests read SLS.Data, the preferences and the captured log. Values
 * outside their range are repaired in the loaded tree, unreadable texts move to numbered
 * preference keys, and an oversized text goes to a file. The stored text follows only after a
 * couple of frames, when the start-up save runs. The two price tests at the end use no fixture and
 * call the curves directly.
 */
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

/// <summary>Saved games that are damaged, out of range or far too large.</summary>
public class SaveRobustnessTests
{
    /// <summary>
    /// The value is pasted in as raw JSON, so it can be a token such as NaN: "Coins" and "-5" give
    /// {"Game":{"Coins":{"Value":-5}}}. Members left out load with their defaults.
    /// </summary>
    private static string With(string member, string value) =>
        "{\"Game\":{\"" + member + "\":{\"Value\":" + value + "}}}";

    [Fact]
    public void Unreadable_texts_keep_the_newest_few_in_arrival_order()
    {
        // Boot is held back so that the older texts are in the preferences before loading looks at
        // them.
        using var f = new GameFixture(savedText: "broken newest");
        // Fills the keys from _10 up to the limit, so the text found at boot is one too many. It
        // takes the number after the highest, and the lowest, _10, is dropped.
        for (int n = 10; n < 10 + SaveLoadSystem.KeptUnreadable; n++)
            f.Engine.Prefs.SetString(SaveLoadSystem.UnreadableDataKey + "_" + n, "broken " + n);
        f.Boot();
        var newest = SaveLoadSystem.UnreadableDataKey + "_" + (10 + SaveLoadSystem.KeptUnreadable);
        Assert.Equal("broken newest", f.Engine.Prefs.GetString(newest));
        Assert.False(f.Engine.Prefs.HasKey(SaveLoadSystem.UnreadableDataKey + "_10"));
        Assert.Equal("broken 11", f.Engine.Prefs.GetString(SaveLoadSystem.UnreadableDataKey + "_11"));
        Assert.True(f.Engine.Log.Capture.Contains("Dropped the oldest unreadable saved text", LogType.Warning));
    }

    [Theory]
    [InlineData("Income", "NaN", 1f)]
    [InlineData("Income", "Infinity", 1f)]
    [InlineData("Income", "-2.5", 1f)]
    [InlineData("Income", "1e38", SavedRanges.MaxIncome)]
    [InlineData("Income", "3.7", 3.7f)]
    public void Income_out_of_range_is_repaired_on_load(string member, string value, float expected)
    {
        using var f = new GameFixture(savedText: With(member, value)).Boot();
        Assert.Equal(expected, SLS.Data.Game.Income.Value);
        // The 3.7 row is the only one in range and must log nothing; each other row logs exactly
        // one repair.
        Assert.Equal(expected == 3.7f ? 0 : 1, f.Engine.Log.Capture.Lines.Count(l => l.Message.Contains("out of range", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The lower bound depends on the counter: 0 for coins and income level, 1 for the level. The
    /// last row shows that int.MaxValue coins are legal and stay.
    /// </summary>
    [Theory]
    [InlineData("Coins", "-5", 0)]
    [InlineData("Level", "-3", 1)]
    [InlineData("Level", "0", 1)]
    [InlineData("SpeedCount", "2000000000", SavedRanges.MaxUpgradeLevel)]
    [InlineData("IncomeLevel", "-1", 0)]
    [InlineData("LocationLevel", "9", GameData.LocationCount - 1)]
    [InlineData("Coins", "2147483647", int.MaxValue)]
    public void Counters_out_of_range_are_repaired_on_load(string member, string value, int expected)
    {
        using var f = new GameFixture(savedText: With(member, value)).Boot();
        var game = SLS.Data.Game;
        // The default arm stands for LocationLevel, so a row for another member needs an arm of
        // its own.
        int actual = member switch
        {
            "Coins" => game.Coins.Value,
            "Level" => game.Level.Value,
            "SpeedCount" => game.SpeedCount.Value,
            "IncomeLevel" => game.IncomeLevel.Value,
            _ => game.LocationLevel.Value,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Slot_levels_below_empty_are_repaired_and_the_repair_is_saved()
    {
        using var f = new GameFixture(savedText: "{\"Game\":{\"CuttersLevel\":[[{\"Value\":-7}]]}}").Boot();
        // A slot level of -1 means empty and is the lowest value allowed, so -7 is raised to it
        // and not to 0.
        Assert.Equal(-1, SLS.Data.Game.CuttersLevel[0][0].Value);
        f.Frames(2);
        Assert.DoesNotContain("-7", f.Stored);
    }

    [Fact]
    public void A_text_too_large_to_be_a_save_is_kept_in_a_file_and_out_of_the_preferences()
    {
        // The padding alone is as long as the limit, so the whole text is over it although it is
        // valid JSON. The coins of 0 below, not 5, show that it was not loaded.
        var huge = "{\"Game\":{\"Coins\":{\"Value\":5}},\"pad\":\"" + new string('x', SaveLoadSystem.MaxSavedTextLength) + "\"}";
        using var f = new GameFixture(savedText: huge).Boot();
        Assert.Equal(0, SLS.Data.Game.Coins.Value);
        Assert.True(f.Engine.Log.Capture.Contains("more than a save can be", LogType.Error));
        var kept = AsideCopies.List(Path.Combine(Application.persistentDataPath, SaveLoadSystem.OversizedFileName));
        Assert.Equal(huge, File.ReadAllText(Assert.Single(kept)));
        f.Frames(2);
        // By now the start-up save has put a text of ordinary size in its place.
        Assert.True(f.Stored!.Length < 2000);
        Assert.DoesNotContain(f.Engine.Prefs.Keys, k => k.StartsWith(SaveLoadSystem.UnreadableDataKey, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1_000_000_000)]
    public void Prices_of_huge_levels_saturate_without_walking_every_level(int level)
    {
        var tuning = BalansSetting.Shipped();
        // A price too large for an int stops at int.MaxValue instead of wrapping to a negative,
        // which would make the upgrade look affordable.
        Assert.Equal(int.MaxValue, tuning.SpeedCost(level));
        Assert.Equal(int.MaxValue, tuning.IncomeCost(level));
        Assert.Equal(int.MaxValue, tuning.CutterCost(level, 0));
        Assert.Equal(int.MaxValue, tuning.MergeCost(level, 2));
        // A flat curve stays flat however far it is asked.
        Assert.Equal(7, PriceCurves.Rounded(level, 7, 0, 0f, 1));
        // 1 << 24 is 16,777,216. As a float, adding 1 to it rounds back to the same number, so a
        // float sum growing by 1 stays there.
        Assert.Equal(1 << 24, PriceCurves.Truncated(level, 1 << 24, 1, 0f));
    }

    [Fact]
    public void Small_levels_price_exactly_as_the_full_walk()
    {
        var tuning = new BalansSetting(); // a new asset's curves
        // The index is the level. The steps between prices are 10, 12, 14, 17, 19, 22 and 24, so a
        // rounding slip at one level shows up in the list.
        int[] income = [1, 11, 23, 37, 54, 73, 95, 119];
        for (int l = 0; l < income.Length; l++) Assert.Equal(income[l], tuning.IncomeCost(l));
    }
}
