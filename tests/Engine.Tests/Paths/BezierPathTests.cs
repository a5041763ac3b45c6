using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Paths;

public class BezierPathTests
{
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
        Assert.Equal(3f, p.GetClosestDistanceAlongPath(new Vector3(3, 2, -1)), 1);
    }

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
        p.transform.position = new Vector3(0, 0, 5);
        p.transform.rotation = Quat.Euler(0, -90, 0); // local +X now points along world +Z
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
            float d = p.GetClosestDistanceAlongPath(a);
            Assert.True(Vector3.Distance(a, p.GetPointAtDistance(d)) < 0.01f);
        }
        Assert.InRange(p.length, 12f, 18f);
        Assert.True(Vector3.Distance(p.GetPointAtDistance(0), p.GetPointAtDistance(p.length)) < 0.01f);
    }

    [Fact]
    public void Fewer_than_two_anchors_answer_without_failing()
    {
        using var f = new EngineFixture();
        var p = new GameObject("empty").AddComponent<BezierPath>();
        Assert.Equal(0f, p.length);
        Assert.Equal(0f, p.GetClosestDistanceAlongPath(Vector3.One));
        Assert.Equal(Vector3.Zero, p.GetPointAtDistance(3));
    }
}
