/*
 * Pins the price formulas of BalansSetting without a scene or an engine: a level and, for cutters
 * and merges, a location index go in and a whole price comes out. The tables fix the default
 * curves, and the other tests isolate rounding, the location modifier and saturation by overriding
 * single settings. Changing a default setting therefore breaks the tables first.
 */
namespace Snackwick.Game.Tests.Economy;

public class PriceCurveTests
{
    private static readonly BalansSetting Defaults = new()
    {
        CutterTypeModificators = [new(levelTypeEnum.Potato, 1)],
        mergeTypeModificators = [new(levelTypeEnum.Potato, 1)],
    };

    /// <summary>
    /// The position in each array is the level, starting at 0. For the cutter the first step is 8
    /// and the next 8.4, so level 2 is 11 + 8.4 = 19.4, rounded to 19.
    /// </summary>
    public static TheoryData<string, int[]> Tables => new()
    {
        { "cutter", [3, 11, 19, 28, 37, 47, 57, 67] },
        { "merge", [3, 8, 13, 18, 24, 30, 36, 42] },
        { "speed", [1, 11, 22, 35, 49, 65, 83, 102] },
        { "income price", [1, 11, 23, 37, 54, 73, 95, 119] },
        { "income per item", [1, 3, 7, 13, 21, 31, 43, 57] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Default_curves_give_the_tuned_tables(string curve, int[] expected)
    {
        Func<int, int> price = curve switch
        {
            "cutter" => l => Defaults.CutterCost(l, 0),
            "merge" => l => Defaults.MergeCost(l, 0),
            "speed" => Defaults.SpeedCost,
            "income price" => Defaults.IncomeCost,
            _ => Defaults.IncomePerItem,
        };
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(price).ToArray());
    }

    [Theory]
    [InlineData(3, 20)]   // 11 + 8.5 = 19.5 rounds up to the even 20
    [InlineData(4, 20)]   // 12 + 8.5 = 20.5 rounds down to the even 20
    public void Rounded_curve_takes_halves_to_the_even_neighbour(int start, int expectedLevel2)
    {
        var b = new BalansSetting
        {
            cutterStepModifier = 0.5f,
            startCutterCost = [start],
            CutterTypeModificators = [new(levelTypeEnum.Potato, 1)],
        };
        Assert.Equal(expectedLevel2, b.CutterCost(2, 0));
    }

    [Fact]
    public void Location_modifier_multiplies_the_step_and_a_missing_row_counts_as_one()
    {
        var b = new BalansSetting { CutterTypeModificators = [new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 10)] };
        // The modifier of 10 scales the step but not the base of 25000: 8 becomes 80, and the
        // second step of 8.4 becomes 84. Location 2 has no row, so its step stays 8.
        Assert.Equal(25000 + 80, b.CutterCost(1, 1));
        Assert.Equal(25000 + 80 + 84, b.CutterCost(2, 1));
        Assert.Equal(500000 + 8, b.CutterCost(1, 2));
    }

    [Fact]
    public void Prices_saturate_instead_of_wrapping()
    {
        // The speed price starts 5 below the largest int and its first step is 10, so it would
        // overflow at level 1 already. LocationCost(3) must give the same limit although no
        // location setting is changed here.
        var b = new BalansSetting { speedStartCost = int.MaxValue - 5, incomeStep = int.MaxValue };
        Assert.Equal(int.MaxValue, b.SpeedCost(3));
        Assert.Equal(int.MaxValue, b.IncomePerItem(100));
        Assert.Equal(int.MaxValue, b.LocationCost(3));
    }
}
