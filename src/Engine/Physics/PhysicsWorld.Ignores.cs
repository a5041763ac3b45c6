using Jitter2.Dynamics;

namespace Snackwick.Engine;

public sealed partial class PhysicsWorld
{
    // Collider pairs that pass through each other (keys as PairKey). Written on the main thread between
    // steps, read by the broad-phase filter on the step's workers.
    private readonly HashSet<long> ignoredPairs = new();
    // Contacts ended because their pair was told to ignore each other; reported with the next step's events.
    private readonly List<PendingContact> endedByIgnore = new();

    /// <summary>
    /// Makes two colliders pass through each other (or collide again), whatever their layers. A pair that
    /// touches when it is told to ignore each other ends its contact: both sides hear the exit with the
    /// next step's events. A collider that leaves the world (switched off, destroyed, or its body switched
    /// off, as a pooled piece going back) forgets the pairs it was in.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || a == b || disposed) return;
        long key = PairKey(a, b);
        if (!ignore)
        {
            if (!ignoredPairs.Remove(key)) return;
            Unlink(a, b);
            Unlink(b, a);
            // The broad phase kept no candidate for the pair: it looks for the shape's pairs again.
            LayerChanged(a);
            return;
        }
        if (!ignoredPairs.Add(key)) return;
        (a.ignoring ??= new List<Collider>(1)).Add(b);
        (b.ignoring ??= new List<Collider>(1)).Add(a);
        Stamp(a);
        Stamp(b);
        EndContact(a, b);
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> keeps the two colliders apart now.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && a.ignoring is { Count: > 0 } && ignoredPairs.Contains(PairKey(a, b));

    private bool PairIgnored(Collider a, Collider b) =>
        a.ignoring is { Count: > 0 } && b.ignoring is { Count: > 0 } && ignoredPairs.Contains(PairKey(a, b));

    // The same from the shapes' stamps: the colliders are read only when both ignore someone.
    private bool PairIgnored(IColliderShape a, IColliderShape b) =>
        a.Stamp.Ignores && b.Stamp.Ignores && PairIgnored(a.Collider, b.Collider);

    private static void Unlink(Collider self, Collider other)
    {
        var list = self.ignoring;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == other) { list.RemoveAt(i); break; }
        Stamp(self);
    }

    /// <summary>The collider left the world: it collides with everything its layers allow when it comes back.</summary>
    private void ForgetIgnores(Collider c)
    {
        var list = c.ignoring;
        if (list is null || list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            ignoredPairs.Remove(PairKey(c, list[i]));
            Unlink(list[i], c);
        }
        list.Clear();
        Stamp(c);
    }

    /// <summary>Takes a touching pair's contact out of the engine world and queues its exit.</summary>
    private void EndContact(Collider a, Collider b)
    {
        if (world is null || a.shape is not { } sa || b.shape is not { } sb) return;
        ulong lo = Math.Min(sa.ShapeId, sb.ShapeId), hi = Math.Max(sa.ShapeId, sb.ShapeId);
        if (!world.GetArbiter(lo, hi, out var arbiter)) return;
        var first = lo == sa.ShapeId ? a : b;
        endedByIgnore.Add(new PendingContact { A = first, B = first == a ? b : a, Enter = false });
        world.Remove(arbiter);
    }
}
