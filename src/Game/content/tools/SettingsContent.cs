/*
 * Builds the settings button, the panel and everything on it, and connects them to one
 * SettingsPanelUI on a root that stays active. The panel and its background are separate children
 * that start hidden, so the button remains usable while they are. Build also returns the hidden
 * spot, which DeveloperToolsContent.Build takes as an argument, so the settings must be built
 * before the developer tools.
 */
using System.Numerics;
using Mossfern.DeveloperUtilities;
using Mossfern.UI;
using Snackwick.Engine;

/// <summary>The settings button in the HUD's top-left corner and the panel it opens, with the developer tools' hidden spot.</summary>
public static class SettingsContent
{
    public static SettingsPanelUI Build(Transform canvas, out DeveloperPanelEnabler hiddenSpot)
    {
        var root = UiBuilder.Stretch("Settings", canvas);
        var panel = root.gameObject.AddComponent<SettingsPanelUI>();

        panel.settingsButton = ToolsUi.Button(root, "SettingsButton", "", new Vector2(0, 1), new Vector2(30, -150), new Vector2(130, 130), new Color(0.2f, 0.22f, 0.3f, 0.85f));
        var gear = UiBuilder.Rect("Gear", panel.settingsButton.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        // The gear lies over the button, so it lets presses through to it.
        ToolsUi.Image(gear, Color.White, ToolIcons.Gear()).raycastTarget = false;

        var background = UiBuilder.Stretch("Background", root);
        panel.background = ToolsUi.Image(background, new Color(0, 0, 0, 0));
        // The background starts both transparent and inactive, so it neither darkens the game nor
        // catches touches while the settings are closed.
        background.gameObject.SetActive(false);

        var holderRt = UiBuilder.Rect("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 900));
        ToolsUi.Image(holderRt, ToolsUi.Panel, ToolsUi.Rounded);
        panel.settingsHolder = holderRt.gameObject.AddComponent<CanvasGroup>();
        var title = UiBuilder.Rect("Title", holderRt, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 100));
        ToolsUi.Label(title, "SETTINGS", 64f, TextAnchor.MiddleCenter, ToolsUi.Accent);

        panel.closeSettingsButton = ToolsUi.Button(holderRt, "Close", "X", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(100, 100), new Color(0.8f, 0.3f, 0.3f), 52f);

        (panel.soundOn, panel.soundOff) = (ToolIcons.SoundOn(), ToolIcons.SoundOff());
        (panel.vibrationOn, panel.vibrationOff) = (ToolIcons.VibrationOn(), ToolIcons.VibrationOff());
        // The toggles are 300 wide with centres at -190 and 190, so they span -340 to -40 and 40
        // to 340. Their icons get no picture here; the panel holds the on and off sprites to
        // choose from.
        panel.soundButton = Toggle(holderRt, "Sound", "SOUND", new Vector2(-190, 40), out var soundIcon);
        panel.sound = soundIcon;
        panel.vibrationButton = Toggle(holderRt, "Vibration", "VIBRATION", new Vector2(190, 40), out var vibrationIcon);
        panel.vibration = vibrationIcon;

        panel.privacyPolicyButton = ToolsUi.Button(holderRt, "PrivacyPolicy", "Privacy Policy", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(560, 120));
        // The address is read inside the handler, at the moment of the press, and not when the
        // panel is built.
        panel.privacyPolicyButton.onClick.AddListener(() => Application.OpenURL(PrivacyPolicyUrlOf()));
        // Called once the sound, vibration and privacy policy buttons are assigned, so that the
        // panel has them when it applies its flags.
        panel.ApplyShowFlags();

        var choices = PrivacyChoicesUI.Build(root, ToolsUi.Rounded);
        var choicesButton = ToolsUi.Button(holderRt, "PrivacyChoices", "Privacy Choices", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 100), new Color(0.3f, 0.34f, 0.45f), 36f);
        choicesButton.onClick.AddListener(choices.Open);

        // The hidden spot: an invisible square on the panel's top-left corner.
        var spot = UiBuilder.Rect("DeveloperSpot", holderRt, new Vector2(0, 1), Vector2.Zero, new Vector2(160, 160));
        // Fully transparent, yet still an image, which gives the spot an area that can receive
        // presses.
        ToolsUi.Image(spot, new Color(1, 1, 1, 0));
        hiddenSpot = spot.gameObject.AddComponent<DeveloperPanelEnabler>();
        hiddenSpot.settingsUI = panel;

        // Hides the panel after its contents are built; the children stay active themselves and
        // appear together with it.
        holderRt.gameObject.SetActive(false);

        // A modal while its panel shows (also through the closing fade); its own background darkens the game.
        var modal = root.gameObject.AddComponent<ModalScreen>();
        var holder = holderRt.gameObject;
        modal.isOpen = () => holder.activeInHierarchy;
        // During the closing fade the holder is still active, so the modal may still count as
        // open. The IsOpened check keeps a further request from closing a panel that is no longer
        // open.
        modal.close = () => { if (panel.IsOpened) panel.OnCloseSettingsButtonClicked(); };
        modal.dimAlpha = 0f;
        return panel;
    }

    private static string PrivacyPolicyUrlOf() => ToolsContent.PrivacyPolicyUrl;

    /// <summary>
    /// Returns the button and hands out its icon, because the panel needs both: one for presses,
    /// the other to swap pictures.
    /// </summary>
    private static Button Toggle(RectTransform parent, string name, string caption, Vector2 position, out Image icon)
    {
        var button = ToolsUi.Button(parent, name, "", new Vector2(0.5f, 0.5f), position, new Vector2(300, 300), new Color(0.22f, 0.26f, 0.36f));
        var iconRt = UiBuilder.Rect("Icon", button.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(180, 180));
        icon = ToolsUi.Image(iconRt, Color.White);
        icon.raycastTarget = false;
        var captionRt = UiBuilder.Rect("Caption", button.transform, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(280, 60));
        ToolsUi.Label(captionRt, caption, 38f);
        return button;
    }
}
