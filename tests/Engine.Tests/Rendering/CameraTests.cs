/*
 * Checks the camera's mapping between world and screen, its view rays, and how cameras are chosen
 * and filtered. The tests fix the screen size first, since the expected pixels follow from it,
 * then place a camera with MakeCamera and compare projected points with values worked out by hand.
 * Screen points have their origin at the bottom left, with Y growing upwards, and carry the view
 * depth in Z. The last test covers Camera.main and layer masks and needs no projection.
 */
using System.Numerics;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, because the rotation depends on where the camera stands.
    /// The tag makes the result a candidate for Camera.main.
    /// </summary>
    private static Camera MakeCamera(Vector3 at, Vector3 lookAt, bool ortho = false)
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.position = at;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        return cam;
    }

    [Fact]
    public void Perspective_projection_puts_the_target_in_the_middle_and_plus_x_on_the_right()
    {
        using var f = new EngineFixture();
        f.Engine.Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0, 5, -10), Vector3.Zero);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        // Z is the distance along the view direction: from (0, 5, -10) to the origin that is √(25
        // + 100), about 11.18.
        Assert.Equal(MathF.Sqrt(125f), centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 480f);

        // Half the vertical field of view reaches the top edge.
        var top = new Vector3(0, 0, 1) * 10f;
        cam.transform.position = Vector3.Zero;
        cam.transform.rotation = Quaternion.Identity;
        // With 30° as half the field of view, the top edge at depth 10 lies 10 · tan 30°, about
        // 5.77, above the axis.
        var edge = top + new Vector3(0, MathF.Tan(30f * Quat.Deg2Rad) * 10f, 0);
        Assert.Equal(960f, cam.WorldToScreenPoint(edge).Y, 2);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0.05f, -0.1f)] // an off-centre view: the picture moves up a tenth, left a twentieth
    [InlineData(true, 0f, 0.08f)]
    public void Screen_points_round_trip_and_rays_pass_through_them(bool ortho, float shiftX, float shiftY)
    {
        using var f = new EngineFixture();
        f.Engine.Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(2, 6, -8), new Vector3(0, 0, 1), ortho);
        cam.orthographicSize = 4;
        var world = new Vector3(1.5f, 0.25f, 2f);
        // Projected before the shift is set, as the baseline. A shift of 0.05 then moves the point
        // 27 pixels left on a 540-pixel width, and -0.1 moves it 96 pixels up on a height of 960.
        var centred = cam.WorldToScreenPoint(world);
        cam.lensShift = new Vector2(shiftX, shiftY);

        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(centred.X - shiftX * 540f, screen.X, 2);
        Assert.Equal(centred.Y - shiftY * 960f, screen.Y, 2);
        // The depth kept in screen.Z is what lets a flat pixel position return to one world point.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toWorld = world - ray.origin;
        // Removing the part of toWorld that runs along the ray leaves the perpendicular offset,
        // whose length is the miss distance. This relies on a direction of unit length.
        var offLine = toWorld - ray.direction * Vector3.Dot(toWorld, ray.direction);
        Assert.True(offLine.Length() < 1e-3f, $"ray misses by {offLine.Length()}");
        if (ortho) Assert.True(Vector3.Distance(ray.direction, cam.transform.forward) < 1e-5f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var f = new EngineFixture();
        f.Engine.Screen.SetSize(500, 1000);
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, ortho: true);
        cam.orthographicSize = 5;
        Assert.Equal(1000f, cam.WorldToScreenPoint(new Vector3(0, 5, 3)).Y, 3);
        // The view is half as wide as it is high, so a half height of 5 gives a half width of 2.5,
        // which lands on the right edge at 500.
        Assert.Equal(500f, cam.WorldToScreenPoint(new Vector3(2.5f, 0, 3)).X, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_the_culling_mask_selects_layers()
    {
        using var f = new EngineFixture();
        var plain = new GameObject("plain").AddComponent<Camera>();
        // Without a tagged camera the plain one still serves as main; it takes over again once the
        // tagged one is disabled.
        plain.depth = -5;
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        Assert.Single(Camera.allCameras);

        // The mask holds one bit per layer, so 1 << 8 draws layer 8 and leaves out layer 0.
        plain.cullingMask = 1 << 8;
        Assert.True(plain.DrawsLayer(8));
        Assert.False(plain.DrawsLayer(0));
    }
}
