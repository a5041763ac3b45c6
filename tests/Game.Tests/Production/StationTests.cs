/*
 * Exercises the packer, fryer, oven, smoothie bar and pizza filler by calling Touched directly, so
 * no physics contact is needed. Every test creates its ProductionWorld before any object and runs
 * a frame before the first touch; destroyed pieces and timed effects are checked after further
 * frames. Pieces come from Cooked, which gives them a Rigidbody and an ElementCooker.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

public class StationTests
{
    private static GameObject Cooked(string name = "fry")
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>();
        go.AddComponent<ElementCooker>();
        return go;
    }

    [Fact]
    public void Ten_pieces_into_a_packer_of_four_give_two_packages_and_leave_two_counted()
    {
        using var w = new ProductionWorld();
        var go = new GameObject("packer");
        var packer = go.AddComponent<PackagingController>();
        packer.potatoToPack = 4;
        packer.pack = ProductionWorld.Piece<ElementDone>("package");
        packer.spawnPosition = new Vector3(0, 0, 1);
        packer.spawnOffset = new Vector2(-0.2f, 0.2f);
        w.Frame();
        var pieces = Enumerable.Range(0, 10).Select(_ => Cooked()).ToList();
        // Pieces 4 and 8 each complete a package, leaving 10 - 8 = 2 in potatoSlice. The stone has
        // no ElementCooker: it is destroyed but must not raise the count.
        foreach (var p in pieces) packer.Touched(p);
        var stranger = new GameObject("stone");
        packer.Touched(stranger);
        w.Frame();

        var packages = packer.GetComponentsInChildren<ElementDone>();
        Assert.Equal(2, packages.Length);
        // The packer stands at the origin and spawnPosition.X is 0, so X shows spawnOffset alone,
        // used as a minimum and a maximum.
        Assert.All(packages, p => Assert.InRange(p.transform.position.X, -0.2f, 0.2f));
        Assert.Equal(2, packer.potatoSlice);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.True(stranger.IsDestroyed);
        packer.Touched(packages[0].gameObject);
        Assert.False(packages[0].IsDestroyed);
    }

    [Fact]
    public void A_fryer_cooks_and_an_oven_replaces_the_piece_with_its_cooked_item()
    {
        using var w = new ProductionWorld();
        var raw = new Mesh { name = "raw" };
        var fried = new Mesh { name = "fried" };
        var fryer = new GameObject("fryer").AddComponent<CookingController>();
        var oven = new GameObject("oven").AddComponent<CookingController>();
        // The fryer leaves replace unset, so it keeps the piece and only swaps its mesh to
        // fryMesh; the oven destroys the piece and spawns replaceTo under itself.
        oven.replace = true;
        oven.replaceTo = ProductionWorld.Piece<ElementDone>("box");
        oven.shakeTarget = oven.transform;

        ElementCooker Piece()
        {
            var go = Cooked();
            var e = go.GetComponent<ElementCooker>()!;
            e.meshFilter = go.AddComponent<MeshFilter>();
            e.noFryMesh = raw;
            e.fryMesh = fried;
            return e;
        }
        var a = Piece();
        var b = Piece();
        w.Frame();
        Assert.Same(raw, a.meshFilter!.sharedMesh);
        fryer.Touched(a.gameObject);
        Assert.Same(fried, a.meshFilter.sharedMesh);
        Assert.False(a.IsDestroyed);

        oven.Touched(b.gameObject);
        w.Frame();
        Assert.True(b.IsDestroyed);
        Assert.Single(oven.GetComponentsInChildren<ElementDone>());
        w.Engine.Clock.timeScale = 0f;   // the bounce runs on real time
        // 0.6 s is enough for the bounce to end, and shakeTarget must come back to exactly its
        // starting scale.
        w.Run(0.6f);
        Assert.Equal(Vector3.One, oven.transform.localScale);
    }

    [Fact]
    public void The_smoothie_cup_goes_on_the_fourth_piece_and_a_new_cup_grows_after_the_delay()
    {
        using var w = new ProductionWorld();
        var bar = new GameObject("bar").AddComponent<CookingSmoothie>();
        // Each piece adds -25 to blend shape 0, which starts at 100: 75, 50, 25, then 0 on the
        // fourth, which releases the cup.
        bar.addValue = -25f;
        bar.cupSpawnDelay = 0.4f;
        bar.cupTemplate = new Template("cup", () =>
        {
            var go = new GameObject("cup");
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<ElementDone>();
            var mesh = new Mesh("cup") { vertices = new Vector3[1] };
            mesh.AddBlendShapeFrame("fill", 100f, new Vector3[1]);
            var skin = go.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.SetBlendShapeWeight(0, 100f);
            return go;
        });
        var first = Snackwick.Engine.Object.Instantiate(bar.cupTemplate, Vector3.Zero, Quaternion.Identity, bar.transform)!;
        bar.currentCup = first.GetComponent<SkinnedMeshRenderer>();
        w.Frame();

        for (int i = 1; i <= 3; i++) bar.Touched(Cooked());
        Assert.Equal(25f, first.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0));
        Assert.True(first.GetComponent<Rigidbody>()!.isKinematic);
        // Release means isKinematic goes off, so physics can move the cup, and currentCup is
        // cleared until the next one is made.
        bar.Touched(Cooked());
        Assert.False(first.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Null(bar.currentCup);

        // Between cups a piece is still destroyed, though there is nothing to fill, while the
        // released cup survives touching the bar.
        var lost = Cooked();
        bar.Touched(lost);
        bar.Touched(first);
        w.Frame();
        Assert.True(lost.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // One frame and 0.3 s make 0.32 s, short of the 0.4 s cupSpawnDelay; the next 0.5 s covers
        // the rest of the delay and the growth to scaleFactor.
        w.Run(0.3f);
        Assert.Null(bar.currentCup);
        w.Run(0.5f);
        Assert.NotNull(bar.currentCup);
        Assert.Equal(new Vector3(bar.scaleFactor), bar.currentCup!.transform.localScale);
    }

    [Fact]
    public void At_speed_level_10_each_leg_of_the_pizza_fill_takes_half_its_time()
    {
        using var w = new ProductionWorld();
        w.Data.SpeedCount.Value = 10;
        var station = new GameObject("fill").AddComponent<FillController>();
        var cup = new GameObject("cup");
        cup.transform.SetParent(station.transform, false);
        station.CupMove = cup.transform;
        station.OpenCup = new Vector3(0, 1, 0);
        station.CloseCup = Vector3.Zero;
        station.duretionFill = 1f;
        var pizza = Cooked("pizza").AddComponent<ElementCookerPizza>();
        pizza.meshFilter = pizza.gameObject.AddComponent<MeshFilter>();
        pizza.noFillingMesh = new Mesh();
        pizza.fillingMesh = new Mesh();
        w.Frame();
        Assert.Equal(station.OpenCup, cup.transform.localPosition);

        station.Touched(pizza.gameObject);
        // Level 10 doubles the speed, so each leg lasts 0.5 s instead of the 1 s in duretionFill.
        // At 0.46 s the cup is nearly down and the pizza unfilled; at 0.52 s the first leg is over
        // and the filling is on; by 1.02 s the cup is open again.
        w.Run(0.46f);
        Assert.False(pizza.IsFilled);
        Assert.True(cup.transform.localPosition.Y < 0.1f);
        w.Run(0.06f);
        Assert.True(pizza.IsFilled);
        w.Run(0.5f);
        Assert.Equal(station.OpenCup, cup.transform.localPosition);
    }
}
