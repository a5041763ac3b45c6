/*
 * Builds compounds with ProductionArt and checks the coarser levels that come with them. A theory
 * pairs a flat box with each kind of round part and walks the levels from finest to coarsest,
 * comparing each with the one before and with the whole mesh. Two further tests cover compounds
 * that get no level and the plate, whose level is a single face. Faces are compared as sets of
 * strings through MeshFaces.Triangles, so triangle order does not matter but corner order does.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

/// <summary>Compounds of round parts carry coarser levels for when they are small on screen, their flat parts unchanged.</summary>
public class CompoundLevelsTests
{
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f), Wood = new(0.6f, 0.4f, 0.3f);

    public static TheoryData<string> Rounds => new() { "sphere", "capsule", "cylinder", "cone", "torus", "ellipsoid", "plate" };

    /// <summary>
    /// The last arm takes "ellipsoid" and any name without an arm of its own, so a new kind needs
    /// an entry both here and in Rounds.
    /// </summary>
    private static Mesh RoundPart(ProductionArt art, string kind) => kind switch
    {
        "sphere" => art.Sphere(0.24f, Red),
        "capsule" => art.Capsule(0.28f, 1.0f, Red),
        "cylinder" => art.Cylinder(0.26f, 0.12f, Red),
        "cone" => art.Cone(0.27f, 0.35f, Red),
        "torus" => art.Torus(0.22f, 0.05f, Red),
        "plate" => art.Plate(new Vector3(0.12f, 0.1f, 0.01f), Red, Vector3.UnitZ),
        _ => art.Ellipsoid(new Vector3(0.27f, 0.14f, 0.27f), Red),
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Each_level_has_fewer_triangles_keeps_the_flat_parts_and_states_an_error_its_outline_keeps_within(string kind)
    {
        var art = new ProductionArt();
        var box = art.Box(new Vector3(0.4f, 0.1f, 0.3f), Wood);
        var round = RoundPart(art, kind);
        var place = ProductionArt.At(new Vector3(0.1f, 0.5f, 0), new Vector3(0, 0, 90));
        // The box stays at identity so that its faces read the same here as in the box-only
        // compound below, while the round part is moved and turned.
        var whole = art.Compound("whole " + kind, (box, Matrix4x4.Identity), (round, place));
        var levels = whole.coarserLevels.ToArray();

        Assert.NotEmpty(levels);
        // Half the diagonal of the bounds. Level errors are fractions of this length, so
        // multiplying by it gives a distance.
        float radius = whole.bounds.size.Length() * 0.5f;
        var boxTriangles = MeshFaces.Triangles(art.Compound("box alone", (box, Matrix4x4.Identity)));
        int finer = whole.triangles.Length;
        float finerError = 0;
        foreach (var (level, errorPerRadius) in levels)
        {
            Assert.True(level.triangles.Length < finer, $"{level.name}: {level.triangles.Length} not below {finer}");
            Assert.True(errorPerRadius > finerError);
            (finer, finerError) = (level.triangles.Length, errorPerRadius);
            // The first argument is the superset: every box triangle must be found unchanged in
            // the level.
            Assert.Subset(MeshFaces.Triangles(level), boxTriangles);
            Assert.All(level.uv, uv => Assert.Contains(uv, whole.uv));
            // The coarser part's corners lie on the true surface, so its faces fall inside the finer part's box
            // by at most the stated error; and it still reaches the box's faces within that error.
            var (c, size) = (whole.bounds.center, whole.bounds.size);
            var (lc, ls) = (level.bounds.center, level.bounds.size);
            float allowed = errorPerRadius * radius + 1e-5f;
            Assert.True(Vector3.Abs((lc - ls * 0.5f) - (c - size * 0.5f)).Length() <= allowed * 2 && Vector3.Abs((lc + ls * 0.5f) - (c + size * 0.5f)).Length() <= allowed * 2,
                $"{level.name} box {lc}±{ls / 2} against {c}±{size / 2}, allowed {allowed}");
            // The error must also stay below a tenth of the round part's own diagonal, so a level
            // cannot pass by stating a huge error.
            Assert.True(errorPerRadius * radius < 0.1f * round.bounds.size.Length(), $"{level.name}: error {errorPerRadius * radius}");
        }
    }

    [Fact]
    public void A_compound_of_flat_parts_and_one_of_parts_at_their_fewest_segments_get_no_levels()
    {
        var art = new ProductionArt();
        var flat = art.Compound("boxes", (art.Box(Vector3.One, Wood), Matrix4x4.Identity), (art.Box(Vector3.One, Red), ProductionArt.At(0, 1, 0)));
        Assert.Equal(0, flat.coarserLevels.Length);
        // With 6 and 3 segments the ellipsoid has nothing left to drop.
        var potato = art.Compound("quarters", (art.Ellipsoid(new Vector3(0.1f), Red, 6, 3), Matrix4x4.Identity));
        Assert.Equal(0, potato.coarserLevels.Length);
    }

    [Fact]
    public void A_plates_coarser_form_is_its_front_face_alone_with_its_thickness_for_error()
    {
        var art = new ProductionArt();
        var plate = art.Plate(new Vector3(0.12f, 0.1f, 0.02f), Red, Vector3.UnitZ);
        // Ten triangles make five faces, one fewer than a full box.
        Assert.Equal(10, plate.triangles.Length / 3);
        var whole = art.Compound("label", (plate, Matrix4x4.Identity));
        var (front, error) = Assert.Single(whole.coarserLevels.ToArray());
        Assert.Equal(2, front.triangles.Length / 3);
        // The remaining face looks along -Z, opposite to the direction passed to Plate.
        Assert.All(front.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Subset(MeshFaces.Triangles(whole), MeshFaces.Triangles(front));
        Assert.Equal(0.02f, error * whole.bounds.size.Length() * 0.5f, 4);
    }
}
