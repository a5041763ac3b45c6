/*
 * Verifies that a body which leaves the world and returns, or is created after another has left,
 * behaves as if new. The tests switch objects or colliders off and on, or destroy them, between
 * steps run through PhysicsScene. They then look at logged events, body counts, sleep state and
 * positions for anything carried over. The last test measures allocation instead: it parks bodies,
 * brings them back onto moving plates and counts the bytes allocated on the stepping thread.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.Physics;

/// <summary>Bodies switched off and on again (pooled objects) and contacts between two moving bodies.</summary>
public class ReuseTests
{
    [Fact]
    public void Two_moving_bodies_meeting_hear_one_enter_each()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var lower = s.Box("lower", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        var upper = s.Box("upper", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        var lowerLog = lower.AddComponent<ContactLog>();
        var upperLog = upper.AddComponent<ContactLog>();

        s.Seconds(1.5f);

        // Whole strings are compared, so contacts with other objects may be logged without
        // upsetting the counts. The upper box falls 0.75 m and lands after about 0.4 s.
        Assert.Equal(1, upperLog.Events.Count(e => e == "CollisionEnter:lower"));
        Assert.Equal(1, lowerLog.Events.Count(e => e == "CollisionEnter:upper"));
        Assert.Equal(1, lowerLog.Events.Count(e => e == "CollisionEnter:ground"));
    }

    [Fact]
    public void A_body_switched_off_and_on_in_one_frame_enters_the_world_anew()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("gate", Vector3.Zero, new Vector3(2, 2, 2), dynamic: false, trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var piece = s.Box("piece", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        var rb = piece.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        s.Seconds(0.1f);
        Assert.Equal(new[] { "TriggerEnter:piece" }, gateLog.Events);
        // At 0.5 m/s the piece moves 0.05 m in the next 0.1 s and stays well inside the gate,
        // which reaches 1 m from its centre. Its motion therefore cannot cause an exit.
        rb.velocity = new Vector3(0, 0, 0.5f);
        int lives = rb.worldEntries;

        // No step runs between the two calls, so the world must notice the change although the
        // object is active again when the next step begins.
        piece.SetActive(false);
        piece.SetActive(true);
        s.Seconds(0.1f);

        // As a fresh object would: a second enter, no exit, and nothing kept from the old body but what was set.
        Assert.Equal(new[] { "TriggerEnter:piece", "TriggerEnter:piece" }, gateLog.Events);
        Assert.Equal(lives + 1, rb.worldEntries);
        Assert.Equal(2, s.Engine.PhysicsWorld.BodyCount);
    }

    [Fact]
    public void An_object_switched_off_by_a_handler_hears_nothing_more_of_that_step_and_others_do_not_hear_of_it()
    {
        using var s = new PhysicsScene();
        var first = s.Box("first", Vector3.Zero, new Vector3(2, 2, 2), dynamic: false, trigger: true);
        var second = s.Box("second", Vector3.Zero, new Vector3(2, 2, 2), dynamic: false, trigger: true);
        var piece = s.Box("piece", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        piece.GetComponent<Rigidbody>()!.useGravity = false;
        // Both triggers overlap the piece from the same step. The test relies on the handler of
        // first running before that of second, whose enter must then be withheld because the piece
        // is already inactive.
        var swallow = first.AddComponent<Swallow>();
        var secondLog = second.AddComponent<ContactLog>();

        s.Seconds(0.1f);

        Assert.Equal(1, swallow.Swallowed);
        Assert.False(piece.activeSelf);
        Assert.Empty(secondLog.Events);
    }

    private sealed class Swallow : Behaviour
    {
        public int Swallowed;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Swallowed++;
            other.gameObject.SetActive(false);
        }
    }
}

public class ReusedBodyTests
{
    [Fact]
    public void A_body_made_after_another_left_the_world_falls_and_lands_like_a_fresh_one()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var first = s.Box("first", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        s.Seconds(0.2f);
        // Destroyed in mid-air, while it still has a downward speed of about 2 m/s. None of its
        // motion or contacts may show up in the second box, which has to land at its own X and log
        // one enter.
        Snackwick.Engine.Object.Destroy(first);
        s.Seconds(0.1f);
        var second = s.Box("second", new Vector3(2, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        var log = second.AddComponent<ContactLog>();

        s.Seconds(2f);

        Assert.InRange(second.transform.position.Y, 0.2f, 0.3f);
        Assert.InRange(second.transform.position.X, 1.95f, 2.05f);
        Assert.Equal(new[] { "CollisionEnter:ground" }, log.Events);
    }

    [Fact]
    public void A_body_that_slept_on_the_ground_and_is_switched_on_again_in_the_air_falls()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        s.Seconds(3f);
        // Makes sure the case is really set up: without a sleeping body the rest of the test would
        // prove nothing.
        Assert.True(rb.IsSleeping());

        box.SetActive(false);
        s.Seconds(0.5f);
        // The move happens while the object is off, so the body must take the new position when it
        // returns. A sleep state carried over would leave it hanging at y = 3; awake, it falls
        // about 1.2 m in half a second.
        box.transform.position = new Vector3(0, 3, 0);
        box.SetActive(true);
        s.Seconds(0.5f);

        Assert.False(rb.IsSleeping());
        Assert.True(box.transform.position.Y < 2.5f, $"at {box.transform.position}");
    }

    [Fact]
    public void A_static_trigger_switched_off_and_on_again_meets_what_is_inside_anew_and_goes_when_destroyed()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("gate", Vector3.Zero, new Vector3(2, 2, 2), dynamic: false, trigger: true);
        var log = gate.AddComponent<ContactLog>();
        var piece = s.Box("piece", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        piece.GetComponent<Rigidbody>()!.useGravity = false;
        var collider = gate.GetComponent<BoxCollider>()!;
        s.Seconds(0.1f);
        int bodies = s.Engine.PhysicsWorld.BodyCount;

        for (int i = 0; i < 3; i++)
        {
            collider.enabled = false;
            s.Seconds(0.1f);
            Assert.Equal(bodies - 1, s.Engine.PhysicsWorld.BodyCount);
            collider.enabled = true;
            s.Seconds(0.1f);
        }

        // One enter from the start and one for each of the three rounds. Disabling the collider
        // raises no exit, although the piece is still inside.
        Assert.Equal(4, log.Count("TriggerEnter:piece"));
        Assert.Equal(0, log.Count("TriggerExit"));
        Assert.Equal(bodies, s.Engine.PhysicsWorld.BodyCount);
        // The body already leaves the world here, so destroying the gate afterwards must not lower
        // the count a second time.
        collider.enabled = false;
        Snackwick.Engine.Object.Destroy(gate);
        s.Seconds(0.1f);
        Assert.Equal(bodies - 1, s.Engine.PhysicsWorld.BodyCount);
    }
}

/// <summary>What a pooled body costs when it meets another moving body for the first time.</summary>
public class ReusedBodyGarbageTests
{
    // Twelve plates rest apart on the floor, and so do twelve pieces, which are then parked. Dropped onto
    // the plates, the pieces get their parked bodies back: each plate's and piece's first contact with a
    // moving body must find room kept for it. (A piece and its plate make an island of two, which fits the
    // smallest island's room whichever island takes the other in.) The fault shows in every fresh world,
    // so the cleanest of three counts.
    [Fact]
    public void Pieces_on_reused_bodies_landing_on_moving_plates_make_no_garbage()
    {
        var tries = Garbage.CleanestOfThree(_ => Landing());
        Assert.True(tries.Contains(0), string.Join(", ", tries));
        Assert.True(PhysicsWorld.SizesAhead);
    }

    private static long Landing()
    {
        using var s = new PhysicsScene();
        // Overrides the scene's default, under which Collision objects are not reused and would
        // count as garbage.
        s.Engine.PhysicsWorld.reuseCollisionCallbacks = true;
        // The byte counter read below covers the current thread only, so all the work has to stay
        // on it.
        s.Engine.PhysicsWorld.threadCount = 1;
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), dynamic: false);
        var pieces = new List<GameObject>();
        for (int k = 0; k < 12; k++)
        {
            s.Box("plate" + k, new Vector3(-22 + k * 4, 0.25f, -10), new Vector3(1, 0.5f, 1), dynamic: true);
            pieces.Add(s.Box("piece" + k, new Vector3(-22 + k * 4, 0.2f, 10), new Vector3(0.3f, 0.3f, 0.3f), dynamic: true));
        }
        s.Seconds(0.5f);
        // The pieces have rested on the floor by now, so their bodies have been in the world
        // before being parked.
        foreach (var p in pieces) p.SetActive(false);
        s.Seconds(0.1f);

        // Counting starts after building, settling and parking, so only the return of the pieces
        // and their landing is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 12; k++)
        {
            // The plates' tops are at 0.5 and a piece's half height is 0.15, so it drops 0.25 m
            // and comes to rest at 0.65. The 50 steps give it a full second for that.
            pieces[k].transform.position = new Vector3(-22 + k * 4, 0.9f, -10);
            pieces[k].SetActive(true);
        }
        for (int f = 0; f < 50; f++) s.Engine.Step(1f / 50f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Runs after the bytes are taken, so the lambda and the assertions do not count. A piece
        // that missed its plate would lie at 0.15 on the floor, and its zero would mean nothing.
        Assert.All(pieces, p => Assert.True(p.transform.position.Y > 0.5f)); // they landed on the plates
        return bytes;
    }
}
