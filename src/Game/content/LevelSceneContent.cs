/*
 * Builds one factory scene under a single root object. Build adds the LevelController and the
 * theme changer with the water, then calls Location for each entry of Locations and hands the
 * results to the controller, together with the two arrow buttons that call back into it. An
 * entry's index sets its place along x, its cart coefficient and part of the seed for its trees.
 * The light comes from outside: the main scene makes it, so that scene has to be loaded first.
 */
using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// A factory scene: three locations side by side, <see cref="Spacing"/> units apart, on islands in a
/// lake, with the arrow buttons, the controller that moves between them and the scene's theme.
/// Each location has an empty "Stations" root for its production line.
/// </summary>
public static class LevelSceneContent
{
    /// <summary>
    /// The order matters, since the index sets both position and pay: with the shipped tuning
    /// Potato is at x = 0 with coefficient 1, Pizza at 20 with 4, Smoothie at 40 with 30. A new
    /// type also needs a colour in Ground, or the lookup throws; past the end of the coefficients,
    /// Tuning falls back to 1.
    /// </summary>
    public static readonly levelTypeEnum[] Locations = [levelTypeEnum.Potato, levelTypeEnum.Pizza, levelTypeEnum.Smoothie];

    /// <summary>Distance between neighbouring locations (the camera rig's offset).</summary>
    public const float Spacing = 20f;

    public static void Build(int index, Tuning? tuning = null)
    {
        tuning ??= new Tuning();
        var factory = new GameObject($"Factory{index}");
        var controller = factory.AddComponent<LevelController>();
        controller.IncomeDelay = tuning.IncomeDelay;
        controller.placement = "TapArrow";

        // Centred on the middle location. At y = -0.35 the surface lies below the ground's top at
        // 0 and above its underside at -1, so the locations stand out as islands.
        var water = Primitive.Create(PrimitiveType.Plane, new Vector3(Spacing, -0.35f, 6), new Vector3(9, 1, 5), new Material(Palette.Blue, "Water"), "Water");
        water.transform.SetParent(factory.transform, worldPositionStays: true);
        var changer = factory.AddComponent<VisualSettingChanger>();
        changer.waterMeshRenderer = water.GetComponent<MeshRenderer>();
        // Nothing above creates a light; the search is meant to find the sun that MainSceneContent
        // adds.
        changer.directionalLight = Snackwick.Engine.Object.FindObjectOfType<Light>();
        changer.levelsVisualSettings = ThemeContent.Create();

        var types = new LevelType[Locations.Length];
        for (int i = 0; i < Locations.Length; i++)
        {
            var location = Location(factory.transform, i, Locations[i], index, tuning.CartCoefficient(i));
            FoodCostContent.Attach(location.transform);
            types[i] = new LevelType { Level = location, type = Locations[i] };
        }
        controller.levelTypes = types;
        (controller.MoveLeft, controller.MoveRight) = Arrows(controller);
    }

    private static readonly Dictionary<levelTypeEnum, Color> Ground = new()
    {
        [levelTypeEnum.Potato] = Color.FromHex("#8FC45A"),
        [levelTypeEnum.Pizza] = Color.FromHex("#D9B382"),
        [levelTypeEnum.Smoothie] = Color.FromHex("#9AD0B0"),
    };

    private static GameObject Location(Transform factory, int i, levelTypeEnum type, int level, float cartCoefficient)
    {
        var location = new GameObject(type.ToString());
        location.transform.SetParent(factory, worldPositionStays: false);
        // Places the locations at x = 0, 20 and 40. With ground 13 wide, 7 units remain between
        // neighbouring grounds.
        location.transform.localPosition = new Vector3(Spacing * i, 0, 0);
        var t = location.transform;

        // One unit high and centred at -0.5, so its top is at y = 0, the level the props are
        // placed on. The cliff below sticks out 0.3 on every side, and the path's top, at 0.045,
        // is just clear of the ground so the two surfaces do not flicker.
        Part(t, PrimitiveType.Cube, new Vector3(0, -0.5f, 2), new Vector3(13, 1, 22), new Material(Ground[type], $"Ground {type}"), "Ground");
        Part(t, PrimitiveType.Cube, new Vector3(0, -1.1f, 2), new Vector3(13.6f, 0.6f, 22.6f), new Material(Color.FromHex("#7A5C3E"), "Cliff"), "Cliff");
        // The line's path: a pale strip where the stations will stand.
        Part(t, PrimitiveType.Cube, new Vector3(0, 0.02f, 2), new Vector3(3.2f, 0.05f, 18), new Material(Color.FromHex("#CDBB8E"), "Path"), "Path");
        var stations = new GameObject("Stations");
        stations.transform.SetParent(t, worldPositionStays: false);
        ProductionContent.Build(stations.transform, type, cartCoefficient);
        MoreGamesBoard.Attach(t, type, new Vector3(3.5f, 0, 3.6f));

        // Props: trees and crates on the sides, fence posts that take the theme's prop material.
        var rng = new Random(level * 31 + i);
        var trunk = new Material(Color.FromHex("#6B4A2F"), "Trunk");
        var leaves = new Material(Color.FromHex(type == levelTypeEnum.Smoothie ? "#4CAF7A" : "#3E8E41"), "Leaves");
        // The generator is seeded from level and location (level 1, location 0 gives 31), so a
        // location gets the same trees at every load. Each tree draws twice, x then z; an extra
        // draw would shift all the later ones.
        for (int k = 0; k < 6; k++)
        {
            // Trees alternate sides, 4.2 to 5.7 units from the middle: clear of the path, which
            // ends at 1.6, and inside the ground's edge at 6.5.
            float x = (k % 2 == 0 ? -1 : 1) * (4.2f + (float)rng.NextDouble() * 1.5f);
            float z = -6 + k * 3.2f + (float)rng.NextDouble();
            var tree = new GameObject("Tree" + k);
            tree.transform.SetParent(t, worldPositionStays: false);
            tree.transform.localPosition = new Vector3(x, 0, z);
            Part(tree.transform, PrimitiveType.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.35f, 0.6f, 0.35f), trunk, "Trunk");
            Part(tree.transform, PrimitiveType.Sphere, new Vector3(0, 1.8f, 0), new Vector3(1.6f, 1.6f, 1.6f), leaves, "Crown");
        }
        // Shared starting material of posts and crates, in the same colour as the meadow theme's
        // props.
        var props = new Material(Color.FromHex("#8C5A3C"), "Props");
        for (int k = 0; k < 8; k++)
        {
            float z = -8 + k * 2.6f;
            for (int side = -1; side <= 1; side += 2)
            {
                var post = Part(t, PrimitiveType.Cube, new Vector3(side * 6.1f, 0.45f, z), new Vector3(0.25f, 0.9f, 0.25f), props, "Post");
                post.AddComponent<RecieveMaterialFromVisualSettings>();
            }
        }
        for (int k = 0; k < 3; k++)
        {
            // The heights come out as 0.4, 1.2 and 0.4: crates 0 and 2 stand side by side and
            // crate 1 rests on top, centred over the seam between them.
            var crate = Part(t, PrimitiveType.Cube, new Vector3(-3f + k * 0.4f, 0.4f + k * 0.8f * (k % 2), 9.5f), new Vector3(0.8f, 0.8f, 0.8f), props, "Crate");
            crate.AddComponent<RecieveMaterialFromVisualSettings>();
        }
        var sign = new GameObject("Sign");
        sign.transform.SetParent(t, worldPositionStays: false);
        sign.transform.localPosition = new Vector3(0, 3.2f, 11.5f);
        var label = sign.AddComponent<TextMesh>();
        label.text = type.ToString();
        label.characterSize = 1.2f;
        label.color = Palette.Cream;
        return location;
    }

    private static GameObject Part(Transform parent, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material, string name)
    {
        var go = Primitive.Create(type, material, name);
        // Parented without keeping the world position, so the position and scale set next are
        // relative to the parent; tree parts therefore follow their tree.
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = scale;
        return go;
    }

    private static (GameObject Left, GameObject Right) Arrows(LevelController controller)
    {
        var canvas = UiBuilder.Canvas("LevelUI", sortingOrder: 20);
        return (Arrow(canvas.transform, left: true, controller.PreviousLevel), Arrow(canvas.transform, left: false, controller.NextLevel));
    }

    private static GameObject Arrow(Transform canvas, bool left, Action onClick)
    {
        // Anchor and pivot sit on the same screen edge, so the offset of 40 is the gap between
        // that edge and the button; the right arrow mirrors it with -40.
        var anchor = new Vector2(left ? 0 : 1, 0.5f);
        var rt = UiBuilder.Rect(left ? "ArrowLeft" : "ArrowRight", canvas, anchor, anchor, new Vector2(left ? 40 : -40, 0), new Vector2(150, 200), new Vector2(left ? 0 : 1, 0.5f));
        // The image has to take raycasts, since it is the surface the button is tapped on.
        UiBuilder.Image(rt, Palette.Ink.WithAlpha(0.6f), Sprite.RoundedRect(40), raycastTarget: true);
        rt.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
        UiBuilder.Label(UiBuilder.Stretch("Glyph", rt), left ? "<" : ">", 120, Palette.Cream);
        return rt.gameObject;
    }
}
