using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Bench.Production;

/// <summary>
/// A level as the game builds it, without the fader and HUD: the controllers the line talks to, the
/// three locations 20 units apart with their production lines, a ground, a sun and a camera that looks
/// at one location the way the game's camera rig does.
/// </summary>
internal sealed class ProductionStage
{
    public static readonly levelTypeEnum[] Kinds = { levelTypeEnum.Potato, levelTypeEnum.Pizza, levelTypeEnum.Smoothie };


    public GameC Game { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Light Sun { get; private set; } = null!;

    /// <summary>Builds the stage; <paramref name="slots"/> are the saved station levels of every row (the same for each location).</summary>
    public static ProductionStage Build(int[]? slots = null)
    {
        var s = new ProductionStage();
        var main = new GameObject("Main");
        main.AddComponent<SaveLoadSystem>();
        s.Game = main.AddComponent<GameC>();
        main.AddComponent<Events>();
        s.Game.poolMoney = main.AddComponent<PoolMoney>();
        if (slots is not null)
            foreach (var row in SLS.Data.Game.CuttersLevel)
                for (int i = 0; i < row.Length; i++) row[i].Value = i < slots.Length ? slots[i] : -1;

        var rig = new GameObject("CameraRig");
        s.Game.cameraController = rig.AddComponent<CameraController>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(rig.transform, false);
        s.Camera = cam.AddComponent<Camera>();
        // The game's camera pose over a location (main scene content).
        s.Camera.fieldOfView = 60f;
        s.Camera.clearFlags = CameraClearFlags.Skybox;
        s.Camera.farClipPlane = 300f;
        cam.transform.localPosition = MainSceneContent.CameraOffset;
        cam.transform.localRotation = Quat.Euler(36, 0, 0);
        RenderSettings.skybox = Material.CreateSkyGradient(new Color(0.45f, 0.65f, 0.95f), new Color(0.75f, 0.85f, 0.95f), new Color(0.85f, 0.88f, 0.9f));
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.5f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.LookRotation(new Vector3(0.4f, -1f, 0.5f));
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        light.color = new Color(1f, 0.97f, 0.92f);
        light.shadows = LightShadows.Soft;
        s.Sun = light;

        var ground = new Material(new Color(0.62f, 0.78f, 0.55f), "ground");
        for (int i = 0; i < Kinds.Length; i++)
        {
            var location = new GameObject("location " + Kinds[i]);
            location.transform.position = new Vector3(20f * i, 0, 0);
            Primitive.Create(PrimitiveType.Cube, new Vector3(20f * i, -0.5f, 2f), new Vector3(13f, 1f, 22f), ground, "ground")
                .transform.SetParent(location.transform, true);
            ProductionContent.Build(location.transform, Kinds[i]);
        }
        return s;
    }

    /// <summary>Puts location <paramref name="index"/> on screen: the camera and the producing line.</summary>
    public void Show(int index)
    {
        Game.currentLevelType = Kinds[index];
        Game.cameraController!.JumpToLevel(index);
    }
}
