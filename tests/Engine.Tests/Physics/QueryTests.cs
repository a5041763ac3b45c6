/*
 * Tests raycasts and sphere overlaps against boxes placed by PhysicsScene. No test takes a step,
 * so the queries themselves must account for objects created, moved to another layer or destroyed
 * since the scene began.
 */
using System.Numerics;
using Snackwick.Engine;
using Xunit;
using PhysicsApi = Snackwick.Engine.Physics;

namespace Snackwick.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The near box's top is at 2.5, which is 2.5 m below the origin of the ray; a limit of exactly
    /// 2.5 counts as a miss. Both boxes are on layer 5, so a mask without that bit finds neither.
    /// </summary>
    [Theory]
    [InlineData(100f, PhysicsApi.DefaultRaycastLayers, true)]
    [InlineData(2.5f, PhysicsApi.DefaultRaycastLayers, false)]
    [InlineData(100f, ~(1 << 5), false)]
    [InlineData(100f, 1 << 5, true)]
    public void Raycast_reports_the_nearest_surface_within_distance_and_mask(float maxDistance, int mask, bool hits)
    {
        using var s = new PhysicsScene();
        var far = s.Box("far", new Vector3(0, 0, 0), Vector3.One, dynamic: false);
        var near = s.Box("near", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        far.layer = near.layer = 5;

        // The direction has length 2, yet the distance below is 2.5 and not 1.25: it is measured
        // in world units, not in multiples of the direction.
        bool got = PhysicsApi.Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), out var hit, maxDistance, mask);

        Assert.Equal(hits, got);
        if (!hits) return;
        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(near.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.InRange(hit.distance, 2.49f, 2.51f);
        Assert.True(Vector3.Distance(new Vector3(0, 2.5f, 0), hit.point) < 0.01f);
        Assert.True(hit.normal.Y > 0.99f);
    }

    [Fact]
    public void Raycast_sees_objects_created_this_frame_and_not_those_destroyed()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", Vector3.Zero, Vector3.One, dynamic: false);
        var ray = new Ray(new Vector3(-5, 0, 0), Vector3.UnitX);
        Assert.True(PhysicsApi.Raycast(ray, out _));
        Object.Destroy(box);
        Assert.False(PhysicsApi.Raycast(ray, out _));
    }

    [Fact]
    public void OverlapSphere_finds_colliders_it_touches_and_skips_masked_layers()
    {
        using var s = new PhysicsScene();
        var a = s.Box("a", new Vector3(1, 0, 0), Vector3.One, dynamic: false);
        var b = s.Box("b", new Vector3(-1.2f, 0, 0), Vector3.One, dynamic: false, trigger: true);
        s.Box("c", new Vector3(5, 0, 0), Vector3.One, dynamic: false);
        b.layer = 3;

        // The nearest faces are 0.5, 0.7 and 4.5 from the centre, so a radius of 0.8 reaches a and
        // b. Box b is a trigger and is found all the same. Sorting keeps the test independent of
        // the result order.
        Assert.Equal(new[] { "a", "b" }, PhysicsApi.OverlapSphere(Vector3.Zero, 0.8f).Select(c => c.name).OrderBy(n => n));
        Assert.Equal(new[] { "a" }, PhysicsApi.OverlapSphere(Vector3.Zero, 0.8f, ~(1 << 3)).Select(c => c.name));
    }
}
