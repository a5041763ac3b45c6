/*
 * Checks the tester's console that jumps to levels, changes coins, ends a level and hides parts of
 * the screen. The Rig puts the save system, the game and the menu on one object and the console on
 * another, then steps two frames and clears its reload counter. Tests call the console's methods
 * inside the engine and judge them by the saved data, by the events the Rig records, and by the
 * labels and active flags of the objects.
 */
using Mossfern.DeveloperUtilities;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Tools;

public class QAConsoleTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ToolsFixture F = new();
        public readonly GameC Game;
        public readonly MenuUI Menu;
        public readonly QAConsole Console;
        /// <summary>
        /// A reload is recognised by the game's fade event, which the constructor hooks up to this
        /// counter.
        /// </summary>
        public int Reloads;
        public readonly List<bool> Ends = new();

        public Rig()
        {
            var main = new GameObject("main");
            main.AddComponent<SaveLoadSystem>();
            Game = main.AddComponent<GameC>();
            Menu = main.AddComponent<MenuUI>();
            Menu.uiHolder = new GameObject("hud", typeof(RectTransform));
            var go = new GameObject("qa", typeof(RectTransform));
            Console = go.AddComponent<QAConsole>();
            Console.content = new GameObject("content", typeof(RectTransform));
            // The content starts inactive, so the first TogglePanel opens the console.
            Console.content.SetActive(false);
            Console.levelInputField = go.AddComponent<InputField>();
            Console.toggleMenuUIText = new GameObject("hud label", typeof(RectTransform)).AddComponent<TextLabel>();
            Console.levelNameText = new GameObject("name", typeof(RectTransform)).AddComponent<TextLabel>();
            Console.levelNumberText = new GameObject("number", typeof(RectTransform)).AddComponent<TextLabel>();
            Console.buildVersionText = new GameObject("build", typeof(RectTransform)).AddComponent<TextLabel>();
            Console.coinAmount = 500;
            Game.OnShowFadeUI += () => Reloads++;
            Game.OnLevelEnd += Ends.Add;
            F.Frame();
            F.Frame();
            // Fades raised while the game starts up are dropped here, so a test counts only those
            // it causes itself.
            Reloads = 0;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Only "12" is a usable level: it is saved, raises one fade and closes the console. "abc" and
    /// the empty string are no numbers, while "0" and "-3" are numbers below the first level; all
    /// four leave level 1 saved and the console open.
    /// </summary>
    [Theory]
    [InlineData("12", 12, true)]
    [InlineData("abc", 1, false)]
    [InlineData("", 1, false)]
    [InlineData("0", 1, false)]
    [InlineData("-3", 1, false)]
    public void Level_input_jumps_to_a_level_or_is_ignored(string input, int savedLevel, bool reloads)
    {
        using var r = new Rig();
        // The console has to be open first, or the later check that a jump closes it would prove
        // nothing.
        r.F.Do(r.Console.TogglePanel);
        r.Console.levelInputField!.text = input;
        r.F.Do(r.Console.LoadLevel);
        Assert.Equal(savedLevel, SLS.Data.Game.Level.Value);
        Assert.Equal(reloads ? 1 : 0, r.Reloads);
        Assert.Equal(!reloads, r.Console.isOpened);
        Assert.Equal(!reloads, r.Console.content!.activeSelf);
    }

    [Fact]
    public void Coins_are_added_and_cleared_and_win_and_loss_end_the_level()
    {
        using var r = new Rig();
        r.F.Do(r.Console.AddCoins);
        r.F.Do(r.Console.AddCoins);
        // Two presses of 500 coins each make 1000, which shows that the amount is added and not
        // merely set.
        Assert.Equal(1000, SLS.Data.Game.Coins.Value);
        r.F.Do(r.Console.ClearCoins);
        Assert.Equal(0, SLS.Data.Game.Coins.Value);
        r.F.Do(r.Console.WinLevel);
        r.F.Do(r.Console.LoseLevel);
        // The event carries true for a win and false for a loss, and the list keeps the order of
        // the calls.
        Assert.Equal(new[] { true, false }, r.Ends);
    }

    [Fact]
    public void The_HUD_toggle_hides_and_restores_the_HUD_with_matching_labels()
    {
        using var r = new Rig();
        r.F.Do(r.Console.ToggleMenuUI);
        Assert.False(r.Menu.uiHolder!.activeSelf);
        // The label names what the next press will do, so it reads "Show UI" while the HUD is
        // hidden.
        Assert.Equal("Show UI", r.Console.toggleMenuUIText!.text);
        r.F.Do(r.Console.ToggleMenuUI);
        Assert.True(r.Menu.uiHolder.activeSelf);
        Assert.Equal("Hide UI", r.Console.toggleMenuUIText.text);
    }

    [Fact]
    public void Opening_shows_the_level_scene_and_build()
    {
        using var r = new Rig();
        r.F.Engine.Scenes.Register(3, "Level3", _ => new GameObject("factory"));
        r.F.Engine.Scenes.LoadSceneAsync(3);
        // Two frames pass so that the scene load is done before the panel opens, as the labels are
        // checked straight after opening.
        r.F.Frame();
        r.F.Frame();
        r.F.Do(r.Console.TogglePanel);
        Assert.Equal("SCENE NAME: Level3", r.Console.levelNameText!.text);
        Assert.Equal("SCENE NUMBER IN BUILD: 3", r.Console.levelNumberText!.text);
        Assert.Equal("BUILD VERSION: " + Application.version, r.Console.buildVersionText!.text);
    }

    [Fact]
    public void The_FPS_button_switches_the_overlay()
    {
        using var r = new Rig();
        // A new object starts active, so the first toggle has to switch it off. It is assigned
        // after the Rig's frames, so the console must read the field at the time of the press.
        r.Console.FPSCounter = new GameObject("fps");
        r.F.Do(r.Console.ToggleFPSCounter);
        Assert.False(r.Console.FPSCounter.activeSelf);
        r.F.Do(r.Console.ToggleFPSCounter);
        Assert.True(r.Console.FPSCounter.activeSelf);
    }
}
