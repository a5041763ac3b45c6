using System.Numerics;
using Snackwick.Engine;

/// <summary>A factory scene: three locations side by side, 20 units apart, with the controller that moves between them.</summary>
public static class LevelSceneContent
{
    public static readonly levelTypeEnum[] Locations = [levelTypeEnum.Potato, levelTypeEnum.Pizza, levelTypeEnum.Smoothie];

    /// <summary>Distance between neighbouring locations (the camera rig's offset).</summary>
    public const float Spacing = 20f;

    public static void Build(int index)
    {
        var factory = new GameObject($"Factory{index}");
        var controller = factory.AddComponent<LevelController>();
        controller.IncomeDelay = 10;
        controller.placement = "TapArrow";
        var types = new LevelType[Locations.Length];
        for (int i = 0; i < Locations.Length; i++)
        {
            var location = new GameObject(Locations[i].ToString());
            location.transform.SetParent(factory.transform, worldPositionStays: false);
            location.transform.localPosition = new Vector3(Spacing * i, 0, 0);
            var stations = new GameObject("Stations");
            stations.transform.SetParent(location.transform, worldPositionStays: false);
            ProductionContent.Build(stations.transform, Locations[i]);
            types[i] = new LevelType { Level = location, type = Locations[i] };
        }
        controller.levelTypes = types;
        controller.MoveLeft = new GameObject("ArrowLeft");
        controller.MoveRight = new GameObject("ArrowRight");
    }
}
