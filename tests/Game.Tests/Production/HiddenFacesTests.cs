using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

/// <summary>Art meshes that leave out faces no camera sees keep every other face as it was, colour included.</summary>
public class HiddenFacesTests
{
    private static void AllVerticesUsed(Mesh m) =>
        Assert.Equal(Enumerable.Range(0, m.vertexCount), m.triangles.Distinct().Order());

    [Fact]
    public void A_ring_sunk_into_a_drum_loses_only_its_inner_faces()
    {
        var art = new ProductionArt();
        var drum = art.Cylinder(0.4f, 0.6f, new Color(1f, 0.8f, 0.1f));
        var ring = art.Torus(0.44f, 0.08f, new Color(1f, 0.9f, 0.5f));
        (Mesh, Matrix4x4)[] parts = { (drum, Matrix4x4.Identity), (ring, ProductionArt.At(0, 0.25f, 0)), (ring, ProductionArt.At(0, -0.2f, 0)) };
        var whole = art.Compound("whole", parts);
        var trimmed = art.Compound("trimmed", ProductionArt.InsideDrum(0.4f, 0.6f, 16), parts);

        var kept = MeshFaces.Triangles(trimmed);
        var all = MeshFaces.Triangles(whole);
        Assert.Subset(all, kept);
        Assert.True(kept.Count < all.Count, "nothing was left out");
        // The drum keeps all its faces; of the rings' eight sides the lower loses the two facing the drum, the
        // upper only one, as the other rises above the lid.
        Assert.Equal(drum.triangles.Length / 3, kept.Count(k => k.Contains(drum.uv[0].ToString())));
        Assert.Equal(all.Count - 3 * 20 * 2, kept.Count);
        AllVerticesUsed(trimmed);
    }

    [Fact]
    public void A_box_without_a_face_keeps_the_other_five()
    {
        var art = new ProductionArt();
        var colour = new Color(0.95f, 0.65f, 0.15f);
        var full = art.Box(new Vector3(0.05f, 0.22f, 0.05f), colour);
        var open = art.BoxWithout(new Vector3(0.05f, 0.22f, 0.05f), colour, -Vector3.UnitY);

        var missing = MeshFaces.Triangles(full).Except(MeshFaces.Triangles(open)).ToList();
        Assert.Equal(10, open.triangles.Length / 3);
        Assert.Subset(MeshFaces.Triangles(full), MeshFaces.Triangles(open));
        Assert.Equal(2, missing.Count);
        Assert.All(open.normals, n => Assert.NotEqual(-Vector3.UnitY, n));
        AllVerticesUsed(open);
    }
}
