/*
 * Checks what a BezierPath answers about its length, the point and direction at a distance, and
 * the distance closest to a given point. Distances start at 0 at the first anchor and end at
 * length, and an EndOfPath value decides what lies beyond. Anchors are given in the object's local
 * space, while queries take and return world positions. Each test makes an engine before the path
 * object, and answers on curves are compared within tolerances.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Paths;

public class BezierPathTests
{
    /// <summary>
    /// The anchors lie evenly on the X axis from the origin, so the distance along the path equals
    /// X and expected values can be read off directly.
    /// </summary>
    private static BezierPath Straight(float length, bool closed = false)
    {
        var p = new GameObject("path").AddComponent<BezierPath>();
        p.SetAnchors(new[] { Vector3.Zero, new Vector3(length / 2, 0, 0), new Vector3(length, 0, 0) });
        p.closed = closed;
        return p;
    }

    [Fact]
    public void A_straight_path_has_its_length_and_linear_points()
    {
        using var f = new EngineFixture();
        var p = Straight(10);
        Assert.Equal(10f, p.length, 2);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), p.GetPointAtDistance(4)) < 0.05f);
        Assert.True(Vector3.Distance(Vector3.UnitX, p.GetDirectionAtDistance(4)) < 1e-3f);
        // The point's Y and Z offsets are square to the path, so only its X of 3 counts.
        Assert.Equal(3f, p.GetClosestDistanceAlongPath(new Vector3(3, 2, -1)), 1);
    }

    /// <summary>
    /// On a path of 10, Loop turns 12 into 2 and -1 into 9, Reverse comes back from the end to 10 -
    /// 2 = 8, and Stop holds the distance between 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(EndOfPath.Loop, 12f, 2f)]
    [InlineData(EndOfPath.Loop, -1f, 9f)]
    [InlineData(EndOfPath.Reverse, 12f, 8f)]
    [InlineData(EndOfPath.Stop, 12f, 10f)]
    [InlineData(EndOfPath.Stop, -3f, 0f)]
    public void Distances_beyond_the_ends_follow_the_end_rule(EndOfPath end, float d, float expectedX)
    {
        using var f = new EngineFixture();
        var p = Straight(10);
        Assert.Equal(expectedX, p.GetPointAtDistance(d, end).X, 1);
    }

    [Fact]
    public void Queries_follow_the_object_transform()
    {
        using var f = new EngineFixture();
        var p = Straight(10);
        // The object is moved after the anchors are set, so the queries must use its current
        // transform.
        p.transform.position = new Vector3(0, 0, 5);
        p.transform.rotation = Quat.Euler(0, -90, 0); // local +X now points along world +Z
        // Distance 4 is local (4, 0, 0), which the turn takes to (0, 0, 4) and the move to (0, 0,
        // 9).
        Assert.True(Vector3.Distance(new Vector3(0, 0, 9), p.GetPointAtDistance(4)) < 0.05f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, p.GetDirectionAtDistance(4)) < 1e-3f);
        Assert.Equal(4f, p.GetClosestDistanceAlongPath(new Vector3(1, 0, 9)), 1);
    }

    [Fact]
    public void A_closed_loop_passes_through_every_anchor()
    {
        using var f = new EngineFixture();
        var p = new GameObject("loop").AddComponent<BezierPath>();
        var square = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) };
        p.SetAnchors(square);
        p.closed = true;
        foreach (var a in square)
        {
            // An anchor's distance along a curve is not known beforehand, so it is looked up and
            // then turned back into a point.
            float d = p.GetClosestDistanceAlongPath(a);
            Assert.True(Vector3.Distance(a, p.GetPointAtDistance(d)) < 0.01f);
        }
        // The straight sides add up to 16; the length of the curve is only held to a range around
        // that.
        Assert.InRange(p.length, 12f, 18f);
        // On a closed path, distance 0 and the full length are the same place.
        Assert.True(Vector3.Distance(p.GetPointAtDistance(0), p.GetPointAtDistance(p.length)) < 0.01f);
    }

    [Fact]
    public void Fewer_than_two_anchors_answer_without_failing()
    {
        using var f = new EngineFixture();
        // No anchors are set, so each query has to answer with zero and not index into an empty
        // path.
        var p = new GameObject("empty").AddComponent<BezierPath>();
        Assert.Equal(0f, p.length);
        Assert.Equal(0f, p.GetClosestDistanceAlongPath(Vector3.One));
        Assert.Equal(Vector3.Zero, p.GetPointAtDistance(3));
    }

    [Fact]
    public void The_closest_distance_is_the_closest_point_of_a_winding_path_seen_from_anywhere()
    {
        using var f = new EngineFixture();
        // A path that winds back close to itself, moved, turned and scaled: passing over runs of pieces
        // must never miss the closest one.
        var p = new GameObject("path").AddComponent<BezierPath>();
        p.SetAnchors(new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 0, 3), new Vector3(0.5f, 0, 3.2f), new Vector3(0.3f, 1, 0.4f), new Vector3(5, 0, -2), new Vector3(-3, 0, -1) });
        p.transform.position = new Vector3(2, 1, -3);
        p.transform.rotation = Quat.Euler(0, 35, 10);
        p.transform.localScale = new Vector3(1.3f);
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var rng = new Random(7);
        float length = p.length;
        for (int k = 0; k < 200; k++)
        {
            // Points come from a local box of X -4 to 6, Y -1 to 2 and Z -4 to 4, then go to world
            // space so that they lie around the moved path.
            var q = p.transform.TransformPoint(new Vector3(rng.NextSingle() * 10 - 4, rng.NextSingle() * 3 - 1, rng.NextSingle() * 8 - 4));
            // Stop keeps a result at the very end of the path from wrapping round to its start.
            float found = Vector3.Distance(q, p.GetPointAtDistance(p.GetClosestDistanceAlongPath(q), EndOfPath.Stop));
            float nearest = float.MaxValue;
            // The reference answer is a plain search over 4001 evenly spaced points.
            for (int i = 0; i <= 4000; i++) nearest = MathF.Min(nearest, Vector3.Distance(q, p.GetPointAtDistance(length * i / 4000f, EndOfPath.Stop)));
            // The samples can miss the true closest point, so the path may do better than the
            // search; only being farther away fails.
            Assert.True(found <= nearest + 1e-3f, $"from {q}: found {found}, nearest {nearest}");
        }
    }
}
