/*
 * Runs the complete main scene and uses its settings, developer tools, hints and speed boost
 * through the screen. The nested Game starts the content and plays five seconds before a test
 * begins, so loading is over by then. Tests look up components by type, turn them into screen
 * positions and send pointer or text input there, stepping frames so that the input is handled.
 * Waits between the steps matter, because panels animate and an open panel can hold back taps
 * meant for others.
 */
using System.Numerics;
using Mossfern.DeveloperUtilities;
using Mossfern.UI;
using Snackwick.Engine;
using HintController = Mossfern.UI.TutorialController;

namespace Snackwick.Game.Tests.Tools;

/// <summary>The built main scene driven through injected pointer, key and text input, as a player would.</summary>
public class ToolsContentTests
{
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// Preferences are not persisted, so settings and coins changed by one test are not stored
        /// for the next.
        /// </summary>
        public readonly Engine.Engine Engine = new(new EngineOptions { PersistPreferences = false });

        public Game()
        {
            GameContent.Start(Engine);
            // Five seconds cover the first level load and the optimiser's measurement; the
            // optimiser test reads the log without stepping any further.
            Run(5f);
        }

        public void Run(float seconds) => Engine.RunFor(seconds, 1f / 60f);

        /// <summary>
        /// The cast throws for an object without a RectTransform, so only screen elements can be
        /// passed in.
        /// </summary>
        public static Vector2 CentreOf(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

        public void Tap(Vector2 at)
        {
            // Press and release are followed by a frame each, so that the engine handles them one
            // after the other and not together.
            Engine.Input.PointerDown(at);
            Engine.Step(1f / 60f);
            Engine.Input.PointerUp(at);
            Engine.Step(1f / 60f);
        }

        public void Tap(Component c) => Tap(CentreOf(c));

        /// <summary>
        /// Inactive objects are included because closed panels must be found too. A missing
        /// component comes back as null and fails at its first use.
        /// </summary>
        public T Find<T>() where T : class => Snackwick.Engine.Object.FindObjectOfType<T>(includeInactive: true)!;

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void The_settings_button_opens_the_panel_and_its_sound_switch_silences_the_game()
    {
        using var g = new Game();
        var settings = g.Find<SettingsPanelUI>();
        g.Tap(settings.settingsButton!);
        Assert.True(settings.IsOpened);
        // The opening animation gets time to finish, so the sound button is at its final place
        // when its centre is worked out.
        g.Run(0.6f);
        g.Tap(settings.soundButton!);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(SLS.Data.Settings.SoundEnabled.Value);
        g.Tap(settings.closeSettingsButton!);
        Assert.False(settings.IsOpened);
    }

    [Fact]
    public void The_long_press_the_code_and_the_tools_work_through_the_screen()
    {
        using var g = new Game();
        var settings = g.Find<SettingsPanelUI>();
        var panel = g.Find<DeveloperPanel>();
        g.Tap(settings.settingsButton!);
        g.Run(0.6f);

        var spot = g.Find<DeveloperPanelEnabler>();
        // The pointer is held for 5.1 s without a release; Tap would let go after one frame and
        // never count as a long press.
        g.Engine.Input.PointerDown(Game.CentreOf(spot));
        g.Run(5.1f);
        g.Engine.Input.PointerUp(Game.CentreOf(spot));
        g.Run(0.1f);
        Assert.True(panel.accessPanel!.IsShown);

        // Tapping the field gives it the focus, so that the typed text goes there. The short run
        // afterwards lets the text arrive before the login button is pressed.
        g.Tap(panel.accessPanel.passwordInputField!);
        g.Engine.Input.TypeText("7193");
        g.Run(0.1f);
        g.Tap(panel.accessPanel.loginButton!);
        Assert.False(panel.accessPanel.IsShown);
        Assert.All(panel.developerTools, t => Assert.True(t.canvas!.enabled));

        // The open settings panel holds every tap; the tools' buttons answer once it is closed.
        var qa = g.Find<QAConsole>();
        g.Tap(qa.toggleConsole!);
        Assert.False(qa.content!.activeSelf);
        g.Tap(settings.closeSettingsButton!);
        g.Run(0.6f);
        g.Tap(qa.toggleConsole!);
        Assert.True(qa.content!.activeSelf);
        Assert.StartsWith("SCENE NAME: Level", qa.levelNameText!.text, StringComparison.Ordinal);
        // The production line keeps paying while the tap is stepped, so count the button's share.
        int before = SLS.Data.Game.Coins.Value;
        g.Tap(qa.addCoinsButton!);
        // The lower limit is the button's full amount, so a tap that missed would fail; up to 50
        // coins of other income are tolerated.
        Assert.InRange(SLS.Data.Game.Coins.Value - before, DeveloperToolsContent.CoinAmount, DeveloperToolsContent.CoinAmount + 50);

        var tester = g.Find<PerfomanceTester>();
        Assert.Contains("Shadows", tester.Buttons.Select(b => b.text!.text));
        Assert.Contains("Render Features", tester.Buttons.Select(b => b.text!.text));

        // The open console is a modal: the other tools answer once it is closed.
        g.Tap(qa.toggleConsole!);
        g.Tap(g.Find<DebugConsoleEnabler>().toggleConsole!);
        Assert.True(g.Find<DebugConsole>().IsOpen);
    }

    [Fact]
    public void Holding_the_play_area_speeds_the_game_up_and_the_first_touch_hides_the_level_hint()
    {
        using var g = new Game();
        var hints = g.Find<HintController>();
        // The hint is picked by level number, so a new game at level 1 shows entry 1.
        var shown = hints.tutorialItems[hints.currentTutorialNumber];
        Assert.Equal(1, hints.currentTutorialNumber);
        Assert.True(shown!.gameObject.activeSelf);

        // This is a bare screen point, not the centre of a component: the touch has to reach the
        // play area and not a control lying over it.
        var empty = new Vector2(270, 300);
        g.Engine.Input.PointerDown(empty);
        g.Run(1.2f);
        Assert.Equal(2f, Time.timeScale, 2);
        Assert.False(shown.gameObject.activeSelf);
        g.Engine.Input.PointerUp(empty);
        g.Run(1.5f);
        Assert.Equal(1f, Time.timeScale, 2);
    }

    [Fact]
    public void The_optimiser_measures_after_the_first_level_load_and_logs_a_preset()
    {
        using var g = new Game();
        Assert.True(g.Engine.Log.Capture.Contains("PerfomanceOptimizator - AverageFPS: "));
        Assert.True(g.Engine.Log.Capture.Contains("PerfomanceOptimizator - SetHighQuality"));
        // The high-quality preset has to leave the soft shadows in place, which ties the logged
        // choice to a visible effect.
        Assert.Equal(LightShadows.Soft, g.Find<Light>().shadows);
    }

    [Fact]
    public void Every_hint_kind_is_registered_for_some_level_and_entry_zero_is_empty()
    {
        using var g = new Game();
        var items = g.Find<HintController>().tutorialItems;
        Assert.Null(items[0]);
        // Entry zero is skipped because it is null, and a null further on would throw here. As a
        // set, the kinds may repeat, but one missing or one too many fails the comparison.
        var kinds = items.Skip(1).Select(i => i!.GetType()).ToHashSet();
        Assert.Equal(new HashSet<Type> { typeof(Tutorial_TapToPlay), typeof(Tutorial_HoldToMove), typeof(Tutorial_Swipe), typeof(Tutorial_DragToMove), typeof(Tutorial_TypeText) }, kinds);
    }

    /// <summary>
    /// An unknown name such as "nope" must return false and leave the tools closed.
    /// </summary>
    [Theory]
    [InlineData("qa", true)]
    [InlineData("perf", true)]
    [InlineData("nope", false)]
    public void A_tool_can_be_opened_for_inspection(string tool, bool opens)
    {
        using var g = new Game();
        bool done = false;
        // The call has to run inside the engine, and its result is carried out through the
        // captured variable.
        g.Engine.Run(() => done = DeveloperToolsContent.OpenForInspection(tool));
        Assert.Equal(opens, done);
        g.Run(0.1f);
        Assert.Equal(opens, g.Find<DeveloperPanel>().developerTools.Any(t => t.isOpened && t.content is { activeSelf: true }));
    }
}
