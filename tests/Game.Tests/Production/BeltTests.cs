/*
 * Checks how belts move crates and how the catch floor removes strays, with physics run in a
 * ProductionWorld. A belt can push a crate through simulated contact or, once the crate has
 * settled, carry it with its gravity off; CarriedCount tells the two apart. Carrying must not be
 * noticeable from outside, so several tests run twin belts far apart, one with carrying disabled,
 * and compare crate positions after subtracting the offset. A carried crate becomes an ordinary
 * body again before the belt's end, when something else moves it, or when carrying is switched
 * off. The catch floor shrinks what touches it and destroys it when the shrink completes.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

public class BeltTests
{
    /// <summary>
    /// The deck is 10 long and 0.2 thick around the origin, so its top is at y = 0.1 and its ends
    /// are at z = -5 and 5. The direction is in the belt's local space. Carrying is left at its
    /// default, which the tests below rely on being on.
    /// </summary>
    private static Conveyor Belt(Vector3 direction, float speed)
    {
        var go = new GameObject("belt");
        go.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 10);
        var belt = go.AddComponent<Conveyor>();
        belt.direction = direction;
        belt.speed = speed;
        return belt;
    }

    /// <summary>
    /// A cube with 0.3 sides, so at rest on a straight belt its centre is at 0.1 + 0.15 = 0.25.
    /// </summary>
    private static Rigidbody Crate(Vector3 at)
    {
        var go = new GameObject("crate");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_body_landing_on_a_belt_rides_it_and_leaves_the_list_when_destroyed()
    {
        using var w = new ProductionWorld();
        var belt = Belt(new Vector3(0, 0, -1), 2f);
        belt.transform.rotation = Quat.Euler(0, 90, 0);   // local −Z turns into world −X
        var crate = Crate(new Vector3(0, 0.5f, 0));
        w.Run(0.6f);
        Assert.Contains(crate, belt.onBelt);
        Assert.Equal(new Vector3(-2, 0, 0).X, crate.velocity.X, 1);
        Assert.True(crate.transform.position.X < -0.3f);

        Snackwick.Engine.Object.Destroy(crate.gameObject);
        w.Frame();
        // Two frames give the destruction time to take effect and the belt time to drop the dead
        // body from its list.
        w.Frame();
        Assert.Empty(belt.onBelt);
    }

    [Fact]
    public void A_body_that_falls_off_the_end_is_no_longer_on_the_belt()
    {
        using var w = new ProductionWorld();
        var belt = Belt(Vector3.UnitZ, 4f);
        // Only 1.5 units from the end at speed 4, so the crate is over the edge well within the
        // run and has time to fall below the deck.
        var crate = Crate(new Vector3(0, 0.5f, 3.5f));
        w.Run(1.5f);
        Assert.DoesNotContain(crate, belt.onBelt);
        Assert.True(crate.transform.position.Y < 0);
    }

    /// <summary>Logs the objects that enter its trigger.</summary>
    private sealed class Gate : Behaviour
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.gameObject.name);
    }

    [Fact]
    public void A_body_resting_on_a_belt_is_carried_at_its_own_pace_seen_by_triggers_and_lands_before_the_end()
    {
        using var w = new ProductionWorld();
        // Two belts alike, far apart: the second one simulates every contact.
        var carrying = Belt(Vector3.UnitZ, 2f);
        var plain = Belt(Vector3.UnitZ, 2f);
        plain.transform.position = new Vector3(20, 0, 0);
        plain.carrySettled = false;
        var a = Crate(new Vector3(0, 0.5f, -4.5f));
        var b = Crate(new Vector3(20, 0.5f, -4.5f));
        var gate = new GameObject("gate");
        // The gate spans z from -1.1 to -0.9. The crate's front edge starts at -4.35 and needs
        // 3.25 units at speed 2, about 1.6 s, so it is outside at 1.2 s and has entered by 2.4 s.
        gate.transform.position = new Vector3(0, 0.3f, -1f);
        var zone = gate.AddComponent<BoxCollider>();
        zone.size = new Vector3(2, 0.6f, 0.2f);
        zone.isTrigger = true;
        var gateLog = gate.AddComponent<Gate>();

        w.Run(1.2f);
        // Carrying has to begin before the gate, otherwise the trigger check would only cover a
        // simulated crate.
        Assert.Equal(1, carrying.CarriedCount);
        Assert.Empty(gateLog.Entered);
        w.Run(1.2f);
        Assert.Equal(1, carrying.CarriedCount);
        Assert.Equal(0, plain.CarriedCount);
        Assert.Contains(a, carrying.onBelt);
        Assert.False(a.useGravity);
        // Where it is and how it lies are what the simulated crate shows.
        var pa = a.transform.position;
        var pb = b.transform.position - new Vector3(20, 0, 0);
        Assert.True(Vector3.Distance(pa, pb) < 2e-3f, $"carried {pa}, simulated {pb}");
        // A dot product near 1 means the two rotations practically coincide.
        Assert.True(Quaternion.Dot(a.transform.rotation, b.transform.rotation) > 0.9999f);
        // One entry exactly: a carried crate must still set off the trigger, and must not set it
        // off twice.
        Assert.Equal(new[] { "crate" }, gateLog.Entered);

        // It is back on the belt before the end and drops off it as the simulated one does.
        w.Run(3.6f);
        // From -4.5 to the end at 5 is 9.5 units, about 4.75 s at speed 2, so after 6 s in all
        // both crates have left their belts.
        Assert.Equal(0, carrying.CarriedCount);
        Assert.True(a.useGravity);
        Assert.DoesNotContain(a, carrying.onBelt);
        Assert.True(a.transform.position.Y < 0);
        pa = a.transform.position;
        pb = b.transform.position - new Vector3(20, 0, 0);
        // The tolerance is wider than on the belt, because small differences at the edge grow
        // during the fall.
        Assert.True(Vector3.Distance(pa, pb) < 0.01f, $"carried {pa}, simulated {pb}");
    }

    [Fact]
    public void A_carried_body_that_something_else_moves_is_back_on_the_belt_as_a_body()
    {
        using var w = new ProductionWorld();
        var belt = Belt(Vector3.UnitZ, 1f);
        var crate = Crate(new Vector3(0, 0.5f, -4.5f));
        w.Run(1f);
        Assert.Equal(1, belt.CarriedCount);

        // Lifted by a hand: it falls back onto the belt as a body, settles and is carried again.
        crate.transform.position += new Vector3(0, 0.5f, 0);
        // The belt gets two frames to notice that the crate is no longer where it put it.
        w.Frame();
        w.Frame();
        Assert.Equal(0, belt.CarriedCount);
        Assert.True(crate.useGravity);
        // The lift took the crate from 0.25 to about 0.75, so above 0.6 it has only begun to fall
        // and was not snapped back to the deck.
        Assert.True(crate.transform.position.Y > 0.6f);
        w.Run(1.5f);
        Assert.InRange(crate.transform.position.Y, 0.2f, 0.3f);
        Assert.Equal(1, belt.CarriedCount);

        // A belt told to stop carrying puts what it carries back on it.
        belt.carrySettled = false;
        w.Frame();
        Assert.Equal(0, belt.CarriedCount);
        Assert.True(crate.useGravity);
        w.Run(0.3f);
        Assert.InRange(crate.transform.position.Y, 0.2f, 0.3f);
        // Leaving the carried state must not take the crate off the belt's list, since it still
        // lies there.
        Assert.Contains(crate, belt.onBelt);
    }

    /// <summary>
    /// Builds a belt that runs straight along z and then bends toward positive x. The deck is a
    /// flat child box, and it is the path, not the deck's shape, that gives the direction of
    /// travel.
    /// </summary>
    private static PathConveyor CurvedBelt(Vector3 at, bool carry)
    {
        var go = new GameObject("path belt");
        go.transform.position = at;
        var path = go.AddComponent<BezierPath>();
        path.SetAnchors(new[] { new Vector3(0, 0, -4), new Vector3(0, 0, 0), new Vector3(3, 0, 3), new Vector3(6, 0, 3) });
        var body = go.AddComponent<Rigidbody>();
        // A kinematic body without gravity keeps the deck in place under the crates.
        body.isKinematic = true;
        body.useGravity = false;
        var deck = new GameObject("deck");
        deck.transform.SetParent(go.transform, false);
        // Half the deck's thickness below zero puts its top level with the path. It covers x from
        // -2.5 to 6.5 and z from -4.5 to 4.5, so all four anchors lie over it.
        deck.transform.localPosition = new Vector3(2, -0.1f, 0);
        deck.AddComponent<BoxCollider>().size = new Vector3(9, 0.2f, 9);
        var belt = go.AddComponent<PathConveyor>();
        belt.path = path;
        belt.speed = 1.5f;
        belt.sentradeSpeed = 0.8f;
        belt.carrySettled = carry;
        return belt;
    }

    [Fact]
    public void A_body_carried_along_a_curved_belt_keeps_the_simulated_path()
    {
        using var w = new ProductionWorld();
        var carrying = CurvedBelt(Vector3.Zero, carry: true);
        var plain = CurvedBelt(new Vector3(30, 0, 0), carry: false);
        // The crates start 0.2 beside the centre line, so the sideways pull is compared as well as
        // the forward motion.
        var a = Crate(new Vector3(0.2f, 0.3f, -3.5f));
        var b = Crate(new Vector3(30.2f, 0.3f, -3.5f));
        // With rotation frozen the comparison is of position alone.
        a.freezeRotation = b.freezeRotation = true;

        // Comparing every 0.8 s catches a carried crate that strays in the bend and happens to end
        // up near the right place.
        for (int i = 0; i < 5; i++)
        {
            w.Run(0.8f);
            var pa = a.transform.position;
            var pb = b.transform.position - new Vector3(30, 0, 0);
            Assert.True(Vector3.Distance(pa, pb) < 5e-3f, $"after {0.8f * (i + 1)} s: carried {pa}, simulated {pb}");
        }
        Assert.Equal(1, carrying.CarriedCount);
        Assert.Equal(0, plain.CarriedCount);
        // Without this the test could pass on the straight stretch alone.
        Assert.True(a.transform.position.X > 1f, $"round the bend: {a.transform.position}");
    }

    [Fact]
    public void A_straight_belt_scrolls_its_texture_by_speed_times_time()
    {
        using var w = new ProductionWorld();
        var belt = Belt(Vector3.UnitZ, 2f);
        belt.TrackMat = new Material("belt");
        belt.TrackSpeed = 0.1f;
        w.Run(1f);
        // The offset is TrackSpeed times belt speed times time: 0.1 × 2 × 1 s = 0.2.
        Assert.Equal(0.2f, belt.TrackMat.mainTextureOffset.Y, 3);
    }

    [Fact]
    public void A_path_belt_moves_along_the_curve_and_pulls_toward_its_centre_line()
    {
        using var w = new ProductionWorld();
        var go = new GameObject("path belt");
        var path = go.AddComponent<BezierPath>();
        path.SetAnchors(new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(5, 0, 10) });
        var belt = go.AddComponent<PathConveyor>();
        belt.path = path;
        belt.speed = 2f;
        belt.sentradeSpeed = 0.5f;
        w.Frame();

        var at = new Vector3(0.4f, 0, 1f);
        float d = path.GetClosestDistanceAlongPath(at);
        // Forward speed along the tangent at the nearest point, plus a pull toward that point that
        // grows with the distance from it. For a nearest point straight across at x = 0, the pull
        // is 0.5 × -0.4 = -0.2.
        var expected = 2f * path.GetDirectionAtDistance(d) + 0.5f * (path.GetPointAtDistance(d) - at);
        var v = belt.VelocityAt(at);
        Assert.Equal(expected, v);
        // Checks the signs without using the formula: mostly forward, and back toward the line
        // from the positive x side.
        Assert.True(v.Z > 1.9f && v.X < 0, $"{v}");
    }
}

public class CatchAreaTests
{
    [Fact]
    public void Whatever_lands_on_a_catch_area_shrinks_away_and_is_destroyed()
    {
        using var w = new ProductionWorld();
        var floor = LineParts_Floor();
        var go = new GameObject("stray");
        go.transform.position = new Vector3(0, 1, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        go.AddComponent<Rigidbody>();
        w.Run(0.6f);
        // By now the stray has fallen and is partly shrunk, which shows that it is not removed at
        // the moment of contact.
        Assert.True(go.transform.localScale.X < 1f, $"scale {go.transform.localScale}");
        w.Run(0.6f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, floor.Shrinking);
    }

    [Fact]
    public void A_shrink_cut_short_lets_go_and_later_strays_still_shrink_away()
    {
        using var w = new ProductionWorld();
        var floor = LineParts_Floor();
        var a = Stray();
        var b = Stray();
        // Called directly, so no colliders or falling are needed and both shrinks begin together.
        floor.Touched(a);
        floor.Touched(b);
        Assert.Equal(2, floor.Shrinking);
        Snackwick.Engine.Tweening.TransformTweens.KillTweens(a.transform); // something else took it over
        // The count drops at the kill itself, before any frame, so an interrupted shrink does not
        // stay counted.
        Assert.Equal(1, floor.Shrinking);
        w.Run(0.6f);
        // Only a completed shrink destroys its object; the interrupted one survives while the
        // other runs to its end.
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed);

        floor.Touched(a); // caught again, through the callbacks kept from before
        var c = Stray();
        floor.Touched(c);
        w.Run(0.6f);
        Assert.True(a.IsDestroyed && c.IsDestroyed);
        Assert.Equal(0, floor.Shrinking);
    }

    private static GameObject Stray() => new("stray");

    /// <summary>
    /// The slab is 0.1 thick around the origin, so strays land at y = 0.05.
    /// </summary>
    private static EnvironmentController LineParts_Floor()
    {
        var go = new GameObject("floor");
        go.AddComponent<BoxCollider>().size = new Vector3(10, 0.1f, 10);
        return go.AddComponent<EnvironmentController>();
    }
}
