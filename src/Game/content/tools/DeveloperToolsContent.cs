/*
 * Creates the developer tool objects in code and connects their components by reference. Build
 * makes the panel root and its access prompt, then the frame-rate counter, then three tools, each
 * started by the generic Tool method and completed by its own builder. The counter comes before
 * the QA console because the console keeps a reference to it. OpenForInspection later finds the
 * finished panel through its static instance and searches the developerTools list that Build
 * filled, so it works only after Build has run.
 */
using System.Numerics;
using Mossfern.DeveloperUtilities;
using Mossfern.UI;
using Snackwick.Engine;

/// <summary>
/// The hidden developer tools on their own canvas above the HUD (so hiding the HUD keeps them): the access
/// prompt, and the QA console, performance tester and log-console opener, whose buttons line the left edge
/// once access is granted.
/// </summary>
public static class DeveloperToolsContent
{
    /// <summary>
    /// Used for both the button caption and the amount given to the QA console, so the caption
    /// "+1000 COINS" and the value change together.
    /// </summary>
    public const int CoinAmount = 1000;

    /// <summary>
    /// The sun and volume are only passed on to the performance tester. The render pipeline asset
    /// must already be set, because the tester reads its renderer data while it is being built.
    /// </summary>
    public static DeveloperPanel Build(Transform canvas, BaseSettingsUI settings, DeveloperPanelEnabler spot, Light sun, Volume volume)
    {
        var panelGo = UiBuilder.Stretch("DeveloperPanel", canvas).gameObject;
        var panel = panelGo.AddComponent<DeveloperPanel>();
        panel.accessPanel = Access(panelGo.transform);
        // A spot made by SettingsContent.Build already refers to that method's own panel; this
        // assignment replaces it with the settings the caller passes.
        spot.settingsUI = settings;

        // The counter is parented to the canvas and not to the panel object, so its visibility
        // does not depend on the panel or on a tool being open.
        var fps = Fps(canvas);
        // The last argument is the tool's row. Rows must differ, since the row alone sets the
        // height of the toggle button, and two equal rows would put one button over the other.
        panel.developerTools.Add(Qa(panelGo.transform, fps, 0));
        panel.developerTools.Add(Tester(panelGo.transform, 1, sun, volume));
        panel.developerTools.Add(ConsoleOpener(panelGo.transform, 2));
        return panel;
    }

    /// <summary>Names <see cref="OpenForInspection"/> accepts.</summary>
    public static readonly string[] ToolNames = ["qa", "perf", "log", "fps"];

    /// <summary>
    /// Unlocks the tools and opens one of them ("qa", "perf" or "log"; "fps" shows the frame-rate counter
    /// with its per-phase timings) as if the player had done it, for screenshots and smoke runs; false when
    /// the name is unknown or the tools are not in the scenes.
    /// </summary>
    public static bool OpenForInspection(string tool)
    {
        var panel = DeveloperPanel.InstanceOrNull;
        if (panel is null) return false;
        // The counter is a plain object held by the QA console and not a tool in the list, so it
        // needs its own branch. The console must exist for this name to work, but its panel is not
        // opened.
        if (tool == "fps")
        {
            // The pattern fails when either the console or its counter is null. Returning here,
            // ahead of OnAccessGranted, means a failed lookup changes nothing.
            if (panel.developerTools.OfType<QAConsole>().FirstOrDefault()?.FPSCounter is not { } fps) return false;
            panel.OnAccessGranted();
            fps.SetActive(true);
            if (fps.GetComponent<FPSCounter>() is { } counter) counter.ShowDetails = true;
            return true;
        }
        // An unknown name and a known tool missing from the list both give null, so the single
        // check below covers both cases.
        BaseDeveloperTool? target = tool switch
        {
            "qa" => panel.developerTools.OfType<QAConsole>().FirstOrDefault(),
            "perf" => panel.developerTools.OfType<PerfomanceTester>().FirstOrDefault(),
            "log" => panel.developerTools.OfType<DebugConsoleEnabler>().FirstOrDefault(),
            _ => null,
        };
        if (target is null) return false;
        panel.OnAccessGranted();
        // TogglePanel flips the state, so without this guard a second call for the same tool would
        // close the panel and still return true.
        if (!target.isOpened) target.TogglePanel();
        return true;
    }

    /// <summary>
    /// The AccessPanel and the modal sit on the root, which stays active; only the Prompt child is
    /// switched. Hiding the root instead would also deactivate the components that control the
    /// prompt.
    /// </summary>
    private static AccessPanel Access(Transform parent)
    {
        var root = UiBuilder.Stretch("AccessPanel", parent);
        var access = root.gameObject.AddComponent<AccessPanel>();
        var content = UiBuilder.Stretch("Prompt", root);
        ToolsUi.Image(content, new Color(0, 0, 0, 0.6f));
        var box = UiBuilder.Rect("Box", content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 560));
        ToolsUi.Image(box, ToolsUi.Panel, ToolsUi.Rounded);
        var title = UiBuilder.Rect("Title", box, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 90));
        ToolsUi.Label(title, "DEVELOPER ACCESS", 56f, TextAnchor.MiddleCenter, ToolsUi.Accent);
        access.passwordInputField = ToolsUi.Input(box, "Code", "access code", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(560, 120), InputField.ContentType.Pin);
        // LOGIN and CLOSE have centres 300 apart and are 260 wide, which leaves 40 between them.
        // Widening either one needs a matching change of the offsets.
        access.loginButton = ToolsUi.Button(box, "Login", "LOGIN", new Vector2(0.5f, 0), new Vector2(-150, 50), new Vector2(260, 110));
        access.closeButton = ToolsUi.Button(box, "Close", "CLOSE", new Vector2(0.5f, 0), new Vector2(150, 50), new Vector2(260, 110), new Color(0.55f, 0.55f, 0.6f));
        access.content = content.gameObject;
        content.gameObject.SetActive(false);
        var modal = root.gameObject.AddComponent<ModalScreen>();
        modal.content = content.gameObject;
        modal.close = access.OnCloseButtonClicked;
        // The prompt brings its own 0.6 black backdrop, so the modal adds no dimming that would
        // darken the game twice.
        modal.dimAlpha = 0f;
        return access;
    }

    /// <summary>A tool's own canvas with its toggle button on the left edge (row <paramref name="row"/>) and its panel.</summary>
    private static T Tool<T>(Transform parent, string name, string caption, int row, Vector2 panelSize) where T : BaseDeveloperTool, new()
    {
        // The rows 0, 1 and 2 give 110, 111 and 112, a separate number for each tool's canvas.
        var root = ToolsUi.Canvas(name, 110 + row, parent);
        var tool = root.AddComponent<T>();
        tool.canvas = root.GetComponent<Canvas>();
        // Only the Canvas component is disabled. The object stays active, so the tool and modal
        // components on it are not deactivated with the buttons.
        tool.canvas!.enabled = false;
        // Button heights step down by 140: row 0 is at 380, row 1 at 240 and row 2 at 100. With
        // buttons 120 high this leaves gaps of 20.
        tool.toggleConsole = ToolsUi.Button(root.transform, "Toggle", caption, new Vector2(0, 0.5f), new Vector2(16, 380 - row * 140), new Vector2(170, 120), new Color(0.15f, 0.6f, 0.45f), 38f);
        var content = UiBuilder.Rect("Content", root.transform, new Vector2(0.5f, 0.5f), new Vector2(90, 60), panelSize);
        ToolsUi.Image(content, ToolsUi.Panel, ToolsUi.Rounded);
        tool.content = content.gameObject;
        content.gameObject.SetActive(false);
        var modal = root.AddComponent<ModalScreen>();
        modal.content = content.gameObject;
        // A close request goes through the tool's own toggle so that isOpened stays in step with
        // the panel. The check matters because toggling a closed tool would open it.
        modal.close = () => { if (tool.isOpened) tool.TogglePanel(); };
        return tool;
    }

    /// <summary>
    /// Lays the controls out in two columns with 40 at each side: 370 + 370 + 80 = 820 of the 860
    /// width, so 40 remains between them. Rows are 150 apart and buttons 120 high, so a new row
    /// means moving the info lines down too.
    /// </summary>
    private static QAConsole Qa(Transform parent, GameObject fps, int row)
    {
        var qa = Tool<QAConsole>(parent, "QAConsole", "QA", row, new Vector2(860, 1300));
        var c = qa.content!.transform;
        Title(c, "QA CONSOLE");
        qa.levelInputField = ToolsUi.Input(c, "LevelInput", "level", new Vector2(0, 1), new Vector2(40, -150), new Vector2(360, 120), InputField.ContentType.IntegerNumber);
        qa.loadLevelButton = ToolsUi.Button(c, "LoadLevel", "LOAD LEVEL", new Vector2(1, 1), new Vector2(-40, -150), new Vector2(380, 120));
        qa.addCoinsButton = ToolsUi.Button(c, "AddCoins", $"+{CoinAmount} COINS", new Vector2(0, 1), new Vector2(40, -300), new Vector2(370, 120));
        qa.removeCoinsButton = ToolsUi.Button(c, "ClearCoins", "CLEAR COINS", new Vector2(1, 1), new Vector2(-40, -300), new Vector2(370, 120));
        qa.coinAmount = CoinAmount;
        qa.winLevelButton = ToolsUi.Button(c, "Win", "WIN", new Vector2(0, 1), new Vector2(40, -450), new Vector2(370, 120), new Color(0.2f, 0.65f, 0.3f));
        qa.loseLevelButton = ToolsUi.Button(c, "Lose", "LOSE", new Vector2(1, 1), new Vector2(-40, -450), new Vector2(370, 120), new Color(0.75f, 0.3f, 0.3f));
        qa.toggleMenuUIButton = ToolsUi.Button(c, "ToggleHUD", "", new Vector2(0, 1), new Vector2(40, -600), new Vector2(370, 120));
        // The button is created with an empty caption and gets this separate label, so the console
        // holds a reference through which the text can be changed.
        qa.toggleMenuUIText = ToolsUi.Label(qa.toggleMenuUIButton.transform, "Hide UI", 40f);
        qa.showFPSButton = ToolsUi.Button(c, "ToggleFPS", "FPS", new Vector2(1, 1), new Vector2(-40, -600), new Vector2(370, 120));
        // OpenForInspection also reaches the counter through this field, so leaving it unset makes
        // the "fps" name return false.
        qa.FPSCounter = fps;
        qa.levelNameText = Info(c, "LevelName", -760);
        qa.levelNumberText = Info(c, "LevelNumber", -840);
        qa.buildVersionText = Info(c, "BuildVersion", -920);
        return qa;
    }

    /// <summary>
    /// The switches hang from the top of the panel, while the resolution label and slider are
    /// placed from the bottom. Changing the panel height therefore changes the room between the two
    /// groups.
    /// </summary>
    private static PerfomanceTester Tester(Transform parent, int row, Light sun, Volume volume)
    {
        var tester = Tool<PerfomanceTester>(parent, "PerfomanceTester", "PERF", row, new Vector2(860, 1300));
        var c = tester.content!.transform;
        Title(c, "PERFORMANCE");
        // Each switch is 96 high with 14 between them, so eight take 8 * 96 + 7 * 14 = 866 of the
        // 880 available; a ninth would run past the holder.
        var holder = UiBuilder.Rect("Switches", c, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(780, 880));
        var layout = holder.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14f;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        tester.buttonsHolder = holder;
        // Passes the SwitchTemplate method itself and not a finished object, so the template has a
        // way to build the switch.
        tester.perfomanceTesterButtonTemplate = new Template("PerfomanceTesterButton", SwitchTemplate);
        var resolution = UiBuilder.Rect("Resolution", c, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(780, 80));
        tester.resolutionText = ToolsUi.Label(resolution, "Resolution: 1", 44f);
        var sliderRt = UiBuilder.Rect("ResolutionSlider", c, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(760, 80));
        ToolsUi.Image(sliderRt, new Color(0.3f, 0.32f, 0.4f), ToolsUi.Rounded);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        var fill = UiBuilder.Stretch("Fill", sliderRt);
        // The fill covers the slider's track, so it must not take pointer events meant for the
        // slider.
        ToolsUi.Image(fill, ToolsUi.Accent, ToolsUi.Rounded).raycastTarget = false;
        slider.fillRect = fill;
        slider.minValue = 1;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        // The range is set first so that 10 lies inside it, and the value is set without
        // notifying, so building the slider triggers no resolution change.
        slider.SetValueWithoutNotify(10);
        tester.resolutionSlider = slider;
        tester.directionalLight = sun;
        tester.postProcessingVolume = volume;
        // This is the same renderer data to which OptimizerContent adds its "Highlights" feature,
        // so a change made through the tester affects that shared object.
        tester.forwardRendererData = GraphicsSettings.renderPipelineAsset.rendererData;
        return tester;
    }

    /// <summary>
    /// Creates one switch with its image, button and label on a single root. The label starts
    /// empty, because the text depends on which switch the copy becomes.
    /// </summary>
    private static GameObject SwitchTemplate()
    {
        // The RectTransform is requested at creation because the casts below fail on an object
        // with a plain transform.
        var go = new GameObject("PerfomanceTesterButton", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(760, 96);
        ToolsUi.Image((RectTransform)go.transform, new Color(0, 1, 0, 1), ToolsUi.Rounded);
        var sw = go.AddComponent<PerfomanceTesterButton>();
        sw.button = go.AddComponent<Button>();
        sw.text = ToolsUi.Label(go.transform, "", 40f, TextAnchor.MiddleCenter, new Color(0.08f, 0.08f, 0.1f));
        return go;
    }

    private static DebugConsoleEnabler ConsoleOpener(Transform parent, int row)
    {
        var opener = Tool<DebugConsoleEnabler>(parent, "DebugConsoleEnabler", "LOG", row, new Vector2(10, 10));
        // The opener has no panel of its own. The tiny content object that Tool requires is left
        // inactive and detached from the tool, though the modal still refers to it.
        opener.content = null;
        // The console object gets no parent, so it is not tied to the opener's canvas. The opener
        // and the view share the same console instance.
        var consoleGo = new GameObject("DebugConsole");
        opener.console = consoleGo.AddComponent<DebugConsole>();
        consoleGo.AddComponent<DebugConsoleView>().console = opener.console;
        return opener;
    }

    private static GameObject Fps(Transform canvas)
    {
        // Under the restart button, clear of it and of the level markers.
        var rt = UiBuilder.Rect("FPSCounter", canvas, new Vector2(1, 1), new Vector2(-20, -164), new Vector2(200, 64));
        // Clickable: a click opens the per-phase timings below the reading.
        ToolsUi.Image(rt, new Color(0, 0, 0, 0.55f), ToolsUi.Rounded).raycastTarget = true;
        var counter = rt.gameObject.AddComponent<FPSCounter>();
        counter.fpsText = ToolsUi.Label(rt, "0 FPS", 36f, TextAnchor.MiddleCenter, new Color(0.5f, 1f, 0.5f));
        counter.refresh = 0.5f;
        // Anchored to the reading's bottom right corner with its own pivot at the top right, so it
        // starts 10 below and grows down and to the left. At 440 wide against the reading's 200,
        // growing to the right would push it off the screen.
        var detail = UiBuilder.Rect("Phases", rt, new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, -10), new Vector2(440, 640), new Vector2(1, 1));
        ToolsUi.Image(detail, new Color(0, 0, 0, 0.7f), ToolsUi.Rounded);
        counter.detailText = ToolsUi.Label(detail, "", 30f, TextAnchor.UpperLeft, new Color(0.8f, 1f, 0.8f));
        counter.detailView = detail.gameObject;
        detail.gameObject.SetActive(false);
        // Both the counter and its details start hidden. Activating the counter shows only the
        // reading; the details are a separate switch.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private static void Title(Transform content, string text)
    {
        var rt = UiBuilder.Rect("Title", content, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(780, 90));
        ToolsUi.Label(rt, text, 56f, TextAnchor.MiddleCenter, ToolsUi.Accent);
    }

    private static TextLabel Info(Transform content, string name, float y)
    {
        var rt = UiBuilder.Rect(name, content, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(780, 70));
        return ToolsUi.Label(rt, "", 38f, TextAnchor.MiddleLeft);
    }
}
