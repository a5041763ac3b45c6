/*
 * Checks the settings panel and its lighter variant: sound and vibration switches, their icons,
 * saving, and the opening and closing animations. The Rig may first store a saved game, then
 * creates the save system, builds a panel with its buttons and images, and steps one frame in
 * which the settings are applied. Clicks invoke a button's event inside the engine, and the
 * results are read from the save data, the global volume, the haptics state and the sprites. The
 * light variant has its own setup without the Rig.
 */
using Mossfern.UI;
using Snackwick.Engine;
using Snackwick.Outside.Haptics;

namespace Snackwick.Game.Tests.Tools;

public class SettingsTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ToolsFixture F = new();
        public readonly SettingsPanelUI Panel;
        public readonly Sprite SoundOn = Sprite.Circle("sound on"), SoundOff = Sprite.Circle("sound off");
        public readonly Sprite VibrationOn = Sprite.Circle("vibration on"), VibrationOff = Sprite.Circle("vibration off");

        public Rig(string? saved = null)
        {
            // The saved text has to be in the preferences before the save system exists, or it
            // would start from defaults. A null leaves the store untouched and stands for a fresh
            // install.
            if (saved is not null) F.Engine.Prefs.SetString(SaveLoadSystem.DataKey, saved);
            new GameObject("save").AddComponent<SaveLoadSystem>();
            var root = new GameObject("settings", typeof(RectTransform));
            Panel = root.AddComponent<SettingsPanelUI>();
            Panel.settingsButton = Make<Button>("settings button");
            Panel.soundButton = Make<Button>("sound button");
            Panel.vibrationButton = Make<Button>("vibration button");
            Panel.closeSettingsButton = Make<Button>("close");
            Panel.privacyPolicyButton = Make<Button>("privacy");
            Panel.sound = Make<Image>("sound icon");
            Panel.vibration = Make<Image>("vibration icon");
            Panel.background = Make<Image>("background");
            Panel.settingsHolder = Make<CanvasGroup>("holder");
            // Background and holder start hidden, as they would be before the panel is first
            // opened.
            Panel.background.gameObject.SetActive(false);
            Panel.settingsHolder.gameObject.SetActive(false);
            (Panel.soundOn, Panel.soundOff, Panel.vibrationOn, Panel.vibrationOff) = (SoundOn, SoundOff, VibrationOn, VibrationOff);
            F.Frame();
        }

        /// <summary>
        /// Panel must be assigned before this is called, because the new object becomes its child.
        /// </summary>
        private T Make<T>(string name) where T : Component, new()
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.transform.SetParent(Panel.transform);
            return go.AddComponent<T>();
        }

        public int Haptics => HapticsStandIn.For(F.Engine).PlayedCount;
        /// <summary>
        /// The event is invoked directly, so pointer position and overlapping objects play no part
        /// in these tests.
        /// </summary>
        public void Click(Button b) => F.Do(() => b.onClick.Invoke());
        public SettingsData Settings => SLS.Data.Settings;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_fresh_install_starts_with_sound_and_vibration_on()
    {
        using var r = new Rig();
        Assert.Same(r.SoundOn, r.Panel.sound!.sprite);
        Assert.Same(r.VibrationOn, r.Panel.vibration!.sprite);
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(Taptic.TapticOn);
        Assert.False(r.Panel.IsOpened);
    }

    [Fact]
    public void Saved_choices_apply_at_the_first_frame_before_the_panel_opens()
    {
        // Each setting is stored as an object with a Value field, not as a bare true or false.
        using var r = new Rig("""{"Settings":{"SoundEnabled":{"Value":false},"VibrationEnabled":{"Value":false}}}""");
        // Only the Rig's single frame has passed and nothing was clicked, so the saved values must
        // take effect at startup.
        Assert.Equal(0f, AudioListener.volume);
        Assert.Same(r.SoundOff, r.Panel.sound!.sprite);
        Assert.Same(r.VibrationOff, r.Panel.vibration!.sprite);
        Assert.False(Taptic.TapticOn);
    }

    [Fact]
    public void The_switches_store_and_apply_and_the_haptic_follows_the_new_vibration_setting()
    {
        using var r = new Rig();
        r.Click(r.Panel.soundButton!);
        Assert.False(r.Settings.SoundEnabled.Value);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Same(r.SoundOff, r.Panel.sound!.sprite);

        // The count is taken after the sound click, so a haptic played by that click cannot
        // disturb the comparison.
        int before = r.Haptics;
        r.Click(r.Panel.vibrationButton!);
        Assert.False(r.Settings.VibrationEnabled.Value);
        // The new setting decides: switching vibration off plays nothing, while switching it on
        // again plays exactly one haptic. Playing before the change would turn both results round.
        Assert.Equal(before, r.Haptics);
        r.Click(r.Panel.vibrationButton!);
        Assert.Equal(before + 1, r.Haptics);
        Assert.Same(r.VibrationOn, r.Panel.vibration!.sprite);

        r.Click(r.Panel.soundButton!);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void The_panel_opens_over_the_darkened_background_and_closes_on_real_time()
    {
        using var r = new Rig();
        // With the time scale at zero, scaled time stands still; the animations can only finish if
        // they run on unscaled time.
        Time.timeScale = 0f;
        r.Click(r.Panel.settingsButton!);
        Assert.True(r.Panel.IsOpened);
        Assert.True(r.Panel.settingsHolder!.gameObject.activeSelf);
        r.F.Run(0.6f);
        Assert.Equal(0.75f, r.Panel.background!.color.a, 3);
        Assert.Equal(1f, r.Panel.settingsHolder.transform.localScale.X, 3);

        r.Click(r.Panel.closeSettingsButton!);
        // IsOpened turns false at the click, but the objects go inactive only when the closing
        // animation has ended, hence the wait before the next checks.
        Assert.False(r.Panel.IsOpened);
        r.F.Run(0.6f);
        Assert.False(r.Panel.settingsHolder.gameObject.activeSelf);
        Assert.False(r.Panel.background.gameObject.activeSelf);
        Assert.Equal(0f, r.Panel.settingsHolder.alpha, 3);
    }

    [Fact]
    public void The_light_variant_fades_its_switches_in_and_out_over_a_fifth_of_a_second()
    {
        using var f = new ToolsFixture();
        var root = new GameObject("settings", typeof(RectTransform));
        var ui = root.AddComponent<SettingsUI>();
        ui.soundButton = new GameObject("sound", typeof(RectTransform)).AddComponent<Button>();
        ui.vibrationButton = new GameObject("vibration", typeof(RectTransform)).AddComponent<Button>();
        // The fade shows in the alpha of this Image, which shares the button's object.
        var soundImage = ui.soundButton.gameObject.AddComponent<Image>();
        ui.soundButton.gameObject.SetActive(false);
        ui.vibrationButton.gameObject.SetActive(false);
        f.Frame();

        f.Do(ui.TogglePanel);
        Assert.True(ui.soundButton.gameObject.activeSelf);
        f.Run(0.1f);
        // After 0.1 s of a 0.2 s fade the alpha is near one half. The range leaves room for a
        // frame of offset, and the next 0.15 s goes safely past the end.
        Assert.InRange(soundImage.color.a, 0.4f, 0.6f);
        f.Run(0.15f);
        Assert.Equal(1f, soundImage.color.a);

        f.Do(ui.TogglePanel);
        f.Run(0.25f);
        Assert.Equal(0f, soundImage.color.a);
        // Fading out must also deactivate the buttons, so that invisible switches are not left
        // active.
        Assert.False(ui.soundButton.gameObject.activeSelf);
        Assert.False(ui.vibrationButton.gameObject.activeSelf);
    }
}
