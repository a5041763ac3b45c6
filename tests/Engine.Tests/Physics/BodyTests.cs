/*
 * Checks how rigid bodies fall, rest, get pushed and report contacts, and how they react when
 * their state, colliders or parents change between steps. Each test builds its own PhysicsScene,
 * places boxes through it and adds ContactLog or TestBelt components to catch the contact
 * handlers. It then runs simulated time at 50 steps a second and compares transforms, velocities
 * and logged events with ranges that follow from the geometry. The ground's top is at y = 0, so a
 * unit box at rest has its centre near 0.5. Disposing the scene at the end of a test disposes its
 * engine.
 */
using System.Numerics;
using Snackwick.Engine;
using Xunit;

namespace Snackwick.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// The box's bottom starts 2.5 m above the floor, so it lands at about sqrt(2 × 9.81 × 2.5) = 7
    /// m/s after 0.7 s and has over 2 s left to settle.
    /// </summary>
    [Fact]
    public void Box_falls_onto_static_box_and_rests_with_one_enter_each_side()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box("box", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        var gLog = ground.AddComponent<ContactLog>();
        var bLog = box.AddComponent<ContactLog>();

        s.Seconds(3);

        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
        Assert.Equal(new[] { "CollisionEnter:ground" }, bLog.Events);
        Assert.Equal(new[] { "CollisionEnter:box" }, gLog.Events);
        // Seen from the box, collider and rigidbody name the other party, and rigidbody is null
        // because the ground has none. The box falls with a negative Y velocity but
        // relativeVelocity.Y is positive, so it is the other's velocity minus the receiver's. The
        // normal points from the ground towards the receiver.
        var hit = bLog.Collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        Assert.Null(hit.rigidbody);
        Assert.True(hit.relativeVelocity.Y > 3f, $"relative velocity {hit.relativeVelocity}");
        Assert.InRange(hit.GetContact(0).point.Y, -0.1f, 0.1f);
        Assert.True(hit.GetContact(0).normal.Y > 0.9f);
        Assert.Same(box.GetComponent<Rigidbody>(), gLog.Collisions[0].rigidbody);
    }

    /// <summary>
    /// The belt's top is at y = 0 and it spans x from -10 to 10, so a piece starting at x = -5
    /// stays on it throughout. Both boxes land in under half a second, which makes the first second
    /// enough for the belt to list them.
    /// </summary>
    [Fact]
    public void Belt_that_sets_velocity_every_frame_carries_a_box_and_lets_a_destroyed_one_go()
    {
        using var s = new PhysicsScene();
        var beltGo = s.Box("belt", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 2), dynamic: false);
        var belt = beltGo.AddComponent<TestBelt>();
        var box = s.Box("piece", new Vector3(-5, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        var other = s.Box("other", new Vector3(-5, 1, 0.6f), new Vector3(0.3f, 0.3f, 0.3f), dynamic: true);

        s.Seconds(1);
        Assert.Equal(2, belt.OnBelt.Count);
        float x0 = box.transform.position.X;
        Object.Destroy(other);
        s.Seconds(2);

        // TestBelt sets 1 m/s along X in each Update, so two seconds carry the piece about 2 m.
        // The lower bound leaves room for friction and solver losses. The piece's half height of
        // 0.25 gives the Y range.
        Assert.InRange(box.transform.position.X - x0, 1.8f, 2.1f);
        Assert.InRange(box.transform.position.Y, 0.2f, 0.3f);
        // The destroyed box leaves the list through the IsDestroyed check in TestBelt.Update, so
        // the belt does not depend on an exit event for it.
        Assert.Single(belt.OnBelt);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        using var s = new PhysicsScene();
        var pusher = s.Box("pusher", new Vector3(-3, 0, 0), Vector3.One, dynamic: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var target = s.Box("target", new Vector3(0, 0, 0), Vector3.One, dynamic: true);
        target.GetComponent<Rigidbody>()!.useGravity = false;
        var log = target.AddComponent<ContactLog>();

        // The pusher moves 0.04 m a step, or 2 m/s, from x = -3 to x = 1. Unit boxes touch when
        // their centres are 1 apart, so contact comes near x = -1, halfway through the loop.
        for (int i = 0; i < 100; i++)
        {
            pusher.transform.position += new Vector3(0.04f, 0, 0);
            s.Engine.Step(1f / 50f);
            // The comparison is exact: a kinematic body takes over the transform's position in the
            // same step, without rounding or lag.
            Assert.Equal(pusher.transform.position, rb.position);
        }

        // A single enter shows that the contact is not dropped and begun again while the target is
        // pushed along. The 0.9 below allows up to 0.1 of overlap between the boxes.
        Assert.Equal(1, log.Count("CollisionEnter:pusher"));
        Assert.True(target.transform.position.X > pusher.transform.position.X + 0.9f, $"target at {target.transform.position}");
        Assert.InRange(pusher.transform.position.Y, -1e-4f, 1e-4f);
    }

    [Fact]
    public void Body_set_kinematic_while_moving_stops_where_it_is()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(3, 0, 0);
        s.Seconds(0.5f);
        Assert.InRange(box.transform.position.X, 1.4f, 1.6f);

        // Turning kinematic discards the 3 m/s the body had, and a velocity set while kinematic is
        // not kept either: it reads back as zero below and the transform stays exactly equal.
        rb.isKinematic = true;
        rb.velocity = new Vector3(5, 0, 0);
        var stopped = box.transform.position;
        s.Seconds(0.5f);

        Assert.Equal(stopped, box.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);

        // Neither the 3 m/s nor the 5 m/s may return with the dynamic state, as they would shift X
        // by 0.6 or 1 m in these 0.2 s. Gravity alone gives a fall of about 0.2 m, well past the
        // 0.05 asked for.
        rb.isKinematic = false;
        rb.useGravity = true;
        s.Seconds(0.2f);
        Assert.True(box.transform.position.Y < -0.05f, "falls again once dynamic");
        Assert.InRange(box.transform.position.X, stopped.X - 1e-3f, stopped.X + 1e-3f);
    }

    [Fact]
    public void Kinematic_MovePosition_reaches_the_target_in_one_step_and_writes_the_transform()
    {
        using var s = new PhysicsScene();
        var go = s.Box("mover", Vector3.Zero, Vector3.One, dynamic: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        // Runs one step so that the body is already in the world as a kinematic one before it is
        // told to move.
        s.Seconds(0.02f);
        rb.MovePosition(new Vector3(0.5f, 0, 0));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        s.Seconds(0.02f);

        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), go.transform.position) < 1e-3f, $"at {go.transform.position}");
        // The absolute value is needed because q and -q describe the same rotation, so a dot
        // product near -1 is a match too.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), go.transform.rotation)) > 0.9999f);
        // Covering 0.5 m in one 0.02 s step amounts to 25 m/s. If that speed outlived the step,
        // the body would drift 2.5 m in this time.
        s.Seconds(0.1f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), go.transform.position) < 1e-3f, "stays after the move");
    }

    [Fact]
    public void Destroyed_static_body_stops_holding_a_box_on_the_next_step()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var log = box.AddComponent<ContactLog>();
        s.Seconds(1);
        float rest = box.transform.position.Y;
        int bodies = s.Engine.PhysicsWorld.BodyCount;

        Object.Destroy(ground);
        // Two steps of free fall move the box about 1 cm at most, so the threshold below is only 1
        // mm. The box must start to fall even if it had come to rest.
        s.Engine.Step(1f / 50f);
        s.Engine.Step(1f / 50f);

        Assert.Equal(bodies - 1, s.Engine.PhysicsWorld.BodyCount);
        Assert.True(box.transform.position.Y < rest - 1e-3f, "the box falls as soon as the ground is gone");
        // Destroying the other party ends the contact silently; the prefix covers an exit from an
        // object of any name.
        Assert.Equal(0, log.Count("CollisionExit"));
    }

    [Theory]
    [InlineData("layer ignore")]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("collider destroyed")]
    public void Box_falls_through_ground_that_does_not_collide(string why)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box("box", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        var log = box.AddComponent<ContactLog>();
        // Each case is applied before the first step, so no contact ever begins and the log must
        // stay empty. The layer rule is set as (8, 9) and read as (9, 8) because it holds in both
        // directions.
        switch (why)
        {
            case "layer ignore":
                box.layer = 8;
                ground.layer = 9;
                Snackwick.Engine.Physics.IgnoreLayerCollision(8, 9);
                Assert.True(Snackwick.Engine.Physics.GetIgnoreLayerCollision(9, 8));
                break;
            case "collider disabled": ground.GetComponent<BoxCollider>()!.enabled = false; break;
            case "object inactive": ground.SetActive(false); break;
            case "collider destroyed": Object.Destroy(ground.GetComponent<BoxCollider>()); break;
        }

        s.Seconds(1.5f);

        // Free fall for 1.5 s covers about 11 m and ends near y = -10, while a box that was held
        // would stand at 0.5.
        Assert.True(box.transform.position.Y < -3f, $"box at {box.transform.position.Y}");
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Colliders_on_child_objects_make_one_compound_body_and_events_reach_both_objects()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var gLog = ground.AddComponent<ContactLog>();
        // The root has a Rigidbody but no collider; its shape comes from the leg, placed 0.5 below
        // it.
        var root = new GameObject("cart");
        root.transform.position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var leg = s.Box("leg", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: false, parent: root.transform);
        leg.transform.position = new Vector3(0, 1.5f, 0);
        var legLog = leg.AddComponent<ContactLog>();

        s.Seconds(2);

        Assert.Same(rb, leg.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The leg's bottom rests on the ground, so the root sits 0.75 above it.
        Assert.InRange(root.transform.position.Y, 0.7f, 0.77f);
        // The contact reaches the leg, which owns the collider, and the root, which owns the body.
        // The ground's log names the leg as the object and the root's Rigidbody as the body.
        Assert.Equal(new[] { "CollisionEnter:ground" }, legLog.Events);
        Assert.Equal(new[] { "CollisionEnter:ground" }, rootLog.Events);
        Assert.Same(leg, gLog.Collisions.Single().gameObject);
        Assert.Same(rb, gLog.Collisions.Single().rigidbody);
    }

    [Theory]
    [InlineData("box size", 0f)]
    [InlineData("box size", -1f)]
    [InlineData("sphere radius", 0f)]
    [InlineData("capsule height", -2f)]
    [InlineData("mass", 0f)]
    public void Non_positive_sizes_are_logged_and_clamped(string what, float value)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("thing");
        switch (what)
        {
            case "box size":
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(1, value, 1);
                Assert.Equal(Collider.MinimumSize, box.size.Y);
                break;
            case "sphere radius":
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = value;
                Assert.Equal(Collider.MinimumSize, sphere.radius);
                break;
            case "capsule height":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.height = value;
                Assert.Equal(Collider.MinimumSize, capsule.height);
                break;
            case "mass":
                var rb = go.AddComponent<Rigidbody>();
                go.AddComponent<SphereCollider>();
                rb.mass = value;
                Assert.True(rb.mass > 0);
                break;
        }

        s.Seconds(0.1f);

        // Exactly one error is expected: the bad value is reported when it is set, and the steps
        // that follow must not report it again. The message has to contain the object's name.
        Assert.Equal(1, s.Engine.Log.Capture.ErrorCount);
        Assert.Contains(s.Engine.Log.Capture.Lines, l => l.Message.Contains("thing"));
    }

    [Fact]
    public void Collider_moved_under_a_body_joins_it_and_leaves_it_again()
    {
        using var s = new PhysicsScene();
        var body = new GameObject("body");
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var part = s.Box("part", new Vector3(0, 0, 0), Vector3.One, dynamic: false);
        s.Seconds(0.04f);
        Assert.Null(part.GetComponent<BoxCollider>()!.attachedRigidbody);

        // Without a Rigidbody the part was static until now. As a child it becomes part of the
        // body and travels with it, about 1 m in one second at 1 m/s.
        part.transform.SetParent(body.transform);
        rb.velocity = new Vector3(1, 0, 0);
        s.Seconds(1);
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.InRange(part.transform.position.X, 0.9f, 1.1f);

        part.transform.SetParent(null);
        s.Seconds(1);
        Assert.Null(part.GetComponent<BoxCollider>()!.attachedRigidbody);
        float leftAt = part.transform.position.X;
        // The downward ray at the part's own X proves that the detached collider is still in the
        // world, at the place its transform gives.
        Assert.True(Snackwick.Engine.Physics.Raycast(new Vector3(leftAt, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(part.GetComponent<BoxCollider>(), hit.collider);
    }
}
