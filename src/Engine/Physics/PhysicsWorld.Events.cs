using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snackwick.Engine;

public sealed partial class PhysicsWorld
{
    private struct PendingContact
    {
        public Collider A, B;
        public bool Enter;
        public Vector3 Point, Normal, RelativeVelocity;
        public bool HasPoint;
    }

    private readonly List<PendingContact> pendingContacts = new(64);

    // Exits before enters of the same pair, as a pair that ends and begins again in one step would see them.
    private static readonly Comparison<PendingContact> ContactOrder =
        (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B)) is var c && c != 0 ? c : x.Enter.CompareTo(y.Enter);
    private Collision? reused;

    /// <summary>
    /// True (the default): one <see cref="Collision"/> instance is refilled for every delivery, so contact
    /// events allocate nothing; a handler that keeps the object must copy what it needs.
    /// </summary>
    public bool reuseCollisionCallbacks { get; set; } = true;
    // Trigger overlaps seen in the running step, and those of the step before.
    private Dictionary<long, (Collider A, Collider B)> overlaps = new();
    private Dictionary<long, (Collider A, Collider B)> overlapsBefore = new();
    private readonly List<(Collider A, Collider B, bool Enter)> triggerEvents = new(32);
    private readonly object overlapGate = new();
    private static readonly Comparison<(Collider A, Collider B, bool Enter)> ByPair =
        (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B)) is var c && c != 0 ? c : x.Enter.CompareTo(y.Enter);

    private static Collider ColliderOf(RigidBodyShape s) => ((IColliderShape)s).Collider;

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>
    /// Ignored pairs are never tested (the layer matrix already keeps the broad phase from offering pairs
    /// on layers that ignore each other). Called on the step's workers; the ignore table is only written
    /// between steps.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
            return !owner.PairIgnored(a, b);
        }
    }

    /// <summary>Touching pairs with a trigger are recorded for this step and get no contact.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var sa = (IColliderShape)shapeA;
            var sb = (IColliderShape)shapeB;
            if (!sa.Stamp.Trigger && !sb.Stamp.Trigger) return true;
            var a = sa.Collider;
            var b = sb.Collider;
            // Called from the step's worker threads.
            lock (owner.overlapGate) owner.overlaps.TryAdd(PairKey(a, b), (a, b));
            return false;
        }
    }

    /// <summary>Called from the engine world's begin/end events during a step; delivery waits until the step is over.</summary>
    private void QueueContact(Arbiter arbiter, bool enter)
    {
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var a = Find(b1, data.Key.Key1) ?? Find(b1, data.Key.Key2);
        var b = Find(b2, data.Key.Key2) ?? Find(b2, data.Key.Key1);
        if (a is null || b is null) return;
        var pc = new PendingContact { A = a, B = b, Enter = enter };
        if (enter)
        {
            pc.RelativeVelocity = (Vector3)b2.Velocity - (Vector3)b1.Velocity;
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                pc.Point = b1.Position + data.Contact0.RelativePosition1;
                pc.Normal = data.Contact0.Normal;
                pc.HasPoint = true;
            }
            else pc.Point = ((Vector3)b1.Position + (Vector3)b2.Position) * 0.5f;
        }
        pendingContacts.Add(pc);
    }

    private static Collider? Find(JBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case Collider c: return c.shape is not null && c.shape.ShapeId == shapeId ? c : null;
            case Rigidbody rb:
                var list = rb.colliders;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].shape is { } s && s.ShapeId == shapeId) return list[i];
                return null;
            default: return null;
        }
    }

    // An object switched off or destroyed by an earlier handler of the same batch has left the world: what
    // the step found for it is not delivered (a pooled piece swallowed by one station reaches no other).
    private static bool Live(Collider c) => !c.IsDestroyed && c.gameObject.activeInHierarchy;

    /// <summary>A body leaving the world ends its trigger overlaps silently; if it comes back it enters anew.</summary>
    private void ForgetOverlaps(Collider c)
    {
        if (overlapsBefore.Count == 0) return;
        foreach (var kv in overlapsBefore)
            if (kv.Value.A == c || kv.Value.B == c) overlapsBefore.Remove(kv.Key);
    }

    private static bool InWorld(Collider c) => c.shape is not null && c.wanted && !c.IsDestroyed;

    private static bool Awake(Collider c)
    {
        var b = c.owner?.body ?? c.staticBody;
        return b is not null && b.IsActive;
    }

    /// <summary>Compares this step's trigger overlaps with the last step's, then sends contact and trigger events.</summary>
    private void DeliverEvents()
    {
        triggerEvents.Clear();
        foreach (var kv in overlaps)
            if (!overlapsBefore.ContainsKey(kv.Key)) triggerEvents.Add((kv.Value.A, kv.Value.B, true));
        foreach (var kv in overlapsBefore)
        {
            if (overlaps.ContainsKey(kv.Key)) continue;
            var (a, b) = kv.Value;
            // A collider that left the world ends its overlaps silently, as removal ends contacts silently.
            if (!InWorld(a) || !InWorld(b)) continue;
            // Pairs whose bodies all sleep are not tested, yet they still overlap.
            if (!Awake(a) && !Awake(b)) { overlaps[kv.Key] = kv.Value; continue; }
            triggerEvents.Add((a, b, false));
        }
        overlapsBefore.Clear();
        (overlaps, overlapsBefore) = (overlapsBefore, overlaps);
        // The table's order follows which worker saw a pair first; the pairs' ids do not.
        triggerEvents.Sort(ByPair);

        pendingContacts.Sort(ContactOrder);
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var pc = pendingContacts[i];
            // Both moving bodies of a pair report it; the copies sort next to each other.
            if (i > 0 && pendingContacts[i - 1] is var before && before.Enter == pc.Enter && before.A == pc.A && before.B == pc.B) continue;
            if (pc.A.isTrigger || pc.B.isTrigger || !Live(pc.A) || !Live(pc.B)) continue;
            DeliverCollision(pc);
        }
        pendingContacts.Clear();
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (a, b, enter) = triggerEvents[i];
            if (!Live(a) || !Live(b)) continue;
            SendTrigger(a, b, enter);
            if (Live(a) && Live(b)) SendTrigger(b, a, enter);
        }
        triggerEvents.Clear();
    }

    private Collision NewCollision() => reuseCollisionCallbacks ? (reused ??= new Collision()) : new Collision();

    private void DeliverCollision(in PendingContact pc)
    {
        var kind = pc.Enter ? Handler.CollisionEnter : Handler.CollisionExit;
        SendTo(pc.A, kind, NewCollision().Set(pc.B, pc.RelativeVelocity, new ContactPoint(pc.Point, -pc.Normal, pc.A, pc.B), pc.HasPoint), null);
        if (!Live(pc.A) || !Live(pc.B)) return;
        SendTo(pc.B, kind, NewCollision().Set(pc.A, -pc.RelativeVelocity, new ContactPoint(pc.Point, pc.Normal, pc.B, pc.A), pc.HasPoint), null);
    }

    private static void SendTrigger(Collider self, Collider other, bool enter) =>
        SendTo(self, enter ? Handler.TriggerEnter : Handler.TriggerExit, null, other);

    private enum Handler { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    /// <summary>The collider's own object hears it, and so does its body's object when that is another one.</summary>
    private static void SendTo(Collider self, Handler kind, Collision? collision, Collider? other)
    {
        if (self.IsDestroyed) return;
        var go = self.gameObject;
        SendToObject(go, kind, collision, other);
        var rb = self.owner;
        if (rb is not null && !rb.IsDestroyed && rb.gameObject != go) SendToObject(rb.gameObject, kind, collision, other);
    }

    private static void SendToObject(GameObject go, Handler kind, Collision? collision, Collider? other)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.IsDestroyed) return;
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Handler.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case Handler.CollisionExit: b.OnCollisionExit(collision!); break;
                    case Handler.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case Handler.TriggerExit: b.OnTriggerExit(other!); break;
                }
            }
            catch (Exception e) { Engine.Report(b, kind.ToString().Insert(0, "On"), e); }
        }
    }
}
