/*
 * Builds the smoothie part of a location's line. Build turns the fruit table into fruit templates
 * for the spawners and a cut table of chunk templates for the knives, passes both to
 * StationTemplate for the row of cutters, then sets up the bar with its funnel trigger, splash,
 * blender and first cup. The template helpers make their meshes outside the factory delegate, so
 * the objects one template makes share them. Nodes are placed before the first cup is made,
 * because that cup reads a world position.
 */
using System.Numerics;
using Snackwick.Engine;

/// <summary>The smoothie line: five fruits, the smoothie knife with its cut table, and the bar that fills cups.</summary>
internal static class SmoothieLine
{
    /// <summary>
    /// Size holds ellipsoid radii, not full extents, so the banana is 0.68 long. Each entry in
    /// Pieces becomes one row of the cut table: the apple has two, one pale and one in its skin
    /// colour, so five fruits give six rows.
    /// </summary>
    private static readonly (ComponentEnum Kind, Color Skin, Vector3 Size, (Color Colour, int Cuts)[] Pieces)[] Fruits =
    {
        (ComponentEnum.strawberry, new Color(0.9f, 0.15f, 0.2f), new Vector3(0.16f, 0.2f, 0.16f), new[] { (new Color(0.95f, 0.3f, 0.35f), 2) }),
        (ComponentEnum.apple, new Color(0.5f, 0.85f, 0.25f), new Vector3(0.2f), new[] { (new Color(0.97f, 0.95f, 0.8f), 2), (new Color(0.5f, 0.85f, 0.25f), 2) }),
        (ComponentEnum.orange, new Color(1f, 0.6f, 0.1f), new Vector3(0.21f), new[] { (new Color(1f, 0.7f, 0.2f), 3) }),
        (ComponentEnum.plum, new Color(0.5f, 0.2f, 0.6f), new Vector3(0.17f, 0.19f, 0.17f), new[] { (new Color(0.95f, 0.75f, 0.3f), 2) }),
        (ComponentEnum.banana, new Color(1f, 0.9f, 0.3f), new Vector3(0.34f, 0.12f, 0.12f), new[] { (new Color(1f, 0.97f, 0.75f), 4) }),
    };

    public static void Build(ProductionArt art, Transform location, LineTuning t)
    {
        var table = new List<CutPiceOfType>();
        var fruits = new List<Template>();
        foreach (var f in Fruits)
        {
            fruits.Add(FruitTemplate(art, f.Kind, f.Skin, f.Size));
            foreach (var (colour, cuts) in f.Pieces) table.Add(new CutPiceOfType(f.Kind, ChunkTemplate(art, f.Kind, colour), cuts));
        }
        var station = StationTemplate.Make(art, t, fruits.ToArray(), roundRobin: false, node =>
        {
            // Only what is particular to this knife is set here; StationTemplate.Make fills in
            // timing, travel and blade once the callback returns. The loop above has already
            // completed the table, and each run takes a fresh array from it.
            var knife = node.AddComponent<CutterKnifeSmuzy>();
            knife.slices = table.ToArray();
            knife.vfx = LineParts.Puff(node.transform, new Vector3(0, -0.1f, 0), new Color(1f, 0.5f, 0.6f), new Color(1f, 0.8f, 0.8f, 0f), 8, 1.2f);
            return knife;
        });
        StationTemplate.Row(art, location, t, station);

        var barNode = new GameObject("smoothie bar");
        barNode.transform.SetParent(location, false);
        barNode.transform.localPosition = t.endStationAt;
        // In the bar's space the trigger spans z from -0.225 to 0.225, while the 0.44 deep cup at
        // z -0.55 reaches only to -0.33. Keep that gap of 0.105 when moving either, or the cup's
        // collider enters the funnel.
        var funnel = barNode.AddComponent<BoxCollider>();
        funnel.isTrigger = true;
        funnel.size = new Vector3(1.3f, 0.6f, 0.45f);
        funnel.center = new Vector3(0, -0.1f, 0);
        var bar = barNode.AddComponent<CookingSmoothie>();
        bar.addValue = t.smoothieStep;
        bar.cupSpawnDelay = t.cupSpawnDelay;
        bar.cupTemplate = CupTemplate(art);
        bar.scaleFactor = 1f;
        bar.scaleDuration = 0.3f;
        bar.splash = LineParts.Puff(barNode.transform, new Vector3(0, 0.1f, -0.5f), new Color(1f, 0.45f, 0.6f), new Color(1f, 0.8f, 0.9f, 0f), 10, 1.4f);
        var spot = new GameObject("cup spot");
        spot.transform.SetParent(barNode.transform, false);
        spot.transform.localPosition = new Vector3(0, -0.28f, -0.55f);
        bar.cupSpawnPosition = spot.transform;
        var pink = new Color(0.95f, 0.45f, 0.6f);
        art.Part("blender", art.Compound("blender",
            (art.Cone(0.55f, 0.6f, new Color(0.8f, 0.82f, 0.88f)), ProductionArt.At(new Vector3(0, 0, 0), new Vector3(180, 0, 0))),
            (art.Cylinder(0.12f, 0.35f, LineParts.DarkSteel), ProductionArt.At(0, -0.4f, 0))), barNode.transform, new Vector3(0, 0.75f, -0.3f));
        art.Part("sign", art.Box(new Vector3(1.4f, 0.25f, 0.08f), pink), barNode.transform, new Vector3(0, 1.3f, -0.3f));

        // The liquid is the cup's one skinned renderer, so this lookup finds it and not the glass
        // or straw. If no cup is made, currentCup is null.
        var first = Snackwick.Engine.Object.Instantiate(bar.cupTemplate, spot.transform.position, Quaternion.Identity, barNode.transform);
        bar.currentCup = first?.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
    }

    private static Template FruitTemplate(ProductionArt art, ComponentEnum kind, Color skin, Vector3 size)
    {
        var look = art.Ellipsoid(size, skin);
        var leaf = art.Ellipsoid(new Vector3(0.05f, 0.02f, 0.08f), new Color(0.2f, 0.6f, 0.2f));
        return new Template(kind.ToString(), () =>
        {
            var go = new GameObject(kind.ToString());
            var body = go.AddComponent<Rigidbody>();
            body.mass = 0.4f;
            var e = go.AddComponent<ElementCutting>();
            e.rigidbody = body;
            e.frutType = kind;
            var shape = new GameObject("body");
            shape.transform.SetParent(go.transform, false);
            // One sphere stands in for the whole ellipsoid, sized from its longest radius: 0.34 *
            // 0.85 = 0.289 for the banana, 0.2 * 0.85 = 0.17 for the strawberry.
            shape.AddComponent<SphereCollider>().radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.85f;
            e.Slices.Add(art.Part("skin", look, go.transform, Vector3.Zero));
            e.Slices.Add(art.Part("leaf", leaf, go.transform, new Vector3(0, size.Y, 0)));
            LineParts.SetLayer(go, LineTuning.IngredientLayer);
            return go;
        });
    }

    private static Template ChunkTemplate(ProductionArt art, ComponentEnum kind, Color colour)
    {
        // The cube and its collider share the edge length 0.17; change both together. The mesh
        // cache key includes the colour, so the apple's two chunks get separate meshes.
        var look = art.Box(new Vector3(0.17f), colour);
        return new Template(kind + " chunk", () =>
        {
            var e = LineParts.Piece<Element>(kind + " chunk", look, LineParts.NewBox(new Vector3(0.17f)), 0.08f, art: art);
            LineParts.SetLayer(e.gameObject, LineTuning.PieceLayer);
            return e.gameObject;
        });
    }

    private static Template CupTemplate(ProductionArt art)
    {
        var glass = art.Cylinder(0.22f, 0.6f, new Color(1f, 1f, 1f));
        var liquid = art.Cylinder(0.19f, 0.54f, new Color(0.95f, 0.4f, 0.55f));
        // Weight 100 is an empty cup: the shape drops the liquid's top to the cup's floor.
        var level = liquid.Clone();
        // The name and blend shape go on the clone because art caches the cylinder and returns the
        // same mesh to the next caller with that size and colour.
        level.name = "smoothie";
        var delta = new Vector3[level.vertexCount];
        var v = level.vertices;
        // The floor is at -0.27, half of 0.54. A top vertex at 0.27 moves by -0.54 * 0.98 = -0.529
        // to about -0.259, leaving 2% of the height so the liquid never collapses flat; a floor
        // vertex moves by 0.
        for (int i = 0; i < v.Length; i++) delta[i] = new Vector3(0, (-0.27f - v[i].Y) * 0.98f, 0);
        level.AddBlendShapeFrame("empty", 100f, delta);
        var straw = art.Cylinder(0.025f, 0.5f, new Color(0.3f, 0.7f, 0.95f));
        return new Template("smoothie cup", () =>
        {
            var collider = LineParts.NewBox(new Vector3(0.44f, 0.6f, 0.44f));
            collider.center = new Vector3(0, 0.3f, 0);
            var e = LineParts.Piece<ElementDone>("smoothie cup", glass, collider, 0.3f, art.Glass, castShadows: true);
            // Relies on the glass being the first child. Raising it by half its height puts the
            // cup's origin at its base, matching the collider's centre.
            e.transform.GetChild(0).localPosition = new Vector3(0, 0.3f, 0);
            var body = e.GetRigidbody!;
            // Kinematic keeps the cup at its spot against gravity and knocks; the frozen rotation
            // matters only if the body is later made dynamic.
            body.isKinematic = true;
            body.freezeRotation = true;
            var fill = new GameObject("smoothie");
            fill.transform.SetParent(e.transform, false);
            fill.transform.localPosition = new Vector3(0, 0.3f, 0);
            var skin = fill.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = level;
            skin.sharedMaterial = art.Shared;
            skin.SetBlendShapeWeight(0, 100f);
            // Tilted 12 degrees, the 0.5 long straw runs from about y 0.31 to 0.79, so it stands
            // out above the rim at 0.6.
            art.Part("straw", straw, e.transform, new Vector3(0.08f, 0.55f, 0)).transform.localRotation = Quat.Euler(0, 0, 12);
            LineParts.SetLayer(e.gameObject, LineTuning.FinishedLayer);
            return e.gameObject;
        });
    }
}
