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

        var menu = new GameObject("MenuUI").AddComponent<MenuUI>();
        menu.uiHolder = new GameObject("HUD");
        menu.uiHolder.transform.SetParent(menu.transform, worldPositionStays: false);

        var hint = new GameObject("TapHint").AddComponent<TutorialController>();
        hint.tapHand = new GameObject("TapHand");
        hint.tapHand.transform.SetParent(hint.transform, worldPositionStays: false);
    }
}
