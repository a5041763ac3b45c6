using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

public class BeltTests
{
    private static Conveyor Belt(Vector3 direction, float speed)
    {
        var go = new GameObject("belt");
        go.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 10);
        var belt = go.AddComponent<Conveyor>();
        belt.direction = direction;
        belt.speed = speed;
        return belt;
    }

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
        w.Frame();
        Assert.Empty(belt.onBelt);
    }

    [Fact]
    public void A_body_that_falls_off_the_end_is_no_longer_on_the_belt()
    {
        using var w = new ProductionWorld();
        var belt = Belt(Vector3.UnitZ, 4f);
        var crate = Crate(new Vector3(0, 0.5f, 3.5f));
        w.Run(1.5f);
        Assert.DoesNotContain(crate, belt.onBelt);
        Assert.True(crate.transform.position.Y < 0);
    }

    [Fact]
    public void A_straight_belt_scrolls_its_texture_by_speed_times_time()
    {
        using var w = new ProductionWorld();
        var belt = Belt(Vector3.UnitZ, 2f);
        belt.TrackMat = new Material("belt");
        belt.TrackSpeed = 0.1f;
        w.Run(1f);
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
        var expected = 2f * path.GetDirectionAtDistance(d) + 0.5f * (path.GetPointAtDistance(d) - at);
        var v = belt.VelocityAt(at);
        Assert.Equal(expected, v);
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
        Assert.True(go.transform.localScale.X < 1f, $"scale {go.transform.localScale}");
        w.Run(0.6f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, floor.Shrinking);
    }

    private static EnvironmentController LineParts_Floor()
    {
        var go = new GameObject("floor");
        go.AddComponent<BoxCollider>().size = new Vector3(10, 0.1f, 10);
        return go.AddComponent<EnvironmentController>();
    }
}
