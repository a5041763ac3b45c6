/*
 * Sets up the steps that turn dough into boxed pizzas. Build makes the row of knife stations, then
 * a topping station and an oven, placed in that order along the main belt's run toward negative Z.
 * Products are handed on as templates: the station gets the dough, its knife the cut pizza and the
 * oven the box. Each template method makes its meshes once and its delegate captures them. The
 * layer changes along the way from ingredient to piece to finished item, and carts accept only the
 * last.
 */
using System.Numerics;
using Snackwick.Engine;

/// <summary>The pizza line: dough, the pizza knife, the topping station and the oven that boxes the pizza.</summary>
internal static class PizzaLine
{
    private static readonly Color Dough = new(0.96f, 0.88f, 0.68f);
    private static readonly Color Baked = new(0.85f, 0.6f, 0.3f);
    private static readonly Color Sauce = new(0.85f, 0.2f, 0.12f);
    private static readonly Color Cheese = new(1f, 0.9f, 0.45f);
    private static readonly Color Board = new(0.9f, 0.88f, 0.82f);

    /// <summary>
    /// Positions here are local to location and in line units, so they take its scale without going
    /// through W.
    /// </summary>
    public static void Build(ProductionArt art, Transform location, LineTuning t)
    {
        var cut = CutPizzaTemplate(art);
        // The callback gives a station its knife. The cut pizza template is made beforehand, so
        // knives from repeated calls share it and its meshes.
        var station = StationTemplate.Make(art, t, new[] { DoughTemplate(art) }, roundRobin: true, node =>
        {
            var knife = node.AddComponent<CutterKnifePizza>();
            knife.slice = cut;
            return knife;
        });
        StationTemplate.Row(art, location, t, station);

        var fillNode = new GameObject("topping station");
        fillNode.transform.SetParent(location, false);
        fillNode.transform.localPosition = t.firstStationAt;
        var zone = fillNode.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // The belt's top is at the node's height, 1. A zone 0.5 high and centred 0.25 up covers
        // 1.0 to 1.5, so pieces riding the belt cross it.
        zone.size = new Vector3(1.0f, 0.5f, 0.5f);
        zone.center = new Vector3(0, 0.25f, 0);
        var fill = fillNode.AddComponent<FillController>();
        fill.duretionFill = t.fillTime;
        // Must be set before the cup is made below, because the cup takes its starting position
        // from OpenCup. Both heights are local to the station, so 1.1 and 0.35 are measured from
        // the belt's top.
        fill.OpenCup = new Vector3(0, 1.1f, 0);
        fill.CloseCup = new Vector3(0, 0.35f, 0);
        var cup = art.Part("cup", art.Compound("topping cup",
            (art.Cylinder(0.3f, 0.4f, new Color(0.85f, 0.85f, 0.9f)), Matrix4x4.Identity),
            (art.Cylinder(0.26f, 0.05f, Sauce), ProductionArt.At(0, -0.21f, 0))), fillNode.transform, fill.OpenCup);
        fill.CupMove = cup.transform;
        fill.poof = LineParts.Puff(fillNode.transform, new Vector3(0, 0.2f, 0), Cheese, Sauce.WithAlpha(0f), 16, 1.8f);
        art.Part("post L", art.Box(new Vector3(0.1f, 1.6f, 0.1f), LineParts.DarkSteel), fillNode.transform, new Vector3(-0.75f, 0.5f, 0));
        art.Part("post R", art.Box(new Vector3(0.1f, 1.6f, 0.1f), LineParts.DarkSteel), fillNode.transform, new Vector3(0.75f, 0.5f, 0));
        art.Part("beam", art.Box(new Vector3(1.6f, 0.1f, 0.2f), LineParts.DarkSteel), fillNode.transform, new Vector3(0, 1.35f, 0));

        var ovenNode = new GameObject("oven");
        ovenNode.transform.SetParent(location, false);
        // The belt runs from z = 7.6 to -2.8, so a pizza passes the topping station at 1.2 before
        // this one at -1.2; swapped, it would reach the oven untopped. The lift of 0.25 puts the
        // 0.4 high trigger between 0.05 and 0.45 above the belt.
        ovenNode.transform.localPosition = t.secondStationAt + new Vector3(0, 0.25f, 0);
        var mouth = ovenNode.AddComponent<BoxCollider>();
        mouth.isTrigger = true;
        mouth.size = new Vector3(1.1f, 0.4f, 0.6f);
        var oven = ovenNode.AddComponent<CookingController>();
        // The oven puts a new object in the pizza's place, which is how the product gets from the
        // piece layer to the finished one.
        oven.replace = true;
        oven.replaceTo = BoxTemplate(art);
        var shell = new GameObject("shell");
        shell.transform.SetParent(ovenNode.transform, false);
        var brick = new Color(0.7f, 0.3f, 0.2f);
        art.Part("wall L", art.Box(new Vector3(0.25f, 0.8f, 1.2f), brick), shell.transform, new Vector3(-0.75f, 0.1f, 0));
        art.Part("wall R", art.Box(new Vector3(0.25f, 0.8f, 1.2f), brick), shell.transform, new Vector3(0.75f, 0.1f, 0));
        art.Part("dome", art.Ellipsoid(new Vector3(0.9f, 0.4f, 0.65f), brick), shell.transform, new Vector3(0, 0.55f, 0));
        art.Part("chimney", art.Cylinder(0.12f, 0.5f, LineParts.DarkSteel), shell.transform, new Vector3(0.3f, 1.0f, 0.2f));
        // The shake goes to the shell alone. The trigger sits on the parent node, so its zone
        // stays still while walls and dome move.
        oven.shakeTarget = shell.transform;
        oven.From = Vector3.One;
        oven.glow = LineParts.Puff(ovenNode.transform, new Vector3(0, 0.6f, 0), new Color(1f, 0.7f, 0.2f), new Color(0.6f, 0.6f, 0.6f, 0f), 14, 1.6f);
    }

    /// <summary>
    /// The collider has a child of its own, apart from the disc in Slices, so the physical shape
    /// doesn't depend on what cutting does to the visible part.
    /// </summary>
    private static Template DoughTemplate(ProductionArt art)
    {
        var disc = art.Cylinder(0.3f, 0.08f, Dough);
        return new Template("dough", () =>
        {
            var go = new GameObject("dough");
            var body = go.AddComponent<Rigidbody>();
            body.mass = 0.5f;
            var e = go.AddComponent<ElementCutting>();
            e.rigidbody = body;
            var shape = new GameObject("body");
            shape.transform.SetParent(go.transform, false);
            shape.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.1f, 0.5f);
            e.Slices.Add(art.Part("disc", disc, go.transform, Vector3.Zero));
            // Must come after the children are attached, because SetLayer walks only those
            // present. The collider is on a child, so setting the root alone would leave it on its
            // default layer.
            LineParts.SetLayer(go, LineTuning.IngredientLayer);
            return go;
        });
    }

    /// <summary>
    /// One object lasts from the cut through the topping. Its looks are interchangeable meshes with
    /// the same outline, so a single collider fits them.
    /// </summary>
    private static Template CutPizzaTemplate(ProductionArt art)
    {
        // Layers are stacked by height: the disc's top is at 0.04, the scored lines reach 0.05,
        // the sauce 0.06 and the cheese 0.075. Sauce hides the lines up to its radius of 0.26, so
        // on a topped pizza they show only near the rim.
        Mesh Look(string key, Color baseColour, bool topped)
        {
            var parts = new List<(Mesh, Matrix4x4)> { (art.Cylinder(0.3f, 0.08f, baseColour), Matrix4x4.Identity) };
            // The strips lie at 45 and 135 degrees, a cross that marks four quarters.
            for (int k = 0; k < 2; k++)
                parts.Add((art.Box(new Vector3(0.58f, 0.01f, 0.015f), new Color(0.6f, 0.45f, 0.3f)), ProductionArt.At(new Vector3(0, 0.045f, 0), new Vector3(0, 90 * k + 45, 0))));
            if (topped)
            {
                parts.Add((art.Cylinder(0.26f, 0.02f, Sauce), ProductionArt.At(0, 0.05f, 0)));
                for (int i = 0; i < 6; i++)
                {
                    // The dots sit 60 degrees apart on a circle of radius 0.15; i = 1 lands at x =
                    // 0.075, z = 0.13.
                    float a = i * MathF.Tau / 6;
                    parts.Add((art.Cylinder(0.05f, 0.02f, Cheese), ProductionArt.At(MathF.Cos(a) * 0.15f, 0.065f, MathF.Sin(a) * 0.15f)));
                }
            }
            return art.Compound(key, parts.ToArray());
        }
        var plain = Look("pizza plain", Dough, false);
        var topped = Look("pizza topped", Dough, true);
        var baked = Look("pizza baked", Baked, true);
        return new Template("cut pizza", () =>
        {
            var e = LineParts.Piece<ElementCookerPizza>("cut pizza", plain, LineParts.NewBox(new Vector3(0.56f, 0.1f, 0.56f)), 0.3f, art: art);
            // Child 0 is the "look" that LineParts.Piece adds. A child placed before it would give
            // the mesh swap the wrong filter.
            e.meshFilter = e.transform.GetChild(0).GetComponent<MeshFilter>();
            e.noFryMesh = plain;
            e.noFillingMesh = plain;
            e.fillingMesh = topped;
            e.fryMesh = baked;
            // Locked rotation keeps the pizza flat, with its topped side up, through bumps and
            // drops.
            e.GetRigidbody!.freezeRotation = true;
            LineParts.SetLayer(e.gameObject, LineTuning.PieceLayer);
            return e.gameObject;
        });
    }

    /// <summary>
    /// The origin lies at the box's underside, with the board from 0 to 0.12 and the label on top
    /// up to 0.13.
    /// </summary>
    private static Template BoxTemplate(ProductionArt art)
    {
        var look = art.Compound("pizza box",
            (art.Box(new Vector3(0.62f, 0.12f, 0.62f), Board), ProductionArt.At(0, 0.06f, 0)),
            (art.Box(new Vector3(0.3f, 0.01f, 0.2f), Sauce), ProductionArt.At(0, 0.125f, 0)));
        return new Template("pizza box", () =>
        {
            var collider = LineParts.NewBox(new Vector3(0.62f, 0.14f, 0.62f));
            // NewBox centres its collider on the origin. Raised by half its height it spans 0 to
            // 0.14 like the mesh; without this the box would be drawn 0.07 above whatever it rests
            // on.
            collider.center = new Vector3(0, 0.07f, 0);
            var e = LineParts.Piece<ElementDone>("pizza box", look, collider, 0.3f, art: art, castShadows: true);
            e.GetRigidbody!.freezeRotation = true;
            // On another layer the carts' mask would leave the box out.
            LineParts.SetLayer(e.gameObject, LineTuning.FinishedLayer);
            return e.gameObject;
        });
    }
}
