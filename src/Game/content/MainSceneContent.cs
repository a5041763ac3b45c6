/*
 * Assembles the scene that GameContent registers as build index 0, with its tunable values taken
 * from ContentOptions. Build creates the controllers first, then the camera rig, whose
 * CameraController goes to GameC and whose transform goes to the HUD. The HUD in turn supplies the
 * economy that receives the price curves and the canvas that holds the tap hint. The order of
 * these steps follows from what each one passes to the next.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The main scene: the run's controllers, the camera rig with the main camera, the sun, the HUD holder,
/// the tap hint, the scene fader and the coin pool.
/// </summary>
public static class MainSceneContent
{
    /// <summary>Seconds of game time the saved state collects changes before writing them again.</summary>
    public const float SaveDelay = 1f;

    /// <summary>Where the camera sits relative to the location it shows.</summary>
    public static readonly Vector3 CameraOffset = new(0, 15, -18);

    public static void Build(ContentOptions options)
    {
        var game = new GameObject("GameController");
        game.AddComponent<SaveLoadSystem>().saveDelay = SaveDelay;
        game.AddComponent<Events>();
        var controller = game.AddComponent<GameC>();
        controller.gameSetting = options.Tuning.Game;
        game.AddComponent<InputSystem>().isMultitouchEnabled = false;
        game.AddComponent<SwipeSystem>();

        var levels = new GameObject("Levels");
        levels.AddComponent<SceneLevelsProvider>().activateNewScene = true;
        // Build index 0 is this scene, so the factories start at 1.
        levels.AddComponent<LevelsController>().levelOffset = 1;

        controller.cameraController = CameraRig();
        Sun();
        // A sky from the start, so the screen behind the first fader and the tester's sky switch have one; level themes replace it.
        RenderSettings.skybox = Material.CreateSkyGradient(Color.FromHex("#4FA3E8"), Color.FromHex("#BFE6FF"), Color.FromHex("#E9F6FF"), "Sky default");

        var pools = new GameObject("Pools");
        pools.AddComponent<PoolManager>();
        var generator = pools.AddComponent<PoolGenerator>();
        generator.pools.Add(new PoolData { template = PropContent.Coin, startCount = PoolGenerator.MinimumStartCount });
        // Called by hand after the coin's entry has been added, so that it sees the filled list.
        generator.OnValidate();

        new GameObject("ModalLayer").AddComponent<Mossfern.UI.ModalLayer>();

        var menu = new GameObject("MenuUI").AddComponent<MenuUI>();
        menu.uiHolder = new GameObject("HUD");
        menu.uiHolder.transform.SetParent(menu.transform, worldPositionStays: false);
        var hud = HudContent.Build(menu, controller, controller.cameraController.transform);
        // The economy exists only once the HUD has been built, so its curves are assigned
        // afterwards.
        hud.Economy.balans = options.Tuning.Balans;
        TapHint(hud.Canvas.transform);

        FaderContent.BuildController(options.Fader);
        ToolsContent.Build(game, menu.uiHolder, options.Tuning.TapTimeScale);
    }

    private static CameraController CameraRig()
    {
        var rig = new GameObject("CameraRig");
        var cameraController = rig.AddComponent<CameraController>();
        // Must match the distance between locations (20 along x), or the camera would stop beside
        // a location instead of in front of it.
        cameraController.OffSet = new Vector3(LevelSceneContent.Spacing, 0, 0);
        cameraController.speed = 40f;
        cameraController.curve = AnimationCurve.EaseInOut(0, 0, 1, 1);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(rig.transform, worldPositionStays: false);
        camGo.transform.localPosition = CameraOffset;
        // Tilted down 36 degrees from a height of 15, the centre of the view meets the ground
        // about 20.6 units ahead, near z = 2.6, close to the middle of a location's ground at z =
        // 2.
        camGo.transform.localRotation = Quat.Euler(36, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.farClipPlane = 300f;
        // Before the constant-width helper, so it reads this frame's choice.
        camGo.AddComponent<CameraShapeRule>();
        // Zero is just the starting value: CameraShapeRule sets it to 1 or 0 on every update in
        // which it finds both components and a positive target aspect.
        camGo.AddComponent<CameraConstantWidth>().widthOrHeight = 0f;
        camGo.AddComponent<BannerViewShift>();
        cameraController.mainCamera = cam;
        return cameraController;
    }

    /// <summary>
    /// Level scenes look this light up by its type and hand it to their theme changer, so a second
    /// light could be picked up in its place.
    /// </summary>
    private static void Sun()
    {
        var sun = new GameObject("Directional Light");
        sun.transform.rotation = Quat.Euler(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Soft;
        light.intensity = 1f;
    }

    private static void TapHint(Transform hud)
    {
        var hint = UiBuilder.Rect("TapHint", hud, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        var controller = hint.gameObject.AddComponent<TutorialController>();
        var hand = UiBuilder.Rect("TapHand", hint, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        UiBuilder.Image(UiBuilder.Rect("Ring", hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220)), Palette.Cream.WithAlpha(0.5f), Sprite.Circle());
        // The palm spans 24 to 144 units of the hand's height and the finger about 89 to 209, so
        // they overlap and read as one shape in the same colour.
        UiBuilder.Image(UiBuilder.Rect("Palm", hand, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(110, 120)), Palette.Cream, Sprite.RoundedRect(40));
        UiBuilder.Image(UiBuilder.Rect("Finger", hand, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(46, 120)), Palette.Cream, Sprite.RoundedRect(23));
        UiBuilder.Label(UiBuilder.Rect("Caption", hint, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(700, 90)), "Tap to speed up!", 60, Palette.Ink);
        // The pulse sits on the hand and not on the hint, so the caption keeps its size.
        hand.gameObject.AddComponent<TapHandPulse>();
        // The controller gets the whole hint, not the inner hand, so the caption belongs to what
        // it handles.
        controller.tapHand = hint.gameObject;
    }
}
