/*
 * Makes the cutter stations and the row that holds them. Make first builds the meshes of all five
 * merge levels, then returns a template whose factory assembles a level 0 station and gives its
 * CutterMergeLogic the mesh arrays and the filters, collider, spawner and knife they belong to.
 * The caller's knife callback supplies the kind of cutter, and Make then sets the fields common to
 * all kinds. Row takes that template, configures the controller and connectors, and places the
 * first station.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// A cutter station: a base whose top is the feeder belt, a hopper with the spawner and its hatch, a cap,
/// and the knife at the feeder's end. Base, hopper, cap and feeder collider change with the merge level.
/// </summary>
internal static class StationTemplate
{
    /// <summary>Station colours by merge level: steel, green, blue, violet, gold.</summary>
    public static readonly Color[] LevelColours =
    {
        new(0.62f, 0.65f, 0.7f), new(0.35f, 0.72f, 0.4f), new(0.3f, 0.55f, 0.9f), new(0.62f, 0.4f, 0.85f), new(0.95f, 0.75f, 0.2f),
    };

    public static Template Make(ProductionArt art, LineTuning t, Template[] ingredients, bool roundRobin, Func<GameObject, Cutter> knife)
    {
        // All four arrays are indexed by merge level, 0 to 4, and are filled once, so every
        // station from this template is handed the same meshes. A further level needs a longer
        // LevelColours as well as longer arrays.
        var bottoms = new Mesh?[5];
        var midles = new Mesh?[5];
        var tops = new Mesh?[5];
        var feeders = new Mesh?[5];
        for (int l = 0; l < 5; l++)
        {
            var c = LevelColours[l];
            // Only width and depth grow: the base goes from 1.2 at level 0 to 1.4 at level 4. Its
            // height stays 1.0, so the feeder keeps its place on top.
            float grow = 0.05f * l;
            bottoms[l] = art.Box(new Vector3(1.2f + grow, 1.0f, 1.2f + grow), c);
            feeders[l] = art.Box(new Vector3(1.25f + grow, 0.1f, 0.9f), c);
            // Compound looks meshes up by key alone, ignoring parts and colour, so each name must
            // belong to one level. InsideDrum takes the cylinder's radius, height and 16 sides: at
            // level 1 the ring reaches in to 0.36 - 0.06 = 0.30, inside the drum's limit of about
            // 0.333, so its hidden triangles are dropped. Level 2 has a cone, not a drum, and
            // passes no solid.
            midles[l] = l switch
            {
                0 => art.Cylinder(0.32f, 0.5f, c),
                // The rings' inner sides are sunk into the drum.
                1 => art.Compound("hopper1", ProductionArt.InsideDrum(0.34f, 0.5f, 16), (art.Cylinder(0.34f, 0.5f, c), Matrix4x4.Identity), (art.Torus(0.36f, 0.06f, LineParts.Steel), ProductionArt.At(0, 0.1f, 0))),
                2 => art.Compound("hopper2", (art.Cone(0.42f, 0.6f, c), ProductionArt.At(new Vector3(0, 0.3f, 0), new Vector3(180, 0, 0))), (art.Torus(0.4f, 0.07f, LineParts.Steel), ProductionArt.At(0, 0.3f, 0))),
                3 => art.Compound("hopper3", ProductionArt.InsideDrum(0.38f, 0.55f, 16), (art.Cylinder(0.38f, 0.55f, c), Matrix4x4.Identity), (art.Torus(0.4f, 0.07f, LineParts.Steel), ProductionArt.At(0, 0.2f, 0)), (art.Torus(0.4f, 0.07f, LineParts.Steel), ProductionArt.At(0, -0.15f, 0))),
                _ => art.Compound("hopper4", ProductionArt.InsideDrum(0.4f, 0.6f, 16), (art.Cylinder(0.4f, 0.6f, c), Matrix4x4.Identity), (art.Torus(0.44f, 0.08f, new Color(1f, 0.9f, 0.5f)), ProductionArt.At(0, 0.25f, 0)), (art.Torus(0.44f, 0.08f, new Color(1f, 0.9f, 0.5f)), ProductionArt.At(0, -0.2f, 0))),
            };
            tops[l] = l switch
            {
                0 => art.Cylinder(0.36f, 0.08f, LineParts.DarkSteel),
                1 => art.Ellipsoid(new Vector3(0.36f, 0.2f, 0.36f), c),
                2 => art.Cone(0.36f, 0.5f, c),
                3 => art.Compound("cap3", (art.Ellipsoid(new Vector3(0.38f, 0.22f, 0.38f), c), Matrix4x4.Identity), (art.Sphere(0.1f, LineParts.Steel), ProductionArt.At(0, 0.25f, 0))),
                _ => Crown(art, c),
            };
        }

        // The Box calls in this factory repeat the same sizes and colours, so from the second
        // station on they return cached meshes.
        return new Template("cutter station " + t.kind, () =>
        {
            var go = new GameObject("cutter station");
            var station = go.AddComponent<CutterMergeLogic>();
            station.Bottoms = bottoms;
            station.Midles = midles;
            station.Tops = tops;
            station.TopColliderS = feeders;

            var bottom = art.Part("bottom", bottoms[0]!, go.transform, new Vector3(0, 0.5f, 0));
            station.Bottom = bottom.GetComponent<MeshFilter>();

            var feeder = new GameObject("feeder");
            feeder.transform.SetParent(go.transform, false);
            feeder.transform.localPosition = new Vector3(0, 1.0f, 0);
            var top = feeder.AddComponent<MeshCollider>();
            // The box is 0.1 thick and centred at y 1.0, so its top is at 1.05. The belt's look,
            // 0.02 thick and centred 0.06 above the feeder, starts exactly there.
            top.SetBounds(Vector3.Zero, feeders[0]!.bounds.size);
            station.TopCollider = top;
            var belt = feeder.AddComponent<Conveyor>();
            belt.speed = t.W(t.feederSpeed);
            belt.direction = Vector3.UnitX;
            var feederLook = art.Part("feeder belt", art.Box(new Vector3(1.0f, 0.02f, 0.7f), LineParts.DarkSteel), feeder.transform, new Vector3(0, 0.06f, 0));
            // Replaces the shared palette material that Part has just assigned. Belt makes a new
            // material on each call, so a change to it touches this station's belt alone.
            feederLook.GetComponent<MeshRenderer>()!.sharedMaterial = art.Belt("feeder");
            belt.Track = feederLook.GetComponent<MeshRenderer>();

            var spawnerNode = new GameObject("spawner");
            spawnerNode.transform.SetParent(go.transform, false);
            spawnerNode.transform.localPosition = t.spawnerAt;
            var spawner = spawnerNode.AddComponent<ElementController>();
            spawner.components = ingredients;
            spawner.randomaise = roundRobin;
            spawner.currentLevelType = t.kind;
            var hatch = new GameObject("hatch");
            hatch.transform.SetParent(spawnerNode.transform, false);
            hatch.transform.localPosition = new Vector3(0, -0.25f, 0);
            // A trigger: a solid hatch that closes every half period would close inside a falling ingredient at high rates.
            var hatchCollider = hatch.AddComponent<BoxCollider>();
            hatchCollider.isTrigger = true;
            hatchCollider.size = new Vector3(0.6f, 0.05f, 0.6f);
            spawner.spawnCollider = hatchCollider;
            station.elementC = spawner;

            // Hopper and cap hang from the spawner node, so they follow spawnerAt. The station
            // keeps their mesh filters, which lets a level change swap the mesh while the object
            // and its position stay; each level's mesh must therefore suit the same centre.
            var midle = art.Part("midle", midles[0]!, spawnerNode.transform, new Vector3(0, 0.4f, 0));
            station.Midle = midle.GetComponent<MeshFilter>();
            var cap = art.Part("top", tops[0]!, spawnerNode.transform, new Vector3(0, 0.8f, 0));
            station.Top = cap.GetComponent<MeshFilter>();
            station.mergeParticle = LineParts.Puff(go.transform, new Vector3(0, 1.4f, 0), new Color(1f, 0.95f, 0.5f), new Color(1f, 0.6f, 0.2f, 0f), 30, 3f);

            var knifeNode = new GameObject("knife");
            knifeNode.transform.SetParent(go.transform, false);
            knifeNode.transform.localPosition = t.knifeAt;
            var trigger = knifeNode.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // It reaches back toward the spawner so the next ingredient is taken before it bumps into the one being cut.
            trigger.size = new Vector3(0.55f, 0.5f, 0.8f);
            trigger.center = new Vector3(0f, -0.1f, 0);
            // The callback must add its cutter to this node, where the trigger is. Values it sets
            // for the fields assigned below are overwritten.
            var cutter = knife(knifeNode);
            cutter.cutDuration = t.cutDuration;
            cutter.cutMove = t.W(t.cutMove);
            cutter.spawnPosition = t.W(t.knifeSpawn);
            station.cutter = cutter;
            // Posts and beam sit at x 0.2, leaving 0.12 between the beam and the blade at x 0, so
            // the blade can drop past them.
            var frame = art.Part("knife frame", art.Box(new Vector3(0.1f, 0.9f, 0.1f), LineParts.DarkSteel), knifeNode.transform, new Vector3(0.2f, 0.2f, -0.45f));
            art.Part("knife frame", art.Box(new Vector3(0.1f, 0.9f, 0.1f), LineParts.DarkSteel), knifeNode.transform, new Vector3(0.2f, 0.2f, 0.45f));
            art.Part("knife beam", art.Box(new Vector3(0.12f, 0.1f, 1.0f), LineParts.DarkSteel), knifeNode.transform, new Vector3(0.2f, 0.65f, 0));
            _ = frame;
            var blade = art.Part("blade", art.Box(new Vector3(0.04f, 0.3f, 0.75f), new Color(0.85f, 0.88f, 0.92f)), knifeNode.transform, new Vector3(0, 0.35f, 0));
            // One transform serves as both knife and knifeRotation, so the blade moves and tilts
            // as one piece. NoCutPosition repeats the height the blade is built at; if they
            // differ, the blade would not start at its rest position. A cut lowers it by 0.4,
            // taking its edge from y 0.2 to -0.2.
            cutter.knife = blade.transform;
            cutter.knifeRotation = blade.transform;
            cutter.NoCutPosition = new Vector3(0, 0.35f, 0);
            cutter.CutPosition = new Vector3(0, -0.05f, 0);
            cutter.NoCutRotation = Vector3.Zero;
            cutter.CutRotation = new Vector3(0, 0, 12f);
            return go;
        });
    }

    private static Mesh Crown(ProductionArt art, Color c)
    {
        var parts = new List<(Mesh, Matrix4x4)> { (art.Torus(0.34f, 0.07f, c), Matrix4x4.Identity) };
        for (int i = 0; i < 5; i++)
        {
            // Five points, 72 degrees apart, on the ring's own radius of 0.34: for i = 1 the cone
            // stands at x 0.105, z 0.323.
            float a = i * MathF.Tau / 5;
            parts.Add((art.Cone(0.08f, 0.28f, c), ProductionArt.At(MathF.Cos(a) * 0.34f, 0.14f, MathF.Sin(a) * 0.34f)));
        }
        parts.Add((art.Sphere(0.09f, new Color(0.9f, 0.2f, 0.3f)), ProductionArt.At(0, 0.12f, 0)));
        return art.Compound("crown", parts.ToArray());
    }

    /// <summary>The row of stations with its first station and the connectors between neighbouring slots.</summary>
    public static CuttersController Row(ProductionArt art, Transform location, LineTuning t, Template station)
    {
        var go = new GameObject("cutters");
        go.transform.SetParent(location, false);
        go.transform.localPosition = t.rowOrigin;
        var row = go.AddComponent<CuttersController>();
        row.LevelType = t.kind;
        row.cutterTemplate = station;
        row.offset = t.W(t.slotOffset);
        row.spawnOffSet = t.W(t.buySlideFrom);
        row.moveDurationNew = t.buySlideTime;
        row.curveMoveNew = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // Four connectors join five slots, each centred halfway between two: k = 0 at half an
        // offset, k = 3 at 3.5.
        var lines = new GameObject[4];
        for (int k = 0; k < lines.Length; k++)
        {
            // The length leaves 0.5 free at each end, so slotOffset must be longer than 1.0. The
            // quarter turn about X lays the cylinder along Z, which fits slots that are spaced
            // along Z.
            var line = art.Part("connector " + k, art.Cylinder(0.09f, t.slotOffset.Length() - 1.0f, LineParts.DarkSteel), go.transform,
                t.slotOffset * (k + 0.5f) + new Vector3(t.spawnerAt.X, 2.35f, 0));
            line.transform.localRotation = Quat.Euler(90, 0, 0);
            // Hidden at first, since a single station has no neighbour to be joined to.
            line.SetActive(false);
            lines[k] = line;
        }
        row.ConectionLine = lines;
        // Done last, when the row is fully configured. If no station is made, or it lacks a
        // CutterMergeLogic, nothing is added to cutters and the row is still returned.
        var first = Snackwick.Engine.Object.Instantiate(station, go.transform);
        if (first?.GetComponent<CutterMergeLogic>() is { } m) row.cutters.Add(m);
        return row;
    }
}
