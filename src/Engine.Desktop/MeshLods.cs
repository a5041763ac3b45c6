using System.Numerics;
using System.Runtime.CompilerServices;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Coarser versions of the engine's round primitives for pieces that cover few pixels. A mesh gets them
/// only while its geometry is still exactly the default primitive of its kind (checked once per mesh
/// version), so edited, morphed or custom meshes always draw as they are. Window thread only.
/// </summary>
internal sealed class MeshLods
{
    /// <summary>Most silhouette error, in pixels, a coarser level may add.</summary>
    private const float MaxErrorPixels = 0.75f;

    private sealed class Kind
    {
        public required Mesh Reference;
        /// <summary>Coarser levels, finest first, each with the screen radius (pixels per unit of mesh radius) below which it is used.</summary>
        public required (Mesh Mesh, float BelowPixels)[] Levels;
    }

    private sealed class Seen { public int Version = -1; public Kind? Kind; }

    private readonly Dictionary<PrimitiveType, Kind?> kinds = new();
    private readonly ConditionalWeakTable<Mesh, Seen> seen = new();

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> when its bounding sphere covers <paramref name="radiusPixels"/>
    /// pixels of radius on the target: a coarser level when one is fine enough, else the mesh itself.
    /// </summary>
    public Mesh Pick(Mesh mesh, float radiusPixels)
    {
        if (mesh.primitiveType is null) return mesh;
        var s = seen.GetOrCreateValue(mesh);
        if (s.Version != mesh.version)
        {
            s.Version = mesh.version;
            s.Kind = KindOf(mesh.primitiveType.Value) is { } k && SameGeometry(mesh, k.Reference) ? k : null;
        }
        if (s.Kind is not { } kind) return mesh;
        // Levels run finest to coarsest with falling limits: take the coarsest that still holds.
        Mesh pick = mesh;
        foreach (var (m, below) in kind.Levels)
        {
            if (radiusPixels >= below) break;
            pick = m;
        }
        return pick;
    }

    private Kind? KindOf(PrimitiveType type)
    {
        if (kinds.TryGetValue(type, out var k)) return k;
        k = Build(type);
        kinds[type] = k;
        return k;
    }

    private static Kind? Build(PrimitiveType type)
    {
        // Segment counts of the coarser levels; the default primitives use 20 around (28 for the torus).
        int[] around = type == PrimitiveType.Torus ? new[] { 16, 10 } : new[] { 12, 8 };
        Func<int, Mesh>? make = type switch
        {
            PrimitiveType.Sphere => n => Mesh.CreateSphere(0.5f, n, Math.Max(4, n * 3 / 5)),
            PrimitiveType.Ellipsoid => n => Mesh.CreateEllipsoid(new Vector3(0.5f, 0.3f, 0.4f), n, Math.Max(4, n * 3 / 5)),
            PrimitiveType.Cylinder => n => Mesh.CreateCylinder(0.5f, 2f, n),
            PrimitiveType.Capsule => n => Mesh.CreateCapsule(0.5f, 2f, n, Math.Max(3, n / 3)),
            PrimitiveType.Cone => n => Mesh.CreateCone(0.5f, 1f, n),
            PrimitiveType.Torus => n => Mesh.CreateTorus(0.5f, 0.2f, n, Math.Max(6, n * 3 / 7)),
            _ => null,
        };
        if (make is null) return null;
        var reference = Mesh.CreatePrimitive(type);
        var levels = new (Mesh, float)[around.Length];
        for (int i = 0; i < around.Length; i++)
        {
            var m = make(around[i]);
            // Should the engine's default sizes change, a level no longer fits its primitive: draw it unreduced.
            if (Vector3.Distance(m.bounds.size, reference.bounds.size) > 1e-3f || Vector3.Distance(m.bounds.center, reference.bounds.center) > 1e-3f)
                return null;
            m.name = $"{reference.name} (reduced {around[i]})";
            // A regular n-gon strays from its circle by r·(1 − cos(π/n)) at the edge midpoints.
            float errorPerPixel = 1f - MathF.Cos(MathF.PI / around[i]);
            levels[i] = (m, MaxErrorPixels / errorPerPixel);
        }
        return new Kind { Reference = reference, Levels = levels };
    }

    private static bool SameGeometry(Mesh m, Mesh reference) =>
        m.blendShapeCount == 0
        && m.vertices.AsSpan().SequenceEqual(reference.vertices)
        && m.normals.AsSpan().SequenceEqual(reference.normals)
        && m.uv.AsSpan().SequenceEqual(reference.uv)
        && m.triangles.AsSpan().SequenceEqual(reference.triangles);
}
