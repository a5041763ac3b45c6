/*
 * Tests moving between locations, how locked ones are reported and offered, the income of
 * locations not on show, and the tap hint. Loaded boots the game, waits for the level controller
 * and returns it with two lists that record the hub's events. Tests then call the arrows or change
 * saved values, and check the controller, the lists and the coins. Saved values act through their
 * change events, so many checks need no frame in between.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class LocationTests
{
    /// <summary>
    /// The caller must dispose the fixture. Events from loading are cleared before returning, so
    /// the lists hold only what the test itself causes. Order shows how the two events follow each
    /// other, which CanNew alone cannot.
    /// </summary>
    private static (GameFixture F, LevelController Level, List<(bool Locked, int Index)> CanNew, List<string> Order) Loaded()
    {
        var f = new GameFixture(extendMain: root => root.AddComponent<InstantFader>()).Boot();
        var canNew = new List<(bool, int)>();
        var order = new List<string>();
        f.HubEvents.OnCanNewLocation += (locked, i) => { canNew.Add((locked, i)); order.Add("can"); };
        f.HubEvents.OnNextLocation += () => order.Add("next");
        Assert.True(f.Until(() => LevelController.InstanceOrNull is not null));
        f.Frames(2);
        canNew.Clear();
        order.Clear();
        return (f, LevelController.Instance!, canNew, order);
    }

    [Fact]
    public void Arrows_stop_at_both_ends_and_hide_there()
    {
        var (f, level, canNew, _) = Loaded();
        using var _f = f;
        Assert.False(level.MoveLeft!.activeSelf);
        Assert.True(level.MoveRight!.activeSelf);

        level.PreviousLevel();
        // A press at the end changes nothing and raises nothing. The same holds at the far end,
        // which is why three presses to the right leave just two reports.
        Assert.Equal(0, level.currentLevel);
        Assert.Empty(canNew);

        level.NextLevel();
        level.NextLevel();
        Assert.Equal(2, level.currentLevel);
        Assert.False(level.MoveRight.activeSelf);
        Assert.True(level.MoveLeft.activeSelf);
        level.NextLevel();
        Assert.Equal(2, level.currentLevel);
        Assert.Equal(2, canNew.Count);

        level.PreviousLevel();
        level.PreviousLevel();
        Assert.False(level.MoveLeft.activeSelf);
        Assert.True(level.MoveRight.activeSelf);
    }

    [Fact]
    public void Moving_onto_a_locked_location_keeps_the_food_kind_and_reports_it_locked()
    {
        var (f, level, canNew, order) = Loaded();
        using var _f = f;
        level.NextLevel();
        Assert.Equal(levelTypeEnum.Potato, f.Game.currentLevelType);
        Assert.Equal(levelTypeEnum.Potato, level.currentLevelType);
        // Location 1 is shown although it is locked: the move goes ahead, but the food kind stays
        // Potato until the location is bought.
        Assert.Equal(new[] { (true, 1) }, canNew);
        Assert.Equal(new[] { "can", "next" }, order);

        // Raising the saved value is enough to switch the food kind and send a new report, without
        // moving or stepping a frame.
        SLS.Data.Game.LocationLevel.Value = 1; // the location was bought
        Assert.Equal(levelTypeEnum.Pizza, f.Game.currentLevelType);
        Assert.Equal((false, 1), canNew[^1]);

        level.PreviousLevel();
        level.NextLevel();
        Assert.Equal(levelTypeEnum.Pizza, f.Game.currentLevelType);
        Assert.Equal((false, 1), canNew[^1]);
    }

    [Fact]
    public void The_camera_slides_to_the_shown_location()
    {
        var (f, level, _, _) = Loaded();
        using var _f = f;
        level.NextLevel();
        // Gives the slide time to finish; the comparison is exact, so the camera must stop on the
        // target and not merely near it.
        f.Seconds(2);
        Assert.Equal(new Vector3(20, 0, 0), f.Camera.transform.position);
    }

    [Theory]
    // unlocked location, cutters bought in total, expected offer on the shown location 1
    [InlineData(0, 4, false)]
    [InlineData(0, 5, true)]
    [InlineData(1, 30, false)]   // location 1 is open already
    public void A_locked_location_is_offered_once_enough_cutters_were_bought(int unlocked, int cutters, bool offered)
    {
        var (f, level, canNew, _) = Loaded();
        using var _f = f;
        SLS.Data.Game.LocationLevel.Value = unlocked;
        level.NextLevel();
        // Drops the report made by the move, leaving the one caused by the cutter count. In that
        // report the flag tells whether the location is offered, not whether it is locked: 4
        // cutters give false and 5 give true.
        canNew.Clear();
        SLS.Data.Game.CutterCount.Value = cutters;
        Assert.Equal(new[] { (offered, 1) }, canNew);
    }

    [Fact]
    public void Other_open_locations_pay_their_income_every_delay()
    {
        var (f, level, _, _) = Loaded();
        using var _f = f;
        var game = SLS.Data.Game;
        game.LocationLevel.Value = 1;
        game.CutterCounts[0].Value = 4;
        game.CutterCounts[1].Value = 6;
        // The payment of 18 is 6 x 3: the 6 cutters of location 1 count, the 4 of location 0 do
        // not because it is on show, and the income of 3.7 counts as 3.
        game.Income.Value = 3.7f;
        game.Coins.Value = 0;
        var changes = new List<int>();
        game.Coins.OnValueChanged += changes.Add;

        // The routine started with the level; line its next payment up with a clean count.
        f.Until(() => changes.Count > 0, 11f);
        int first = game.Coins.Value;
        Assert.Equal(18, first);
        f.Seconds(9.9f);
        Assert.Equal(18, game.Coins.Value);
        f.Seconds(0.2f);
        Assert.Equal(36, game.Coins.Value);
        Assert.Equal(new[] { 18, 36 }, changes);
        Assert.Equal(0, level.currentLevel);
    }

    [Fact]
    public void The_tap_hint_goes_at_the_first_touch_and_stays_gone()
    {
        using var f = new GameFixture(extendMain: root =>
        {
            root.AddComponent<InputSystem>();
            // Needed for the touch to arrive, since the input system raises nothing without a
            // camera.
            new GameObject("Camera").AddComponent<Camera>();
            var hint = new GameObject("Hint").AddComponent<TutorialController>();
            hint.tapHand = new GameObject("Hand");
        }).Boot();
        // Fetched before the touch, so the reference can still be asked afterwards whether the
        // hand was destroyed.
        var hand = Snackwick.Engine.Object.FindObjectOfType<TutorialController>()!.tapHand!;
        f.Frames(1);
        Assert.False(hand.IsDestroyed);
        f.Engine.Input.PointerDown(new Vector2(100, 100));
        f.Frames(1);
        Assert.True(hand.IsDestroyed);
        Assert.True(SLS.Data.Game.TapTutorial.Value);
        // The flag is set in memory by the touch itself; the stored text is checked only after two
        // seconds have passed.
        f.Seconds(2);
        Assert.Contains("\"TapTutorial\":{\"Value\":true}", f.Stored);
    }
}
