using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Snackwick.Engine;

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? rayFilter;
    private int queryMask;
    private readonly List<Collider> overlapResults = new();
    private readonly List<IDynamicTreeProxy> proxies = new();

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c.isTrigger && !queriesHitTriggers) return false;
        return (queryMask & (1 << c.gameObject.layer)) != 0;
    }

    /// <summary>The nearest collider on <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        float len = direction.Length();
        if (disposed || !(len > 1e-12f) || !(maxDistance > 0)) return false;
        Sync();
        if (world is null) return false;
        var dir = direction / len;
        queryMask = layerMask;
        rayFilter ??= Accepts;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, dir, rayFilter, null, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape) return false;
        hit = new RaycastHit
        {
            collider = ColliderOf(shape),
            distance = lambda,
            point = origin + dir * lambda,
            normal = normal,
        };
        return true;
    }

    /// <summary>
    /// Colliders on <paramref name="layerMask"/> that overlap a sphere. The returned list is reused by the
    /// next call; copy it to keep it.
    /// </summary>
    public IReadOnlyList<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers)
    {
        overlapResults.Clear();
        if (disposed || !(radius > 0)) return overlapResults;
        Sync();
        if (world is null) return overlapResults;
        proxies.Clear();
        var sink = new ProxySink(proxies);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector at = center;
        var identity = JQuaternion.Identity;
        queryMask = layerMask;
        foreach (var proxy in sink.Items)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape s) continue;
            var body = s.RigidBody;
            var bodyRot = body.Orientation;
            var bodyPos = body.Position;
            if (NarrowPhase.Overlap(in sphere, in s, in identity, in bodyRot, in at, in bodyPos))
                overlapResults.Add(ColliderOf(s));
        }
        return overlapResults;
    }

    private struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public readonly List<IDynamicTreeProxy> Items = items;
        public readonly void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// For benches and tools: the world's current contact pairs counted by the names and motion types of
    /// their two objects ("fry/Dynamic × main belt/Static"), to see where the narrow phase goes. Allocates.
    /// </summary>
    public Dictionary<string, int> ContactCensus()
    {
        var census = new Dictionary<string, int>();
        if (world is null) return census;
        foreach (var body in world.RigidBodies)
        {
            foreach (var arbiter in body.Contacts)
            {
                if (arbiter.Body1 != body) continue;
                string a = CensusName(arbiter.Body1), b = CensusName(arbiter.Body2);
                var key = string.CompareOrdinal(a, b) < 0 ? a + " × " + b : b + " × " + a;
                census[key] = census.GetValueOrDefault(key) + 1;
            }
        }
        return census;
    }

    /// <summary>
    /// For benches and tools: how many pairs the broad phase keeps as candidates (their boxes near each
    /// other), and of those how many overlap now, are tested by the narrow phase, and are turned away by the
    /// layer matrix, ignored pairs or the bodies' motion types. Allocates.
    /// </summary>
    public (int Candidates, int Slots, int Overlapping, int Tested, int Filtered, Dictionary<string, int> FilteredByName) PairCensus()
    {
        var byName = new Dictionary<string, int>();
        if (world is null) return (0, 0, 0, 0, 0, byName);
        int overlapping = 0, tested = 0, filtered = 0;
        world.DynamicTree.EnumerateOverlaps((pa, pb) =>
        {
            overlapping++;
            if (pa is not RigidBodyShape a || pb is not RigidBodyShape b) return;
            var ca = ColliderOf(a);
            var cb = ColliderOf(b);
            bool pass = LayersCollide(ca.gameObject.layer, cb.gameObject.layer) && !PairIgnored(ca, cb);
            bool moving = a.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic || b.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
            if (pass && moving) { tested++; return; }
            filtered++;
            string x = CensusName(a.RigidBody), y = CensusName(b.RigidBody);
            var key = string.CompareOrdinal(x, y) < 0 ? x + " × " + y : y + " × " + x;
            byName[key] = byName.GetValueOrDefault(key) + 1;
        }, multiThread: false);
        return (world.DynamicTree.HashSetInfo.Count, world.DynamicTree.HashSetInfo.TotalSize, overlapping, tested, filtered, byName);
    }

    private static string CensusName(Jitter2.Dynamics.RigidBody b) => b.Tag switch
    {
        Rigidbody r => r.gameObject.name + "/" + b.MotionType,
        Collider c => c.gameObject.name + "/" + b.MotionType,
        _ => "?",
    };
}
