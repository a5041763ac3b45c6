/*
 * Checks how trigger colliders report overlaps with moving bodies. The tests build a small world
 * through PhysicsScene, attach a ContactLog to the objects of interest, advance simulated time and
 * compare the recorded strings, which join the event kind and the other object's name. A log
 * records only what happens after it is added, so it has to be in place before the first step.
 */
using System.Numerics;
using Snackwick.Engine;
using Xunit;

namespace Snackwick.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Body_passing_through_a_trigger_gets_one_enter_and_one_exit_and_is_not_pushed()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("gate", Vector3.Zero, new Vector3(1, 2, 2), dynamic: false, trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var piece = s.Box("piece", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        var rb = piece.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // At 2 units a second from x = -3, the piece reaches x = 0, the middle of the gate, after
        // 1.5 s and x = 3 after 3 s. The first check therefore sees an enter without an exit, and
        // the second sees both.
        rb.velocity = new Vector3(2, 0, 0);
        var pieceLog = piece.AddComponent<ContactLog>();

        s.Seconds(1.5f);
        Assert.Equal(new[] { "TriggerEnter:piece" }, gateLog.Events);
        Assert.Equal(new[] { "TriggerEnter:gate" }, pieceLog.Events);
        s.Seconds(1.5f);

        Assert.Equal(new[] { "TriggerEnter:piece", "TriggerExit:piece" }, gateLog.Events);
        Assert.Equal(new[] { "TriggerEnter:gate", "TriggerExit:gate" }, pieceLog.Events);
        // An unchanged velocity, together with the final x near 3, shows that the overlap applied
        // no push.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), rb.velocity) < 1e-3f, $"velocity {rb.velocity}");
        Assert.InRange(piece.transform.position.X, 2.9f, 3.1f);
    }

    [Fact]
    public void Body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.Box("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), dynamic: false, trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var piece = s.Box("piece", new Vector3(0, 0.6f, 0), Vector3.One, dynamic: true);

        s.Seconds(4);

        Assert.True(piece.GetComponent<Rigidbody>()!.IsSleeping(), "the piece has come to rest and sleeps");
        // Sleep must not look like leaving: an exit, or a second enter, would make this list
        // longer.
        Assert.Equal(new[] { "TriggerEnter:piece" }, log.Events);
    }

    [Fact]
    public void Trigger_on_a_child_of_a_body_reports_to_the_child_and_the_body_object()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var cart = new GameObject("cart");
        cart.AddComponent<Rigidbody>().isKinematic = true;
        cart.AddComponent<BoxCollider>();
        var cartLog = cart.AddComponent<ContactLog>();
        var basket = s.Box("basket", new Vector3(0, 1, 0), new Vector3(1, 1, 1), dynamic: false, trigger: true, parent: cart.transform);
        var basketLog = basket.AddComponent<ContactLog>();
        var item = s.Box("item", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f), dynamic: true);
        var itemLog = item.AddComponent<ContactLog>();
        // Moving the cart after parenting carries the basket up with it, so the item falls through
        // the basket before it lands on the cart.
        cart.transform.position = new Vector3(0, 0.6f, 0);

        s.Seconds(1);

        Assert.Equal(1, basketLog.Count("TriggerEnter:item"));
        Assert.Equal(1, cartLog.Count("TriggerEnter:item"));
        // The trigger is met first, so entry 0 is the basket's own collider, while its
        // attachedRigidbody leads up to the cart's body.
        Assert.Same(basket.GetComponent<BoxCollider>(), itemLog.Others[0]);
        Assert.Same(cart.GetComponent<Rigidbody>(), itemLog.Others[0].attachedRigidbody);
        Assert.Equal(1, itemLog.Count("CollisionEnter:cart"));
    }

    [Fact]
    public void Trigger_that_grows_with_its_scale_does_not_enter_again()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, Vector3.One, dynamic: false, trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var piece = s.Box("piece", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), dynamic: true);
        piece.GetComponent<Rigidbody>()!.useGravity = false;

        for (int i = 0; i < 20; i++)
        {
            // The scale runs from 1 to 2.9 in 20 steps with the piece inside throughout, so a
            // resized shape must keep its existing overlap.
            zone.transform.localScale = new Vector3(1 + i * 0.1f);
            s.Engine.Step(1f / 50f);
        }

        Assert.Equal(new[] { "TriggerEnter:piece" }, log.Events);
        Assert.Equal(0, s.Engine.Log.Capture.ErrorCount);
    }
}
