/*
 * Checks the geometry of generated meshes and how mesh filters share them. The shape tests work on
 * plain arrays from the Mesh factory methods and need no engine. The sharing test needs one,
 * because the common primitive meshes belong to an engine's render world. It follows a filter from
 * the shared mesh to a private copy and back to a shared one.
 */
using System.Numerics;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The rows come from the enum itself, so a new primitive kind is tested without an edit here.
    /// </summary>
    public static TheoryData<PrimitiveType> Kinds() => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_primitive_has_unit_normals_and_front_faces_winding_outwards(PrimitiveType kind)
    {
        var m = Mesh.CreatePrimitive(kind);
        Assert.True(m.vertexCount > 3);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.True(m.triangles.Length >= 6);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            Assert.InRange(a, 0, m.vertexCount - 1);
            // The cross product of two edges points to the side from which a, b, c wind as the
            // front. A positive dot product with the summed vertex normals means that side faces
            // outwards; a triangle with no area gives 0 and fails too.
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0, $"{kind} triangle {i / 3} winds inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Torus, 1.4f, 0.4f, 1.4f)]
    public void Primitives_have_their_unit_sizes(PrimitiveType kind, float x, float y, float z)
    {
        var (center, size) = Mesh.CreatePrimitive(kind).bounds;
        Assert.True(Vector3.Distance(center, Vector3.Zero) < 1e-3f);
        // The tolerance of 0.02 allows for round shapes built from flat facets, which can fall
        // slightly short of their ideal size.
        Assert.True(Vector3.Distance(size, new Vector3(x, y, z)) < 0.02f, $"{kind} size {size}");
    }

    [Fact]
    public void Sphere_and_ellipsoid_share_a_layout_and_ellipsoid_normals_follow_the_surface()
    {
        var e = Mesh.CreateEllipsoid(new Vector3(2f, 0.5f, 1f));
        Assert.Equal(Mesh.CreateSphere(0.5f).vertexCount, e.vertexCount);
        // On an ellipsoid the normal is the gradient of x²/a² + y²/b² + z²/c².
        for (int i = 0; i < e.vertexCount; i += 7)
        {
            var p = e.vertices[i];
            // The half axes are 2, 0.5 and 1, so the divisors are their squares 4, 0.25 and 1. The
            // gradient's common factor of 2 vanishes when normalized. A dot product above 0.999
            // allows an error of about 2.5°.
            var g = Vector3.Normalize(new Vector3(p.X / 4f, p.Y / 0.25f, p.Z));
            Assert.True(Vector3.Dot(g, e.normals[i]) > 0.999f);
        }
    }

    [Fact]
    public void Shared_primitives_are_one_mesh_per_engine_and_a_filter_copies_on_edit()
    {
        using var f = new EngineFixture();
        var a = Primitive.Create(PrimitiveType.Cube);
        var b = Primitive.Create(PrimitiveType.Cube);
        var fa = a.GetComponent<MeshFilter>()!;
        Assert.Same(fa.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);

        // Reading mesh replaces the filter's sharedMesh with a private copy, so edits cannot reach
        // the other cube.
        var own = fa.mesh!;
        Assert.NotSame(own, b.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Same(own, fa.sharedMesh);
        int v = own.version;
        // Assigning an array counts as a change even when it is the same array, so this is how to
        // announce edits made in place.
        own.vertices = own.vertices;
        Assert.True(own.version > v);

        // Assigning sharedMesh drops the private copy and returns the filter to a mesh held by the
        // engine.
        fa.sharedMesh = f.Engine.RenderHub.World.GetPrimitive(PrimitiveType.Torus);
        Assert.Equal(PrimitiveType.Torus, fa.sharedMesh.primitiveType);
    }
}
