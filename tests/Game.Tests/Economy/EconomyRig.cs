/*
 * Builds the setup that economy tests share: a GameWorld with an EconomicController whose labels,
 * overlays and rewarded buttons are filled in by code. A test sets Coins or Data, acts through E
 * or Events, and reads the labels or Visible. Events, Data and Coins pass straight through to the
 * world, so the rig holds no second copy that could go stale. Disposing the rig disposes the
 * world.
 */
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Economy;

/// <summary>An economy controller wired to labels, overlays and rewarded buttons, in a <see cref="GameWorld"/>.</summary>
internal sealed class EconomyRig : IDisposable
{
    public EconomyRig()
    {
        // The world comes first, because the objects and labels below are made in it.
        World = new GameWorld();
        var go = new GameObject("Economy");
        E = go.AddComponent<EconomicController>();
        // The type modifiers are all 1, so potato, pizza and smoothie are treated alike; the other
        // values are those of a new BalansSetting.
        E.balans = new BalansSetting
        {
            CutterTypeModificators = [new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 1), new(levelTypeEnum.Smoothie, 1)],
            mergeTypeModificators = [new(levelTypeEnum.Potato, 1), new(levelTypeEnum.Pizza, 1), new(levelTypeEnum.Smoothie, 1)],
        };
        var t = go.transform;
        E.locationPriceText = GameWorld.NewLabel("location price", t);
        E.cutterPriceText = GameWorld.NewLabel("cutter price", t);
        E.cutterPriceTextFreeB = GameWorld.NewLabel("cutter price B", t);
        E.cutterLevelText = GameWorld.NewLabel("cutter level", t);
        E.mergePipeText = GameWorld.NewLabel("merge price", t);
        E.mergePipeTextFreeB = GameWorld.NewLabel("merge price B", t);
        E.IncomePriceText = GameWorld.NewLabel("income price", t);
        E.IncomePriceTextFreeB = GameWorld.NewLabel("income price B", t);
        E.IncomeLevelText = GameWorld.NewLabel("income level", t);
        E.SpeedText = GameWorld.NewLabel("speed price", t);
        E.SpeedTextFreeB = GameWorld.NewLabel("speed price B", t);
        E.SpeedLevelText = GameWorld.NewLabel("speed level", t);
        E.PipeActive = new GameObject("cutter overlay");
        E.mergeActive = new GameObject("merge overlay");
        E.IncomeActive = new GameObject("income overlay");
        E.SpeedActive = new GameObject("speed overlay");
        E.BuyCutterRV = GameWorld.NewRewarded("cutter RV");
        E.MergeRV = GameWorld.NewRewarded("merge RV");
        E.IncomeRV = GameWorld.NewRewarded("income RV");
        E.SpeedRV = GameWorld.NewRewarded("speed RV");
        // The frame runs only after the references are assigned, so the controller's first update
        // finds its labels and buttons.
        World.Frames(1);
    }

    public GameWorld World { get; }
    public EconomicController E { get; }
    public Events Events => World.Events;
    public GameData Data => World.Data;

    public int Coins
    {
        get => World.Coins;
        set => World.Coins = value;
    }

    /// <summary>Whether a rewarded button is shown (its content at or heading to a visible scale).</summary>
    public static bool Visible(RewardedButton? rv) => rv!.ContentTarget > 0f;

    public void Dispose() => World.Dispose();
}
