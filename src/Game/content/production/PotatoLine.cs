/*
 * Sets up the steps that turn potatoes into packages of fries. Build makes the row of knife
 * stations, then a fryer over the main belt and a packer just past the belt's end. The station
 * gets the potato template, its knife the fry and the packer the package, so three kinds of object
 * follow one another on the ingredient, piece and finished layers. A fry carries both its raw and
 * its fried mesh, and the package is a separate object. Each template method builds its meshes
 * once for its delegate to reuse.
 */
using System.Numerics;
using Snackwick.Engine;

/// <summary>The potato line: potatoes, the four-stroke knife, fries, the fryer and the packer that makes fries packages.</summary>
internal static class PotatoLine
{
    private static readonly Color Raw = new(0.93f, 0.85f, 0.55f);
    private static readonly Color Fried = new(0.95f, 0.65f, 0.15f);
    private static readonly Color Peel = new(0.72f, 0.52f, 0.3f);
    private static readonly Color Carton = new(0.88f, 0.16f, 0.15f);

    public static void Build(ProductionArt art, Transform location, LineTuning t)
    {
        // Made before the stations, so knives created by repeated calls of the callback share one
        // fry template.
        var fry = FryTemplate(art);
        var station = StationTemplate.Make(art, t, new[] { PotatoTemplate(art) }, roundRobin: true, node =>
        {
            var knife = node.AddComponent<CutterKnife>();
            knife.slice = fry;
            // The end colour is the start colour with zero alpha, so the puff fades out without
            // changing hue. Puff halves the speed for its minimum, which gives 0.6 to 1.2.
            knife.vfx = LineParts.Puff(node.transform, new Vector3(0, -0.1f, 0), Raw, Raw.WithAlpha(0f), 8, 1.2f);
            return knife;
        });
        StationTemplate.Row(art, location, t, station);

        var fryer = new GameObject("fryer");
        fryer.transform.SetParent(location, false);
        // The node is shifted by half the zone's length, so the zone starts at the first station's
        // z of 1.2 and runs with the belt to 0. The lift of 0.25 sets the bottom of the 0.5 high
        // zone at the belt's top.
        fryer.transform.localPosition = t.firstStationAt + new Vector3(0, 0.25f, -0.6f);
        var zone = fryer.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(1.1f, 0.5f, 1.2f);
        var cooker = fryer.AddComponent<CookingController>();
        var hood = new GameObject("hood");
        hood.transform.SetParent(fryer.transform, false);
        art.Part("oil L", art.Box(new Vector3(0.18f, 0.5f, 1.4f), new Color(0.75f, 0.75f, 0.78f)), hood.transform, new Vector3(-0.72f, -0.1f, 0));
        art.Part("oil R", art.Box(new Vector3(0.18f, 0.5f, 1.4f), new Color(0.75f, 0.75f, 0.78f)), hood.transform, new Vector3(0.72f, -0.1f, 0));
        art.Part("roof", art.Box(new Vector3(1.6f, 0.12f, 1.4f), new Color(0.95f, 0.55f, 0.15f)), hood.transform, new Vector3(0, 0.55f, 0));
        art.Part("lamp", art.Sphere(0.12f, new Color(1f, 0.85f, 0.3f)), hood.transform, new Vector3(0, 0.7f, 0));
        // Only the hood shakes; the trigger sits on the fryer node itself and stays in place.
        cooker.shakeTarget = hood.transform;
        cooker.From = Vector3.One;
        cooker.glow = LineParts.Puff(fryer.transform, new Vector3(0, 0.3f, 0), new Color(1f, 0.8f, 0.3f), new Color(1f, 0.4f, 0.1f, 0f));

        var packerNode = new GameObject("packer");
        packerNode.transform.SetParent(location, false);
        packerNode.transform.localPosition = t.endStationAt;
        var mouth = packerNode.AddComponent<BoxCollider>();
        mouth.isTrigger = true;
        // Centred at z = -3.05 and 0.5 deep, the mouth begins at -2.8, exactly where the main belt
        // ends. In height it covers 0.5 to 1.2, both above and below the belt's top at 1, so it
        // also catches fries already falling off the edge.
        mouth.size = new Vector3(1.3f, 0.7f, 0.5f);
        mouth.center = new Vector3(0, -0.15f, 0);
        var packer = packerNode.AddComponent<PackagingController>();
        packer.pack = PackageTemplate(art);
        packer.potatoToPack = t.potatoToPack;
        // This offset is applied in world space and so needs W: 0.55 line units become 0.66. It
        // puts the package at z = -3.6, outside the mouth and past the start of the delivery path
        // at -3.3.
        packer.spawnPosition = t.W(new Vector3(0, 0.05f, -0.55f));
        // The pair is a lower and an upper limit, -0.18 and 0.18 in world units, not an x and y
        // offset.
        packer.spawnOffset = new Vector2(t.W(-0.15f), t.W(0.15f));
        var machine = new GameObject("machine");
        machine.transform.SetParent(packerNode.transform, false);
        art.Part("body", art.Box(new Vector3(1.5f, 0.5f, 0.9f), Carton), machine.transform, new Vector3(0, 0.55f, -0.2f));
        art.Part("sign", art.Box(new Vector3(0.5f, 0.3f, 0.05f), new Color(1f, 0.85f, 0.2f)), machine.transform, new Vector3(0, 0.6f, -0.67f));
        packer.shakeTarget = machine.transform;
    }

    private static Template PotatoTemplate(ProductionArt art)
    {
        // A quarter covers some ten pixels of radius and the line carries a hundred of them: 8 × 5 keeps its
        // outline within a pixel of the finer ellipsoid at under half the triangles (64, not 168).
        var quarter = art.Ellipsoid(new Vector3(0.09f, 0.15f, 0.17f), Peel, 8, 5);
        // The four quarters share one mesh, so a potato adds objects but no new geometry.
        return new Template("potato", () =>
        {
            var go = new GameObject("potato");
            var body = go.AddComponent<Rigidbody>();
            body.mass = 0.5f;
            var e = go.AddComponent<ElementCutting>();
            e.rigidbody = body;
            var shape = new GameObject("body");
            shape.transform.SetParent(go.transform, false);
            // A single sphere on its own child stands for the whole potato, so the physical shape
            // doesn't depend on which quarters are left.
            shape.AddComponent<SphereCollider>().radius = 0.2f;
            // Quarters go into Slices from left to right, at x = -0.15, -0.05, 0.05 and 0.15. The
            // step of 0.1 is less than a quarter's width, so they overlap and read as one potato.
            for (int i = 0; i < 4; i++)
                e.Slices.Add(art.Part("quarter " + i, quarter, go.transform, new Vector3(-0.15f + 0.1f * i, 0, 0)));
            // Comes last because SetLayer reaches only children already attached, and the collider
            // is on one of them.
            LineParts.SetLayer(go, LineTuning.IngredientLayer);
            return go;
        });
    }

    /// <summary>
    /// Raw and fried meshes have the same size, so frying can swap the mesh and leave the collider
    /// as it is.
    /// </summary>
    private static Template FryTemplate(ProductionArt art)
    {
        var raw = art.Box(new Vector3(0.08f, 0.08f, 0.36f), Raw);
        var fried = art.Box(new Vector3(0.08f, 0.08f, 0.36f), Fried);
        return new Template("fry", () =>
        {
            // The collider is a little thicker than the fry, 0.1 against 0.08. Rotation stays free
            // here, unlike on the package, so fries can tumble.
            var e = LineParts.Piece<ElementCooker>("fry", raw, LineParts.NewBox(new Vector3(0.1f, 0.1f, 0.36f)), 0.1f, art: art);
            // Piece adds the "look" as the root's first child; the mesh swap depends on that
            // position.
            e.meshFilter = e.transform.GetChild(0).GetComponent<MeshFilter>();
            e.noFryMesh = raw;
            e.fryMesh = fried;
            LineParts.SetLayer(e.gameObject, LineTuning.PieceLayer);
            return e.gameObject;
        });
    }

    /// <summary>
    /// The origin lies at the carton's underside. Fries span about 0.27 to 0.49 against a carton
    /// top of 0.3, fan out from -8 to 8 degrees, and alternate between z = -0.02 and 0.03 to form
    /// two rows.
    /// </summary>
    private static Template PackageTemplate(ProductionArt art)
    {
        var parts = new List<(Mesh, Matrix4x4)> { (art.Box(new Vector3(0.32f, 0.3f, 0.24f), Carton), ProductionArt.At(0, 0.15f, 0)) };
        // The fries' bottoms stand inside the carton and the label's back lies on its front: no one sees them.
        for (int i = 0; i < 5; i++)
            parts.Add((art.BoxWithout(new Vector3(0.05f, 0.22f, 0.05f), Fried, -Vector3.UnitY), ProductionArt.At(new Vector3(-0.1f + 0.05f * i, 0.38f, (i % 2) * 0.05f - 0.02f), new Vector3(0, 0, -8 + 4 * i))));
        // The carton's front is at z = -0.12. A plate 0.01 thick centred at -0.125 touches it and
        // stands out to -0.13, so the two faces don't flicker.
        parts.Add((art.Plate(new Vector3(0.12f, 0.1f, 0.01f), new Color(1f, 0.85f, 0.2f), Vector3.UnitZ), ProductionArt.At(0, 0.18f, -0.125f)));
        var look = art.Compound("fries package", parts.ToArray());
        return new Template("fries package", () =>
        {
            var collider = LineParts.NewBox(new Vector3(0.34f, 0.45f, 0.26f));
            // Raises the collider to run from about 0 to 0.445, so the package rests on its
            // underside; the tips of the fries stick out a little above it.
            collider.center = new Vector3(0, 0.22f, 0);
            var e = LineParts.Piece<ElementDone>("fries package", look, collider, 0.3f, art: art, castShadows: true);
            // Keeps the package upright on the curved belt and during its drop into the cart.
            e.GetRigidbody!.freezeRotation = true;
            // The finished layer is what lets a cart's trigger accept the package.
            LineParts.SetLayer(e.gameObject, LineTuning.FinishedLayer);
            return e.gameObject;
        });
    }
}
