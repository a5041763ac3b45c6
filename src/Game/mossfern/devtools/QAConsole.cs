/*
 * Wires each assigned button to a handler in InitInternal; the handlers then act on the save data,
 * the game or the menu through their shared instances and skip whatever is absent. Opening the
 * panel refreshes the scene and build labels, which are otherwise left as they were. The level
 * jump is the one handler with an order to keep: it closes the panel, stores the number in the
 * save data, then asks the game to load.
 */
using System.Globalization;
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The QA console: jump to a level, add or clear coins, force a win or a loss, hide the HUD, show the
/// scene and build, and switch the frame-rate overlay.
/// </summary>
public class QAConsole : BaseDeveloperTool
{
    public InputField? levelInputField;
    public Button? loadLevelButton;
    public TextLabel? levelNameText;
    public TextLabel? levelNumberText;
    public TextLabel? buildVersionText;
    public Button? addCoinsButton;
    public Button? removeCoinsButton;
    public int coinAmount = 1000;
    public Button? showFPSButton;
    public GameObject? FPSCounter;
    public Button? winLevelButton;
    public Button? loseLevelButton;
    public Button? toggleMenuUIButton;
    public TextLabel? toggleMenuUIText;

    public override void InitInternal()
    {
        if (loadLevelButton is not null) loadLevelButton.onClick.AddListener(LoadLevel);
        if (addCoinsButton is not null) addCoinsButton.onClick.AddListener(AddCoins);
        if (removeCoinsButton is not null) removeCoinsButton.onClick.AddListener(ClearCoins);
        if (showFPSButton is not null) showFPSButton.onClick.AddListener(ToggleFPSCounter);
        if (winLevelButton is not null) winLevelButton.onClick.AddListener(WinLevel);
        if (loseLevelButton is not null) loseLevelButton.onClick.AddListener(LoseLevel);
        if (toggleMenuUIButton is not null) toggleMenuUIButton.onClick.AddListener(ToggleMenuUI);
    }

    public override void TogglePanel()
    {
        base.TogglePanel();
        // Tested after the base call, so it sees the state the toggle left; closing refreshes
        // nothing.
        if (isOpened) ShowInformation();
    }

    public void ShowInformation()
    {
        // Index 1 is valid only with a second scene loaded; with one, both scene labels keep their
        // earlier text.
        if (SceneManager.sceneCount > 1)
        {
            var level = SceneManager.GetSceneAt(1);
            SetText(levelNameText, "SCENE NAME: {0}", level.name);
            SetText(levelNumberText, "SCENE NUMBER IN BUILD: {0}", level.buildIndex);
        }
        SetText(buildVersionText, "BUILD VERSION: {0}", Application.version);
    }

    public void ToggleFPSCounter() => FPSCounter?.SetActive(!FPSCounter.activeSelf);

    public void LoadLevel()
    {
        var text = levelInputField?.text;
        // Parsing fails on null, empty, non-numeric or out-of-int-range text, and the panel then
        // stays open with nothing changed.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return;
        // Levels are numbered from 1; zero or less would map onto the main scene itself.
        if (level < 1) return;
        isOpened = false;
        content?.SetActive(false);
        var data = SaveLoadSystem.InstanceOrNull?.Data;
        // LoadLevel takes no number, so the level goes into the save data first. Without save data
        // the load is still requested.
        if (data is not null) data.Game.Level.Value = level;
        GameC.InstanceOrNull?.LoadLevel();
    }

    public void AddCoins() => SaveLoadSystem.InstanceOrNull?.Data?.Game.Coins.AddSaturated(coinAmount);

    public void ClearCoins()
    {
        var data = SaveLoadSystem.InstanceOrNull?.Data;
        if (data is not null) data.Game.Coins.Value = 0;
    }

    public void WinLevel() => GameC.InstanceOrNull?.LevelEnd(true);

    public void LoseLevel() => GameC.InstanceOrNull?.LevelEnd(false);

    public void ToggleMenuUI()
    {
        var holder = MenuUI.InstanceOrNull?.uiHolder;
        if (holder is null) return;
        if (holder.activeSelf)
        {
            // The caption names what the next press will do, so hiding writes Show UI.
            if (toggleMenuUIText is not null) toggleMenuUIText.text = "Show UI";
            holder.SetActive(false);
        }
        else
        {
            if (toggleMenuUIText is not null) toggleMenuUIText.text = "Hide UI";
            holder.SetActive(true);
        }
    }

    private static void SetText(TextLabel? label, string format, object value)
    {
        if (label is not null) label.text = string.Format(CultureInfo.InvariantCulture, format, value);
    }
}
