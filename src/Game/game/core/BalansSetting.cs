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
    /// second location around minute 10 and the third around minute 30 for a player who buys whatever is
    /// affordable. Income per item starts from 50 at the first income level and grows by one more each level
    /// (50 + L(L+1)/2), while each level's price grows by 550 more than the last, so the price of income keeps
    /// pulling ahead of what it pays. A new location's cutters and merges start dear and climb steeply
    /// (modifiers 15 and 1,600, 5 and 150), as its carts pay five times as much per item.
    /// </summary>
    public static BalansSetting Shipped() => new()
    {
        cutterStepModifier = 14f,
        CutterTypeModificators =
        [
            new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 15), new(levelTypeEnum.Smoothie, 1600),
        ],
        startCutterCost = [50, 50000, 1500000],
        cutterStep = 300,
        mergeStepModifier = 5f,
        mergeTypeModificators =
        [
            new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 5), new(levelTypeEnum.Smoothie, 150),
        ],
        startMergeCost = [75, 30000, 5000000],
        mergeStep = 65,
        speedStepModifier = 2700f,
        speedStartCost = 100,
        speedStepCost = 75,
        incomeStepModifier = 550f,
        incomeStartCost = 4,
        incomeStepCost = 1400,
        incomeStep = 1,
        incomeStart = 50,
        locationCost = [0, 30000, 500000],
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
