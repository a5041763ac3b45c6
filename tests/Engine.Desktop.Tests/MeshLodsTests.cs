using System.Numerics;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>Coarser levels for ellipsoids built at their own sizes (the line's small pieces), and only for those still of that shape.</summary>
public sealed class MeshLodsTests
{
    private static Mesh Painted(Vector2 texel)
    {
        var m = Mesh.CreateEllipsoid(new Vector3(0.09f, 0.15f, 0.17f), 8, 5);
        m.uv = Enumerable.Repeat(texel, m.vertexCount).ToArray();
        return m;
    }

    [Theory]
    // radius in pixels, error allowed, whether the six-segment level is taken
    [InlineData(5f, 0.75f, true)]
    [InlineData(8f, 0.75f, false)]
    [InlineData(8f, 1.5f, true)]
    [InlineData(40f, 1.5f, false)]
    public void A_painted_ellipsoid_gets_six_segments_while_their_outline_error_is_within_the_allowance(float pixels, float error, bool coarser)
    {
        var lods = new MeshLods();
        var texel = new Vector2(0.3f, 0.5f);
        var mesh = Painted(texel);
        var pick = lods.Pick(mesh, pixels, error);
        Assert.Equal(coarser, !ReferenceEquals(pick, mesh));
        if (!coarser) return;
        Assert.Equal(6, pick.ellipsoidRecipe!.Value.segments);
        Assert.True(pick.triangles.Length < mesh.triangles.Length);
        // Its corners lie on the same surface, so it fits inside the ellipsoid's box and fills most of it.
        var (full, part) = (2f * mesh.ellipsoidRecipe!.Value.radii, pick.bounds.size);
        Assert.True(part.X <= full.X + 1e-5f && part.Y <= full.Y + 1e-5f && part.Z <= full.Z + 1e-5f && part.X > 0.85f * full.X && part.Z > 0.85f * full.Z, $"{part} within {full}");
        Assert.All(pick.uv, uv => Assert.Equal(texel, uv));
    }

    [Fact]
    public void An_edited_ellipsoid_and_one_with_its_own_coordinates_changed_draw_as_they_are()
    {
        var lods = new MeshLods();
        var moved = Painted(new Vector2(0.3f, 0.5f));
        Assert.NotSame(moved, lods.Pick(moved, 2f));
        var v = moved.vertices;
        v[3] += new Vector3(0, 0.01f, 0);
        moved.vertices = v;
        Assert.Same(moved, lods.Pick(moved, 2f));

        var mapped = Mesh.CreateEllipsoid(new Vector3(0.2f), 12, 8);
        Assert.NotSame(mapped, lods.Pick(mapped, 2f));
        var uv = mapped.uv;
        uv[0] = new Vector2(0.9f, 0.9f);
        mapped.uv = uv;
        Assert.Same(mapped, lods.Pick(mapped, 2f));
    }

    [Theory]
    // radius in pixels → which of (the mesh, level a at 0.01 per pixel of radius, level b at 0.05) is drawn
    [InlineData(200f, 0)]
    [InlineData(74f, 1)]
    [InlineData(15f, 1)]
    [InlineData(14f, 2)]
    public void A_mesh_with_levels_of_its_own_draws_the_coarsest_within_the_allowance_until_it_is_edited(float pixels, int expected)
    {
        var lods = new MeshLods();
        var mesh = Mesh.CreateBox(Vector3.One);
        var (a, b) = (Mesh.CreateBox(Vector3.One), Mesh.CreateBox(Vector3.One));
        mesh.SetCoarserLevels((a, 0.01f), (b, 0.05f));
        Assert.Same(new[] { mesh, a, b }[expected], lods.Pick(mesh, pixels));

        mesh.vertices = mesh.vertices;
        Assert.Equal(0, mesh.coarserLevels.Length);
        Assert.Same(mesh, lods.Pick(mesh, 1f));
        Assert.Throws<ArgumentException>(() => mesh.SetCoarserLevels((b, 0.05f), (a, 0.01f)));
    }
}
