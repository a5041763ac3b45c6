/*
 * Plays the complete game content on a headless engine, so these tests depend on the shipped
 * prices and object names and not on the default curves. The constructor registers the content,
 * loads the main scene and waits until a level scene has joined it, then steps a few frames so
 * that the HUD is filled in. Tests find objects by name, tap them through the input system and
 * read both the saved data and the texts on screen. Renaming a HUD object or tuning a price will
 * show up here.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Hud;

/// <summary>The HUD as the game builds it, played through real pointer taps on a 540 × 960 screen.</summary>
public sealed class HudContentTests : IDisposable
{
    /// <summary>
    /// Preferences are not persisted, so the balance and levels of one test do not carry over to
    /// the next through a stored save.
    /// </summary>
    private readonly Snackwick.Engine.Engine engine = new(new EngineOptions { PersistPreferences = false });

    public HudContentTests()
    {
        engine.Screen.SetSize(540, 960);
        GameContent.Register(engine);
        engine.Scenes.LoadSceneAsync(0);
        // The screen starts covered, so the fader starts the level load on the frame after it is asked to.
        Assert.True(engine.RunUntil(() => engine.Scenes.sceneCount >= 2, 5f));
        engine.StepFrames(5);
    }

    private static GameData Data => SLS.Data.Game;

    /// <summary>
    /// Inactive objects are searched too, because parts of the HUD may be hidden. First throws when
    /// no object has the name, so a renamed object fails at once.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        Snackwick.Engine.Object.FindObjectsOfType<T>(includeInactive: true).First(c => c.name == name);

    private void Tap(string name)
    {
        var rt = (RectTransform)engine.Run2(() => Find<Button>(name)).transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so their average is the centre of the button.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        engine.Input.PointerDown(centre);
        // Press and release fall in separate frames, so the input system processes the one before
        // the other arrives.
        engine.StepFrames(1);
        engine.Input.PointerUp(centre);
        engine.StepFrames(1);
    }

    [Fact]
    public void The_hud_shows_balance_level_markers_and_prices_once_a_level_has_loaded()
    {
        engine.Run(() =>
        {
            var menu = MenuUI.InstanceOrNull!;
            Assert.IsType<Mossfern.UI.GetX3RewardWinUI>(menu.winUI);
            Assert.IsType<Mossfern.UI.ReviveLoseUI>(menu.loseUI);
            Assert.Equal("0", Find<Mossfern.UI.CoinsUI>("Coins").coinsText!.text);
            Assert.Equal("Level 1", Find<TextLabel>("Caption").text);
            Assert.Equal("60 <sprite=0>", EconomicController.InstanceOrNull!.SpeedText!.text);
            Assert.Equal("250 <sprite=0>", EconomicController.InstanceOrNull!.cutterPriceText!.text);
            // The marker count belongs to the shipped HUD and changes with its layout, not with
            // the player's progress.
            Assert.Equal(7, Find<Mossfern.UI.LevelsProgressUI>("Level markers").levels.Count);
            Assert.False(menu.winUI!.content!.activeSelf);
            // Nothing is affordable with no coins: every overlay is on, the rewarded alternatives show.
            Assert.True(EconomicController.InstanceOrNull!.SpeedActive!.activeSelf);
            Assert.True(EconomicController.InstanceOrNull!.SpeedRV!.ContentTarget > 0);
            Assert.Equal("+1 per item", Find<TextMesh>("Food cost").text);
        });
    }

    [Fact]
    public void Every_balance_up_to_the_largest_fits_the_coin_pill()
    {
        var count = engine.Run2(() => Find<Mossfern.UI.CoinsUI>("Coins").coinsText!);
        engine.StepFrames(2);
        float size = count.renderedFontSize;
        Assert.Equal(count.fontSize, size);
        // Each longer balance is drawn smaller, to fit the rectangle right of the coin; a rise pulses the coin, not the count.
        foreach (int coins in new[] { 99_999_999, int.MaxValue })
        {
            engine.Run(() => Data.Coins.Value = coins);
            engine.StepFrames(2);
            Assert.True(count.renderedFontSize < size, $"{coins}: {count.renderedFontSize}");
            Assert.True(count.renderedFontSize >= count.fontSizeMin);
            // The size is carried into the next round, so the ten digits of the largest int must
            // be drawn smaller than the eight before them, and not just smaller than the starting
            // size.
            size = count.renderedFontSize;
            Assert.Equal(System.Numerics.Vector3.One, count.transform.localScale);
        }
    }

    [Fact]
    public void A_tap_without_coins_shows_the_toast_and_with_coins_buys_and_refreshes_the_panel()
    {
        // With no coins the tap must launch one toast and leave the speed level at 0. The same
        // button then buys once the balance is 200.
        Tap("Speed");
        engine.Run(() =>
        {
            Assert.Equal(1, MenuUI.InstanceOrNull!.noMoneyUI!.Flying);
            Assert.Equal(0, Data.SpeedCount.Value);
            Data.Coins.Value = 200;
        });
        Tap("Speed");
        Tap("Income");
        engine.Run(() =>
        {
            var e = EconomicController.InstanceOrNull!;
            // The shipped prices: speed 60, then 135; income 4; income per item 51 from the first level on.
            Assert.Equal((1, 1, 136), (Data.SpeedCount.Value, Data.IncomeLevel.Value, Data.Coins.Value));
            Assert.Equal("135 <sprite=0>", e.SpeedText!.text);
            Assert.Equal("1 Level", e.IncomeLevelText!.text);
            Assert.Equal("51 <sprite=0>/item", Find<FoodCost>("Per item").textUI!.text);
            Assert.False(e.SpeedActive!.activeSelf);
            Assert.Equal("136", Find<Mossfern.UI.CoinsUI>("Coins").coinsText!.text);
        });
    }

    [Fact]
    public void A_paid_item_flies_to_the_counter_and_the_win_screen_pays_its_score()
    {
        // The point is the middle of the screen, so the payment travels as a coin; the 0.8 seconds
        // leave time for it to land.
        engine.Run(() => GameC.InstanceOrNull!.poolMoney!.MoveToMoneyUIPosition(new Vector3(270, 480, 0), 7));
        engine.RunFor(0.8f);
        engine.Run(() => Assert.Equal(7, Data.Coins.Value));

        engine.Run(() => GameC.InstanceOrNull!.LevelEnd(true));
        Assert.True(engine.RunUntil(() => engine.Run2(() => Data.Coins.Value) > 7, 8f));
        // The wait ends at the first rise above 7, so finding 107 right away shows that the score
        // of 100 arrives in one credit and not coin by coin.
        engine.Run(() => Assert.Equal(107, Data.Coins.Value));
    }

    public void Dispose() => engine.Dispose();
}

internal static class EngineRun
{
    /// <summary>Reads a value as main-thread code of the engine.</summary>
    public static T Run2<T>(this Snackwick.Engine.Engine engine, Func<T> read)
    {
        // Engine.Run takes a callback without a result, so the value leaves through a captured
        // variable. This relies on Run having finished the callback when it returns.
        T value = default!;
        engine.Run(() => value = read());
        return value;
    }
}
