/*
 * Exercises the economy controller from the event hub inwards: a test builds its own EconomyRig,
 * sets the saved balance and counts, raises a Try intent or calls a Reward method, then reads
 * saved data, labels, overlays, rewarded buttons and toasts. An active overlay marks a purchase
 * the player cannot make now. The controller learns about slots, merges and locations from
 * HavePlace, CanMerge and CanNewLocation, so a test that depends on such a state sends it first.
 * Expected prices come from the default curves, which start at 3 for a cutter or merge and at 1
 * for income or speed.
 */
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Economy;

public class EconomyTests
{
    [Fact]
    public void Coin_change_refreshes_income_then_asks_for_a_slot_then_speed_then_merge()
    {
        using var rig = new EconomyRig();
        var seen = new List<string>();
        // The handler records the overlays at the moment the question is raised, which is how the
        // order inside OnValueChanged becomes visible. Comparing with a one-element list also
        // proves that the question is asked exactly once.
        rig.Events.OnCheckHavePlace += _ => seen.Add(
            $"income overlay {rig.E.IncomeActive!.activeSelf}, speed overlay {rig.E.SpeedActive!.activeSelf}, merge overlay {rig.E.mergeActive!.activeSelf}");
        // Both overlays are switched off by hand, so finding them on afterwards can only be the
        // work of the refresh that follows the slot question.
        rig.E.SpeedActive!.SetActive(false);
        rig.E.mergeActive!.SetActive(false);

        rig.E.OnValueChanged(0);

        // At the slot question the income overlay is already up to date, speed and merge not yet.
        Assert.Equal(["income overlay True, speed overlay False, merge overlay False"], seen);
        Assert.True(rig.E.SpeedActive.activeSelf);
        Assert.True(rig.E.mergeActive.activeSelf);
        Assert.True(EconomyRig.Visible(rig.E.IncomeRV));
        Assert.True(EconomyRig.Visible(rig.E.SpeedRV));
        Assert.False(EconomyRig.Visible(rig.E.MergeRV)); // no merge possible yet
    }

    [Fact]
    public void Every_change_of_the_saved_balance_reaches_the_overlays()
    {
        using var rig = new EconomyRig();
        // The first income level costs 1, so the balance crosses the price in both directions; a
        // balance equal to the price already counts as enough.
        rig.Coins = 0;
        rig.Coins = 1;
        Assert.False(rig.E.IncomeActive!.activeSelf);
        Assert.False(EconomyRig.Visible(rig.E.IncomeRV));
        rig.Coins = 0;
        Assert.True(rig.E.IncomeActive.activeSelf);
        Assert.True(EconomyRig.Visible(rig.E.IncomeRV));
    }

    /// <summary>
    /// With one cutter owned the next costs 11, the first merge 3, the first income or speed level
    /// 1, and location 1 costs 200. Rows sit just below and exactly on a price, so 10 is refused
    /// and 11 leaves 0 for a cutter.
    /// </summary>
    public static TheoryData<string, int, bool, int, string, int> Purchases => new()
    {
        // what, coins, free slot, shown location, expected toast, expected coins after
        { "cutter", 10, false, 0, "no space", 10 },  // the slot is checked before the coins
        { "cutter", 10, true, 0, "no money", 10 },   // second cutter costs 11
        { "cutter", 11, true, 0, "", 0 },
        { "merge", 2, true, 0, "no money", 2 },
        { "merge", 3, true, 0, "", 0 },
        { "income", 0, true, 0, "no money", 0 },
        { "income", 15, true, 0, "", 14 },
        { "speed", 0, true, 0, "no money", 0 },
        { "speed", 1, true, 0, "", 0 },
        { "location", 100, true, 2, "", 100 },        // not the next location: ignored silently
        { "location", 100, true, 0, "", 100 },        // open already: ignored
        { "location", 199, true, 1, "no money", 199 },
        { "location", 250, true, 1, "", 50 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Purchase_intents_buy_or_refuse_with_the_right_toast(string what, int coins, bool free, int location, string toast, int after)
    {
        using var rig = new EconomyRig();
        rig.Data.CutterCounts[0].Value = 1;
        rig.Coins = coins;
        // A cutter line answering the slot question as the production line does.
        rig.Events.OnCheckHavePlace += _ => rig.Events.HavePlace(free);
        // The slot, merge and location states must be in place before the intent is raised.
        // CanMerge is true in every row, so a merge can fail here only for lack of coins.
        rig.Events.HavePlace(free);
        rig.Events.CanMerge(true);
        // The rows count on a saved location level of 0: location 0 is sent as already open, 1 as
        // the next one to buy, and 2 as locked but out of turn.
        rig.Events.CanNewLocation(location > rig.Data.LocationLevel.Value, location);
        int commits = 0;
        rig.Events.OnBuyCutter += () => commits++;
        rig.Events.OnMergeCutter += () => commits++;
        rig.Events.OnBuyIncome += () => commits++;
        rig.Events.OnBuySpeed += () => commits++;
        rig.Events.OnBuyNextLocation += () => commits++;

        switch (what)
        {
            case "cutter": rig.Events.TryBuyCutter(); break;
            case "merge": rig.Events.TryMergeCutter(); break;
            case "income": rig.Events.TryBuyIncome(); break;
            case "speed": rig.Events.TryBuySpeed(); break;
            default: rig.Events.TryBuyNextLocation(); break;
        }

        Assert.Equal(toast == "no money" ? 1 : 0, GameWorld.Shown(rig.World.NoMoney));
        Assert.Equal(toast == "no space" ? 1 : 0, GameWorld.Shown(rig.World.NoSpace));
        // A purchase must raise one commit event and a refusal none, so both a double purchase and
        // a commit without payment fail here.
        Assert.Equal(coins - after > 0 ? 1 : 0, commits);
        Assert.Equal(after, rig.Coins);
    }

    /// <summary>
    /// Labels show the price of the level to buy next, not of the one just bought: after one income
    /// purchase the label reads 11, and after two speed purchases it reads 22.
    /// </summary>
    [Fact]
    public void Purchases_raise_the_saved_levels_and_rewrite_the_labels()
    {
        using var rig = new EconomyRig();
        rig.Coins = 1000;
        rig.Events.HavePlace(true);

        rig.Events.TryBuyIncome();
        Assert.Equal(1, rig.Data.IncomeLevel.Value);
        Assert.Equal(3f, rig.Data.Income.Value);
        Assert.Equal("11 <sprite=0>", rig.E.IncomePriceText!.text);
        Assert.Equal("11 <sprite=0>", rig.E.IncomePriceTextFreeB!.text);
        Assert.Equal("1 Level", rig.E.IncomeLevelText!.text);

        rig.Events.TryBuySpeed();
        rig.Events.TryBuySpeed();
        Assert.Equal(2, rig.Data.SpeedCount.Value);
        Assert.Equal("22 <sprite=0>", rig.E.SpeedText!.text);
        Assert.Equal("2 Level", rig.E.SpeedLevelText!.text);

        // After a purchase the cutter level label counts the cutters of every location together.
        rig.Data.CutterCount.Value = 4;
        rig.Events.TryBuyCutter();
        Assert.Equal(5, rig.Data.CutterCount.Value);
        // The two counters move together but serve different ends: the count of this location goes
        // from 0 to 1 and sets the next price, 11, while the total goes from 4 to 5 and fills the
        // level label.
        Assert.Equal(1, rig.Data.CutterCounts[0].Value);
        Assert.Equal("5 Level", rig.E.cutterLevelText!.text);
        Assert.Equal("11 <sprite=0>", rig.E.cutterPriceText!.text);
        Assert.Equal("11 <sprite=0>", rig.E.cutterPriceTextFreeB!.text);

        rig.Events.TryMergeCutter();
        Assert.Equal(1, rig.Data.MergeCounts[0].Value);
        Assert.Equal("8 <sprite=0>", rig.E.mergePipeText!.text);
        // In order of purchase: income 1, speed 1 and 11, cutter 3, merge 3. That is 19 in all and
        // leaves 981.
        Assert.Equal(1000 - 1 - 1 - 11 - 3 - 3, rig.Coins);
    }

    [Fact]
    public void Buying_the_next_location_opens_it_and_reports_the_next_level()
    {
        using var rig = new EconomyRig();
        rig.Coins = 200;
        int nextLevel = 0;
        rig.Events.OnNextLevel += () => nextLevel++;
        // Announcing location 1 as available also writes its price label, before anything is
        // bought.
        rig.Events.CanNewLocation(true, 1);
        Assert.Equal("200 <sprite=0>", rig.E.locationPriceText!.text);

        rig.Events.TryBuyNextLocation();

        Assert.Equal(1, rig.Data.LocationLevel.Value);
        Assert.Equal(0, rig.Coins);
        Assert.Equal(1, nextLevel);
    }

    [Fact]
    public void Rewarded_buttons_follow_balance_slot_and_merge_state()
    {
        using var rig = new EconomyRig();
        rig.Data.CutterCounts[0].Value = 1;
        rig.Coins = 10;
        rig.Events.HavePlace(true);
        Assert.True(rig.E.PipeActive!.activeSelf);         // 10 < 11
        Assert.True(EconomyRig.Visible(rig.E.BuyCutterRV));

        rig.Coins = 500;
        // The slot answer is repeated because the cutter overlay is read after a new balance and
        // this test plays the cutter line itself.
        rig.Events.HavePlace(true);
        Assert.False(rig.E.PipeActive.activeSelf);
        Assert.False(EconomyRig.Visible(rig.E.BuyCutterRV));

        // No free slot: overlay on and no rewarded cutter, however rich.
        rig.Events.HavePlace(false);
        Assert.True(rig.E.PipeActive.activeSelf);
        Assert.False(EconomyRig.Visible(rig.E.BuyCutterRV));

        // The rewarded merge needs both a possible merge and too few coins.
        rig.Coins = 0;
        Assert.False(EconomyRig.Visible(rig.E.MergeRV));
        rig.Events.CanMerge(true);
        Assert.True(EconomyRig.Visible(rig.E.MergeRV));
        // Exactly 3 coins pay for the first merge, so the rewarded alternative disappears and the
        // overlay goes off.
        rig.Coins = 3;
        Assert.False(EconomyRig.Visible(rig.E.MergeRV));
        Assert.False(rig.E.mergeActive!.activeSelf);
    }

    [Fact]
    public void Rewarded_outcomes_grant_levels_and_take_coins_only_when_the_balance_covers_the_cutter()
    {
        using var rig = new EconomyRig();
        rig.Coins = 2;
        // Income and speed cost 1 each and the 2 coins would cover both, yet the balance stays at
        // 2: these two rewards are never charged, unlike the cutter below.
        rig.E.RewardIncome();
        rig.E.RewardSpeed();
        Assert.Equal((1, 1, 2), (rig.Data.IncomeLevel.Value, rig.Data.SpeedCount.Value, rig.Coins));

        rig.E.RewardCutter();   // price 3 > 2 coins: free
        Assert.Equal((1, 2), (rig.Data.CutterCount.Value, rig.Coins));
        rig.Coins = 20;
        rig.E.RewardCutter();   // the balance now covers 11: taken
        Assert.Equal((2, 9), (rig.Data.CutterCount.Value, rig.Coins));
    }

    [Fact]
    public void A_loaded_level_refreshes_prices_and_levels_three_frames_later()
    {
        using var rig = new EconomyRig();
        rig.Data.SpeedCount.Value = 3;
        rig.Data.CutterCounts[0].Value = 2;
        rig.World.Game.InvokeOnLevelLoaded(1);
        // The labels are still empty after two frames and filled after the third, so a change to
        // the delay in either direction fails this test.
        rig.World.Frames(2);
        Assert.Equal("", rig.E.SpeedText!.text);
        rig.World.Frames(1);
        Assert.Equal("35 <sprite=0>", rig.E.SpeedText.text);
        Assert.Equal("19 <sprite=0>", rig.E.cutterPriceTextFreeB!.text);
        // Only the count of location 0 was set, so on loading the label shows that location's
        // cutters, whereas after a purchase it shows the total.
        Assert.Equal("2 Level", rig.E.cutterLevelText!.text);
        Assert.Equal("3 Level", rig.E.SpeedLevelText!.text);
    }

    [Fact]
    public void Prices_follow_the_location_on_screen()
    {
        using var rig = new EconomyRig();
        rig.E.balans = new BalansSetting();
        rig.World.Game.currentLevelType = levelTypeEnum.Pizza;
        rig.Data.CutterCounts[1].Value = 1;
        // Pizza is location index 1: its base of 25000 plus one step of 8 for the single cutter
        // owned there. The merge price is still the bare base, as nothing has been merged.
        Assert.Equal(25008, rig.E.CutterCost);
        Assert.Equal(16500, rig.E.MergeCost);
        // The preview works from its own Level and TypeIndex, not from the location on screen,
        // which is still Pizza.
        rig.E.Level = 1;
        rig.E.TypeIndex = 2;
        rig.E.RecalculatePreview();
        Assert.Equal(450005, rig.E.CalculatorResult);
    }
}
