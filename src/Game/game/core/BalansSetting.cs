/// <summary>
/// The price curves' tuning, shared by every level. The defaults are what a new asset holds; the
/// shipped instance (<see cref="Shipped"/>) fills in the per-location step modifiers.
/// </summary>
[Serializable]
public class BalansSetting
{
    public float cutterStepModifier = 0.4f;
    public TypeModificator[] CutterTypeModificators = [];
    public int[] startCutterCost = [3, 25000, 500000];
    public int cutterStep = 8;

    public float mergeStepModifier = 0.2f;
    public TypeModificator[] mergeTypeModificators = [];
    public int[] startMergeCost = [3, 16500, 450000];
    public int mergeStep = 5;

    public float speedStepModifier = 1.6f;
    public int speedStartCost = 1;
    public int speedStepCost = 10;

    public float incomeStepModifier = 2.4f;
    public int incomeStartCost = 1;
    public int incomeStepCost = 10;
    public int incomeStep = 2;
    public int incomeStart = 1;

    public int[] locationCost = [0, 200, 1000];

    /// <summary>The tuning the game ships with: the new-asset curves, with the later locations' steps scaled
    /// to their much higher start prices so that each purchase there stays a step up.</summary>
    /// <summary>
    /// The shipped asset, balanced with the scripted players of the balance report: the first purchase within
    /// seconds, then purchases that grow from seconds to a minute or two of income apart over an hour, the
    /// second location around minute 11 and the third around minute 27 for a player who buys whatever is
    /// affordable. Income per item starts from 50 at the first income level and grows by one more each level
    /// (50 + L(L+1)/2), while each level's price grows by 6,000 more than the last, so the price of income
    /// pulls ahead of what it pays. A new location's cutters and merges start dear and climb steeply
    /// (modifiers 50 and 800, 5 and 75), as its carts pay 4 and 30 times as much per item: moving on to a
    /// new location, with its single station, keeps most of the income the full line behind earned.
    /// </summary>
    public static BalansSetting Shipped() => new()
    {
        cutterStepModifier = 30f,
        CutterTypeModificators =
        [
            new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 50), new(levelTypeEnum.Smoothie, 800),
        ],
        startCutterCost = [250, 5500, 380000],
        cutterStep = 140,
        mergeStepModifier = 25f,
        mergeTypeModificators =
        [
            new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 5), new(levelTypeEnum.Smoothie, 75),
        ],
        startMergeCost = [70, 38000, 400000],
        mergeStep = 140,
        speedStepModifier = 2300f,
        speedStartCost = 60,
        speedStepCost = 75,
        incomeStepModifier = 6000f,
        incomeStartCost = 4,
        incomeStepCost = 150,
        incomeStep = 1,
        incomeStart = 50,
        locationCost = [0, 28000, 115000],
    };

    public int CutterCost(int level, int typeIndex) =>
        PriceCurves.Rounded(level, At(startCutterCost, typeIndex), cutterStep, cutterStepModifier, Modifier(CutterTypeModificators, typeIndex));

    public int MergeCost(int level, int typeIndex) =>
        PriceCurves.Rounded(level, At(startMergeCost, typeIndex), mergeStep, mergeStepModifier, Modifier(mergeTypeModificators, typeIndex));

    public int SpeedCost(int level) => PriceCurves.Truncated(level, speedStartCost, speedStepCost, speedStepModifier);

    public int IncomeCost(int level) => PriceCurves.Truncated(level, incomeStartCost, incomeStepCost, incomeStepModifier);

    public int IncomePerItem(int level) => PriceCurves.Income(level, incomeStart, incomeStep);

    /// <summary>Price of the location at <paramref name="index"/>; an index beyond the table cannot be bought.</summary>
    public int LocationCost(int index) => (uint)index < (uint)locationCost.Length ? locationCost[index] : int.MaxValue;

    // A location without an entry prices as the first curve would with modifier 1: a missing asset row
    // must not make upgrades free.
    private static int Modifier(TypeModificator[] table, int index) =>
        (uint)index < (uint)table.Length && table[index] is { } m ? m.modifier : 1;

    private static int At(int[] table, int index) =>
        (uint)index < (uint)table.Length ? table[index] : table.Length > 0 ? table[^1] : 0;
}
