/*
 * Checks the way into the developer tools and the tools themselves: holding a spot on the open
 * settings panel or pressing a key shows a code prompt, and the right code enables the tools'
 * canvases. Rig wires panel, prompt, spot and one minimal tool together and runs a frame before a
 * test touches them. Hold and Login imitate the user, while the fixture's Run supplies the time
 * that holds and pauses are measured in. The FPS counter tests need no prompt and use a bare
 * ToolsFixture.
 */
using System.Numerics;
using Mossfern.DeveloperUtilities;
using Mossfern.UI;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Tools;

public class DeveloperToolsTests
{
    /// <summary>
    /// The smallest concrete tool: its own initialisation is empty, so what the tests see comes
    /// from the base class.
    /// </summary>
    private sealed class Probe : BaseDeveloperTool
    {
        public override void InitInternal() { }
    }

    private sealed class Rig : IDisposable
    {
        public readonly ToolsFixture F = new();
        public readonly SettingsPanelUI Settings;
        public readonly DeveloperPanel Panel;
        public readonly AccessPanel Access;
        public readonly DeveloperPanelEnabler Spot;
        public readonly Probe Tool;

        public Rig()
        {
            Settings = new GameObject("settings", typeof(RectTransform)).AddComponent<SettingsPanelUI>();
            Spot = new GameObject("spot", typeof(RectTransform)).AddComponent<DeveloperPanelEnabler>();
            Spot.settingsUI = Settings;
            var access = new GameObject("access", typeof(RectTransform));
            Access = access.AddComponent<AccessPanel>();
            Access.content = new GameObject("prompt", typeof(RectTransform));
            // Prompt and tool canvas both start hidden, so a later visible state must come from
            // the action under test.
            Access.content.SetActive(false);
            Access.passwordInputField = new GameObject("code", typeof(RectTransform)).AddComponent<InputField>();
            Access.loginButton = new GameObject("login", typeof(RectTransform)).AddComponent<Button>();
            Access.closeButton = new GameObject("close", typeof(RectTransform)).AddComponent<Button>();
            var toolGo = new GameObject("tool", typeof(RectTransform));
            Tool = toolGo.AddComponent<Probe>();
            Tool.canvas = toolGo.AddComponent<Canvas>();
            Tool.canvas.enabled = false;
            Panel = new GameObject("developer panel").AddComponent<DeveloperPanel>();
            Panel.accessPanel = Access;
            Panel.developerTools.Add(Tool);
            // Runs only after the references are assigned and the tool is in the panel's list, so
            // the components meet a complete set-up on their first frame.
            F.Frame();
        }

        /// <summary>
        /// Presses, lets the given time pass and releases. A test that needs the spot still pressed
        /// calls OnPointerDown itself.
        /// </summary>
        public void Hold(float seconds)
        {
            F.Do(() => Spot.OnPointerDown(new PointerEventData()));
            F.Run(seconds);
            F.Do(() => Spot.OnPointerUp(new PointerEventData()));
        }

        public void Login(string code)
        {
            // The text has to be in the field before the click, since the click is what submits
            // it.
            Access.passwordInputField!.text = code;
            F.Do(() => Access.loginButton!.onClick.Invoke());
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Holding_the_spot_on_the_open_settings_panel_for_five_seconds_shows_the_prompt()
    {
        using var r = new Rig();
        // The settings panel is still closed, so even a full five-second hold does nothing.
        r.Hold(5f);
        Assert.False(r.Access.IsShown);

        r.F.Do(r.Settings.TogglePanel);
        r.Hold(4.9f);
        // The hold ended at 4.9 seconds. If the release did not cancel it, this extra second would
        // carry it past five and open the prompt.
        r.F.Run(1f);
        Assert.False(r.Access.IsShown);

        r.F.Do(() => r.Spot.OnPointerDown(new PointerEventData()));
        // The pointer is never released here: the prompt appears while the spot is still held.
        r.F.Run(5.01f);
        Assert.True(r.Access.IsShown);
    }

    [Fact]
    public void The_Q_key_shows_the_prompt()
    {
        using var r = new Rig();
        r.F.Engine.Input.KeyDown(KeyCode.Q);
        r.F.Frame();
        Assert.True(r.Access.IsShown);
    }

    /// <summary>
    /// A leading or trailing space counts as a difference, so input is compared untrimmed, and an
    /// empty entry is refused too.
    /// </summary>
    [Theory]
    [InlineData("7193 ")]
    [InlineData(" 7193")]
    [InlineData("7194")]
    [InlineData("")]
    public void A_code_that_is_not_exactly_the_setting_is_refused_without_a_trace(string typed)
    {
        using var r = new Rig();
        r.F.Do(r.Panel.TogglePanel);
        r.Login(typed);
        Assert.True(r.Access.IsShown);
        Assert.False(r.Tool.canvas!.enabled);
        // A refused entry stays in the field, and the log must not reveal the configured code.
        Assert.Equal(typed, r.Access.passwordInputField!.text);
        Assert.DoesNotContain(r.F.Engine.Log.Capture.Lines, l => l.Message.Contains("7193", StringComparison.Ordinal));
    }

    [Fact]
    public void The_right_code_shows_every_tool_and_closing_the_prompt_hides_them()
    {
        using var r = new Rig();
        r.F.Do(r.Panel.TogglePanel);
        r.Login("7193");
        Assert.False(r.Access.IsShown);
        Assert.True(r.Tool.canvas!.enabled);

        // Toggling again brings the prompt back while the tool is still visible; closing the
        // prompt is what hides the tool.
        r.F.Do(r.Panel.TogglePanel);
        r.F.Do(() => r.Access.closeButton!.onClick.Invoke());
        Assert.False(r.Tool.canvas.enabled);
    }

    [Fact]
    public void Wrong_codes_in_a_row_pause_the_prompt_for_a_doubling_time_and_the_right_code_resets_it()
    {
        using var r = new Rig();
        r.F.Do(r.Panel.TogglePanel);
        // Uses up all but the last free try, so no pause may have started yet.
        for (int i = 0; i < AccessPanel.FreeTries - 1; i++) r.Login("0000");
        Assert.False(r.Access.IsPaused);
        r.Login("0001");                       // third wrong code: one second
        Assert.True(r.Access.IsPaused);
        // The ignored attempt leaves the count of wrong codes alone: the next wrong one pauses for
        // two seconds, the step right after one second.
        r.Login("7193");                       // ignored while paused, even when right
        Assert.False(r.Tool.canvas!.enabled);
        r.F.Run(1.1f);
        Assert.False(r.Access.IsPaused);
        r.Login("0002");                       // fourth: two seconds
        // 1.5 seconds is longer than the first pause but shorter than the second, which shows the
        // doubling. Another 0.6 makes 2.1 and ends it.
        r.F.Run(1.5f);
        Assert.True(r.Access.IsPaused);
        r.F.Run(0.6f);
        r.Login("7193");
        Assert.True(r.Tool.canvas.enabled);

        r.F.Do(r.Panel.TogglePanel);           // the count starts afresh after a success
        r.Login("0003");
        Assert.False(r.Access.IsPaused);
    }

    [Fact]
    public void The_code_comes_from_the_setting()
    {
        using var r = new Rig();
        // Changed after the rig's first frame, so the prompt must compare with the current value
        // at login and not with one remembered from start-up.
        r.Access.PASSWORD = "2468";
        r.F.Do(r.Panel.TogglePanel);
        r.Login("7193");
        Assert.False(r.Tool.canvas!.enabled);
        r.Login("2468");
        Assert.True(r.Tool.canvas.enabled);
        Assert.Equal("7193", new DeveloperToolsConfig().accessCode);
    }

    [Fact]
    public void A_tool_button_opens_and_closes_its_panel()
    {
        using var r = new Rig();
        r.Tool.content = new GameObject("content", typeof(RectTransform));
        r.Tool.content.SetActive(false);
        r.Tool.toggleConsole = new GameObject("toggle", typeof(RectTransform)).AddComponent<Button>();
        // The listener is attached by hand, so clicks reach TogglePanel; the first opens the
        // content and the second closes it.
        r.Tool.toggleConsole.onClick.AddListener(r.Tool.TogglePanel);
        r.F.Do(() => r.Tool.toggleConsole.onClick.Invoke());
        Assert.True(r.Tool.isOpened);
        Assert.True(r.Tool.content.activeSelf);
        r.F.Do(() => r.Tool.toggleConsole.onClick.Invoke());
        Assert.False(r.Tool.content.activeSelf);
    }

    [Fact]
    public void The_FPS_counter_reads_the_smoothed_rate_once_per_refresh()
    {
        using var f = new ToolsFixture();
        var counter = new GameObject("fps", typeof(RectTransform)).AddComponent<FPSCounter>();
        counter.fpsText = counter.gameObject.AddComponent<TextLabel>();
        counter.refresh = 0.5f;
        // Only 0.2 of the 0.5-second refresh has passed, so the text still shows its starting
        // value.
        f.Run(0.2f, 0.05f);
        Assert.Equal("0 FPS", counter.fpsText.text);
        // The total of 0.7 seconds crosses the refresh, and frames of 0.05 seconds give 1 / 0.05 =
        // 20.
        f.Run(0.5f, 0.05f);
        Assert.Equal("20 FPS", counter.fpsText.text);
        // Frames are now five times shorter, but the next refresh is not due yet, so the old
        // reading must stay.
        f.Run(0.1f, 0.01f);
        Assert.Equal("20 FPS", counter.fpsText.text);
    }

    [Fact]
    public void A_click_on_the_FPS_counter_opens_the_engine_step_timings_per_phase()
    {
        using var f = new ToolsFixture();
        var counter = new GameObject("fps", typeof(RectTransform)).AddComponent<FPSCounter>();
        counter.detailView = new GameObject("phases", typeof(RectTransform));
        counter.detailText = counter.detailView.AddComponent<TextLabel>();
        counter.detailView.SetActive(false);
        f.Run(0.2f, 0.05f);
        Assert.False(counter.detailView.activeSelf);

        // The handler is given no event data, so it must work without reading any.
        f.Do(() => counter.OnPointerClick(null!));
        f.Run(0.1f, 0.05f);

        Assert.True(counter.detailView.activeSelf);
        var lines = counter.detailText.text.Split('\n');
        // One line per engine phase plus a closing "step" line, so adding a phase to the enum
        // lengthens the expected text by itself.
        Assert.Equal(Enum.GetValues<EnginePhase>().Length + 1, lines.Length);
        Assert.StartsWith("Time", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("step", lines[^1], StringComparison.Ordinal);
        Assert.EndsWith(" ms", lines[^1], StringComparison.Ordinal);
    }
}
