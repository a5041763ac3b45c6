/*
 * Checks that objects handed out by LinePool.Spawn and taken back by LinePool.Release start each
 * new life as if freshly built. Each test makes a world and a PoolManager, spawns from a template,
 * disturbs the object, releases it and spawns again, expecting the same object back. The first
 * tests look at transform, mesh, tweens and body; the later ones at the packer and the conveyor,
 * which both meet the same body in more than one life. Pools are found by the template's id.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

namespace Snackwick.Game.Tests.Production;

/// <summary>Pieces of the line taken from and given back to the game's pools.</summary>
public class PooledPieceTests
{
    /// <summary>
    /// Two separate meshes, so that a check by reference can tell a raw piece from a fried one.
    /// </summary>
    private static readonly Mesh Raw = Mesh.CreateBox(new Vector3(0.1f));
    private static readonly Mesh Fried = Mesh.CreateBox(new Vector3(0.2f));

    /// <summary>A fry-like piece: body, collider and cooker on the root, its look and a tag on children.</summary>
    private static Template Fry() => new("fry", () =>
    {
        var go = new GameObject("fry");
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        var body = go.AddComponent<Rigidbody>();
        // Without gravity a piece stays exactly where it was spawned, which the position checks
        // rely on.
        body.useGravity = false;
        var e = go.AddComponent<ElementCooker>();
        e.rigidbody = body;
        var look = new GameObject("look");
        look.transform.SetParent(go.transform, false);
        // An offset other than zero shows that a child returns to its built place and not just to
        // the origin.
        look.transform.localPosition = new Vector3(0, 0.1f, 0);
        e.meshFilter = look.AddComponent<MeshFilter>();
        e.meshFilter.sharedMesh = Raw;
        e.noFryMesh = Raw;
        e.fryMesh = Fried;
        // The tag must be added after the look: the tests reach them as child 1 and child 0.
        new GameObject("tag").transform.SetParent(go.transform, false);
        return go;
    });

    /// <summary>
    /// Each test calls this before its first Spawn, although LinePool is never handed the manager
    /// directly.
    /// </summary>
    private static PoolManager Pools() => new GameObject("Pools").AddComponent<PoolManager>();

    /// <summary>A plain dynamic crate template and a 10 m belt along +Z at 1 m/s.</summary>
    private static (Template Crate, Conveyor Belt, Transform Spawner) CrateAndBelt()
    {
        var template = new Template("crate", () =>
        {
            var go = new GameObject("crate");
            go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
            go.AddComponent<Rigidbody>();
            go.AddComponent<Element>();
            return go;
        });
        var beltObject = new GameObject("belt");
        // The belt reaches from z = -5 to 5 and its top is at y = 0.1, so a 0.3 crate lying on it
        // has its centre at 0.25.
        beltObject.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 10);
        var belt = beltObject.AddComponent<Conveyor>();
        belt.direction = Vector3.UnitZ;
        belt.speed = 1f;
        return (template, belt, new GameObject("spawner").transform);
    }

    [Fact]
    public void A_piece_handed_out_again_is_the_same_copy_put_back_as_it_was_built()
    {
        using var w = new ProductionWorld();
        var pools = Pools();
        var template = Fry();
        var first = new GameObject("spawner A").transform;
        var second = new GameObject("spawner B").transform;
        second.position = new Vector3(5, 0, 0);

        var go = LinePool.Spawn(template, new Vector3(1, 0, 0), first)!;
        w.Frame();
        var piece = go.GetComponent<ElementCooker>()!;
        var body = piece.GetRigidbody!;
        // The number of times the body has entered the physics world so far, compared with the
        // count after reuse.
        int lives = body.worldEntries;
        // Everything the line does to a piece: cooked, held by a knife, shrunk, parts hidden, a tween running, moving.
        piece.Fry();
        body.velocity = new Vector3(3, 0, 0);
        w.Frame();
        body.isKinematic = true;
        go.transform.localScale = new Vector3(0.2f);
        go.transform.GetChild(0).localPosition = new Vector3(0, 2, 0);
        go.transform.GetChild(1).gameObject.SetActive(false);
        // Ten seconds is far longer than the test, so both tweens are still running when the piece
        // is released.
        go.transform.TweenMove(new Vector3(100, 0, 0), 10f);
        go.transform.GetChild(0).TweenLocalRotate(new Vector3(0, 90, 0), 10f);

        LinePool.Release(go);
        Assert.False(go.activeSelf);
        Assert.Single(pools.poolDictionary[template.id].queue);

        var again = LinePool.Spawn(template, new Vector3(6, 0, 0), second)!;
        Assert.Same(go, again);
        Assert.Empty(pools.poolDictionary[template.id].queue);
        // Two frames give a leftover tween or velocity the chance to move the piece before it is
        // checked.
        w.Frame();
        w.Frame();

        Assert.True(go.activeInHierarchy);
        Assert.Same(second, go.transform.parent);
        // The new parent stands at x = 5, so this also shows that Spawn takes a world position,
        // not a local one.
        Assert.Equal(new Vector3(6, 0, 0), go.transform.position);
        Assert.Equal(Quaternion.Identity, go.transform.rotation);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(new Vector3(0, 0.1f, 0), go.transform.GetChild(0).localPosition);
        Assert.Equal(Quaternion.Identity, go.transform.GetChild(0).localRotation);
        Assert.True(go.transform.GetChild(1).gameObject.activeSelf);
        Assert.Same(Raw, piece.meshFilter!.sharedMesh);
        Assert.False(body.isKinematic);
        Assert.Equal(Vector3.Zero, body.velocity);
        // One more entry means the body left the physics world and came back once, as a new body
        // would.
        Assert.Equal(lives + 1, body.worldEntries);
        // KillTweens returns how many it stopped, so zero proves that none outlived the release.
        Assert.Equal(0, go.transform.KillTweens() + go.transform.GetChild(0).KillTweens());
    }

    [Fact]
    public void A_piece_released_and_handed_out_in_the_same_frame_keeps_no_velocity()
    {
        using var w = new ProductionWorld();
        Pools();
        var template = Fry();
        var spawner = new GameObject("spawner").transform;
        var go = LinePool.Spawn(template, Vector3.Zero, spawner)!;
        var body = go.GetComponent<Rigidbody>()!;
        w.Frame();
        body.velocity = new Vector3(0, 0, 4);
        w.Frame();

        // No frame passes between release and reuse, so the physics world has no step in which to
        // drop the old motion by itself.
        LinePool.Release(go);
        Assert.Same(go, LinePool.Spawn(template, new Vector3(0, 0, -3), spawner));
        w.Frame();

        Assert.Equal(Vector3.Zero, body.velocity);
        // A kept speed of 4 along Z would have carried the piece away from -3 within the frame.
        Assert.Equal(-3f, go.transform.position.Z, 3);
    }

    [Fact]
    public void The_packer_swallows_a_pooled_piece_into_its_pool_and_packages_come_from_a_pool()
    {
        using var w = new ProductionWorld();
        var pools = Pools();
        var fry = Fry();
        var packer = new GameObject("packer").AddComponent<PackagingController>();
        packer.potatoToPack = 2;
        packer.pack = ProductionWorld.Piece<ElementDone>("package");
        var spawner = new GameObject("spawner").transform;

        // Two pieces are just enough to fill one package, as potatoToPack is 2.
        var pieces = new[] { LinePool.Spawn(fry, Vector3.Zero, spawner)!, LinePool.Spawn(fry, Vector3.One, spawner)! };
        w.Frame();
        foreach (var p in pieces) packer.Touched(p);
        // The same piece reported again in that step (a second collider pair) is not counted twice.
        packer.Touched(pieces[1]);

        Assert.Equal(2, pools.poolDictionary[fry.id].queue.Count);
        // The count returned to zero with the finished package; counting the repeated piece would
        // leave it at 1.
        Assert.Equal(0, packer.potatoSlice);
        var package = Assert.Single(packer.GetComponentsInChildren<ElementDone>());
        // A set objectInstance marks the package as one that came from a pool.
        Assert.NotNull(package.objectInstance);
    }

    [Fact]
    public void A_pooled_piece_back_on_a_belt_in_a_new_life_is_a_new_member()
    {
        using var w = new ProductionWorld();
        Pools();
        var (template, belt, spawner) = CrateAndBelt();

        var crate = LinePool.Spawn(template, new Vector3(0, 0.5f, 0), spawner)!;
        var body = crate.GetComponent<Rigidbody>()!;
        // Time for the crate to drop onto the belt and be registered as a member.
        w.Run(0.6f);
        Assert.Contains(body, belt.onBelt);

        // Swallowed while on the belt (no exit comes), then handed out far from it.
        LinePool.Release(crate);
        Assert.Same(crate, LinePool.Spawn(template, new Vector3(20, 5, 0), spawner));
        // After this frame the belt must have let go of the body, even though no exit was reported
        // for its old life.
        w.Frame();
        Assert.DoesNotContain(body, belt.onBelt);

        // Back on the belt: it joins again and leaves with its exit as any fresh body would.
        body.transform.position = new Vector3(0, 0.5f, 0);
        w.Run(0.6f);
        Assert.Contains(body, belt.onBelt);
        // More than half the belt's speed shows that the belt really drives the crate and does not
        // merely list it.
        Assert.True(body.velocity.Z > 0.5f);
        body.transform.position = new Vector3(20, 5, 0);
        w.Run(0.2f);
        Assert.DoesNotContain(body, belt.onBelt);
    }

    [Fact]
    public void A_piece_swallowed_while_its_belt_carries_it_comes_back_as_a_fresh_body()
    {
        using var w = new ProductionWorld();
        Pools();
        var (template, belt, spawner) = CrateAndBelt();

        // Starting near the belt's beginning leaves room: at 1 m/s the crate is still well on the
        // belt after the second that follows.
        var crate = LinePool.Spawn(template, new Vector3(0, 0.5f, -4f), spawner)!;
        var body = crate.GetComponent<Rigidbody>()!;
        w.Run(1f);
        // The crate must be carried at the moment of release, otherwise the case under test never
        // arises.
        Assert.Equal(1, belt.CarriedCount);

        LinePool.Release(crate);
        Assert.Same(crate, LinePool.Spawn(template, new Vector3(0, 0.5f, -4f), spawner));
        // Checked before any frame runs, so gravity has to be back on as soon as Spawn returns.
        Assert.True(body.useGravity);
        w.Run(0.5f);
        // The crate fell from 0.5 and rests around 0.25. Without gravity it would still hang at
        // its spawn height.
        Assert.InRange(crate.transform.position.Y, 0.2f, 0.3f);
        Assert.Contains(body, belt.onBelt);
    }
}
