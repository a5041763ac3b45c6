/*
 * Exercises the rules that decide whether two colliders meet, each changed while the world is
 * already running. The tests build boxes with PhysicsScene, step until a state is settled, change
 * one rule through the static Physics calls or a property, and step again. Positions show whether
 * a surface held the box, and ContactLog shows which enter and exit events came with the change.
 * The order matters: the change must come after at least one step, or it would only test the
 * starting setup.
 */
using System.Numerics;
using Snackwick.Engine;
using Xunit;

namespace Snackwick.Engine.Tests.Physics;

/// <summary>Which pairs collide: two colliders told to ignore each other, layer rules and triggers changed at run time, gravity switched.</summary>
public sealed class PairRuleTests
{
    [Fact]
    public void Colliders_told_to_ignore_each_other_end_their_contact_and_pass_through_until_told_otherwise()
    {
        using var s = new PhysicsScene();
        // The upper floor fills y from -1 to 0 and the lower one from -5 to -4, so the unit box
        // rests at 0.5 on the first and at -3.5 on the second.
        var upper = s.Box("upper", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var lower = s.Box("lower", new Vector3(0, -4.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var box = s.Box("box", new Vector3(0, 0.6f, 0), Vector3.One, dynamic: true);
        var boxLog = box.AddComponent<ContactLog>();
        var upperLog = upper.AddComponent<ContactLog>();
        var boxCollider = box.GetComponent<BoxCollider>()!;
        var upperCollider = upper.GetComponent<BoxCollider>()!;
        s.Seconds(1);
        Assert.Equal(new[] { "CollisionEnter:upper" }, boxLog.Events);

        // The pair is set in one order and read in the other, as the rule has no direction. One
        // step is enough for both sides to hear the exit.
        Snackwick.Engine.Physics.IgnoreCollision(boxCollider, upperCollider);
        Assert.True(Snackwick.Engine.Physics.GetIgnoreCollision(upperCollider, boxCollider));
        s.Engine.Step(1f / 50f);
        Assert.Equal(new[] { "CollisionEnter:upper", "CollisionExit:upper" }, boxLog.Events);
        Assert.Equal(new[] { "CollisionEnter:box", "CollisionExit:box" }, upperLog.Events);

        s.Seconds(1.5f);
        Assert.InRange(box.transform.position.Y, -3.55f, -3.4f);   // on the lower floor
        Assert.Equal("CollisionEnter:lower", boxLog.Events[^1]);
        // Still enter and exit only: sinking through the ignored floor adds no event.
        Assert.Equal(2, upperLog.Events.Count);

        // Told otherwise, the pair collides again: pulled up through the upper floor, the box stops under it.
        Snackwick.Engine.Physics.IgnoreCollision(boxCollider, upperCollider, false);
        Assert.False(Snackwick.Engine.Physics.GetIgnoreCollision(boxCollider, upperCollider));
        Snackwick.Engine.Physics.IgnoreCollision(boxCollider, lower.GetComponent<BoxCollider>()!);
        var body = box.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        // From -3.5 the box would reach 0.5 in one second at 4 m/s. The upper floor's underside at
        // -1 stops its centre near -1.5 instead, which also gives that floor its third event.
        body.velocity = new Vector3(0, 4, 0);
        s.Seconds(1);
        Assert.True(box.transform.position.Y < -1f, $"box at {box.transform.position.Y}");
        Assert.Equal(3, upperLog.Events.Count);

        // A collider that leaves the world forgets what it ignored.
        box.SetActive(false);
        s.Engine.Step(1f / 50f);
        box.SetActive(true);
        Assert.False(Snackwick.Engine.Physics.GetIgnoreCollision(boxCollider, lower.GetComponent<BoxCollider>()!));
    }

    [Theory]
    [InlineData("matrix")]
    [InlineData("layer")]
    [InlineData("pair")]
    public void Layers_or_a_pair_set_to_collide_while_a_still_body_overlaps_push_it_out(string how)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.layer = 9;
        // Half sunk into the ground, held still: only a fresh look at its pairs can find the ground.
        var box = s.Box("box", new Vector3(0, 0.3f, 0), Vector3.One, dynamic: true);
        box.layer = 8;
        var body = box.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        var pair = (box.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        if (how == "pair") Snackwick.Engine.Physics.IgnoreCollision(pair.Item1, pair.Item2);
        else Snackwick.Engine.Physics.IgnoreLayerCollision(8, 9);
        for (int i = 0; i < 5; i++) s.Engine.Step(1f / 50f);
        // The bottom face is 0.2 below the floor's top, so a colliding pair would have moved the
        // box by now. Equality to four decimals shows that the ignored pair applies no push.
        Assert.Equal(0.3f, box.transform.position.Y, 4);

        // The layer case leaves the rule for 8 and 9 in place and moves the box out from under it.
        // In all three cases nothing touches the body itself, yet it must start to collide.
        if (how == "matrix") Snackwick.Engine.Physics.IgnoreLayerCollision(8, 9, false);
        else if (how == "pair") Snackwick.Engine.Physics.IgnoreCollision(pair.Item1, pair.Item2, false);
        else box.layer = 0;
        s.Seconds(0.5f);
        Assert.True(box.transform.position.Y > 0.4f, $"pushed out of the ground: {box.transform.position.Y}");
    }

    [Fact]
    public void A_floor_made_a_trigger_in_the_world_lets_a_box_fall_through_and_made_solid_again_holds_the_next()
    {
        using var s = new PhysicsScene();
        var floor = s.Ground().GetComponent<BoxCollider>()!;
        s.Engine.Step(1f / 50f); // the floor's shape is in the world as a solid one
        floor.isTrigger = true;
        var box = s.Box("box", new Vector3(0, 1.5f, 0), Vector3.One, dynamic: true);
        var log = box.AddComponent<ContactLog>();
        s.Seconds(1);
        Assert.True(box.transform.position.Y < -1f, $"fell through: {box.transform.position.Y}");
        // Just the first event is compared, because the box falls about 4.9 m in this second and
        // is already below the floor, so an exit may follow. The prefix in the next line covers
        // collision enters and exits.
        Assert.Equal(new[] { "TriggerEnter:ground" }, log.Events.Take(1));
        Assert.Equal(0, log.Count("Collision"));

        floor.isTrigger = false;
        // Placed at x = 3, z = 3, over a part of the floor the first box did not cross.
        var next = s.Box("next", new Vector3(3, 1.5f, 3), Vector3.One, dynamic: true);
        s.Seconds(1);
        Assert.InRange(next.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Gravity_switched_on_a_moving_body_holds_from_the_very_next_step()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 50, 0), Vector3.One, dynamic: true);
        var body = box.GetComponent<Rigidbody>()!;
        // Half a second of fall gives about -4.9 m/s, and the scene has no floor that could change
        // it.
        s.Seconds(0.5f);
        var falling = body.velocity;
        Assert.True(falling.Y < -3f);

        body.useGravity = false;
        s.Engine.Step(1f / 50f);
        s.Engine.Step(1f / 50f);
        Assert.Equal(falling.Y, body.velocity.Y, 3);

        // One step adds 9.81 / 50 = 0.196 m/s downwards. A switch that took effect a step late
        // would leave the speed unchanged and miss the two-decimal match.
        body.useGravity = true;
        s.Engine.Step(1f / 50f);
        Assert.Equal(falling.Y - 9.81f / 50f, body.velocity.Y, 2);
    }
}
