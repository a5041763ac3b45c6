using System.Numerics;
using Snackwick.Engine;

/// <summary>The main scene: the run's controllers, the camera rig, the light, the HUD holder, the fader and the pools.</summary>
public static class MainSceneContent
{
    /// <summary>Seconds of game time the saved state collects changes before writing them again.</summary>
    public const float SaveDelay = 1f;

    public static void Build(ContentOptions options)
    {
        var game = new GameObject("GameController");
        var save = game.AddComponent<SaveLoadSystem>();
        save.saveDelay = SaveDelay;
        game.AddComponent<Events>();
        var controller = game.AddComponent<GameC>();
        game.AddComponent<InputSystem>().isMultitouchEnabled = false;
        game.AddComponent<SwipeSystem>();

        var levels = new GameObject("Levels");
        levels.AddComponent<SceneLevelsProvider>().activateNewScene = true;
        levels.AddComponent<LevelsController>().levelOffset = 1;

        var rig = new GameObject("CameraRig");
        var cameraController = rig.AddComponent<CameraController>();
        cameraController.OffSet = new Vector3(20, 0, 0);
        cameraController.speed = 40f;
        cameraController.curve = Snackwick.Engine.Tweening.AnimationCurve.EaseInOut(0, 0, 1, 1);
        controller.cameraController = cameraController;

        var pools = new GameObject("Pools");
        pools.AddComponent<PoolManager>();
        var generator = pools.AddComponent<PoolGenerator>();
        generator.pools.Add(new PoolData { template = PropContent.Coin, startCount = PoolGenerator.MinimumStartCount });
        generator.OnValidate();

        var hud = UiBuilder.Canvas("HUD", sortingOrder: 10);
        var menu = hud.AddComponent<MenuUI>();
        menu.uiHolder = UiBuilder.Stretch("Holder", hud.transform).gameObject;
        TapHint(menu.uiHolder.transform);

        FaderContent.BuildController(options.Fader);
    }

    private static void TapHint(Transform hud)
    {
        var hint = UiBuilder.Rect("TapHint", hud, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(240, 240));
        var controller = hint.gameObject.AddComponent<TutorialController>();
        var hand = UiBuilder.Rect("TapHand", hint, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        UiBuilder.Image(UiBuilder.Rect("Ring", hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220)), Palette.Cream.WithAlpha(0.5f), Sprite.Circle());
        UiBuilder.Image(UiBuilder.Rect("Palm", hand, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(110, 120)), Palette.Cream, Sprite.RoundedRect(40));
        UiBuilder.Image(UiBuilder.Rect("Finger", hand, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(46, 120)), Palette.Cream, Sprite.RoundedRect(23));
        UiBuilder.Label(UiBuilder.Rect("Caption", hint, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(700, 90)), "Tap to speed up!", 56, Palette.Cream);
        hand.gameObject.AddComponent<TapHandPulse>();
        // The whole hint goes at the first touch, caption included.
        controller.tapHand = hint.gameObject;
    }
}
