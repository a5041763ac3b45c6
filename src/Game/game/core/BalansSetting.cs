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
    public static BalansSetting Shipped() => new()
    {
        CutterTypeModificators =
        [
            new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 400), new(levelTypeEnum.Smoothie, 8000),
        ],
        mergeTypeModificators =
        [
            new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 300), new(levelTypeEnum.Smoothie, 7000),
        ],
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
