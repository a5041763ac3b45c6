using System.Numerics;
using System.Runtime.CompilerServices;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Coarser versions of the engine's round primitives for pieces that cover few pixels. A mesh gets them
/// only while its geometry is still exactly the default primitive of its kind, or the ellipsoid it was built
/// as (checked once per mesh version), so edited, morphed or custom meshes draw as they are unless they carry
/// coarser levels of their own (<see cref="Mesh.SetCoarserLevels"/>). Window thread only.
/// </summary>
internal sealed class MeshLods
{
    /// <summary>Most silhouette error, in pixels, a coarser level may add on screen.</summary>
    public const float MaxErrorPixels = 0.75f;

    private sealed class Kind
    {
        public required Mesh Reference;
        /// <summary>Coarser levels, finest first, each with its outline's greatest distance from the true surface per pixel of radius.</summary>
        public required (Mesh Mesh, float ErrorPerPixel)[] Levels;
    }

    private sealed class Seen { public int Version = -1; public Kind? Kind; }

    /// <summary>Coarser levels of ellipsoids built with their own sizes, by radii and segment counts and the one texture coordinate they carry.</summary>
    private readonly Dictionary<(Vector3, int, int, Vector2), Kind?> ellipsoids = new();

    private readonly Dictionary<PrimitiveType, Kind?> kinds = new();
    private readonly ConditionalWeakTable<Mesh, Seen> seen = new();

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> when its bounding sphere covers <paramref name="radiusPixels"/>
    /// pixels of radius on the target: a coarser level when one is fine enough, else the mesh itself.
    /// </summary>
    /// <paramref name="errorPixels"/>: the silhouette error allowed, in pixels of the target.
    public Mesh Pick(Mesh mesh, float radiusPixels, float errorPixels = MaxErrorPixels)
    {
        var own = mesh.coarserLevels;
        if (own.Length > 0)
        {
            Mesh chosen = mesh;
            foreach (var (m, error) in own)
            {
                if (radiusPixels * error >= errorPixels) break;
                chosen = m;
            }
            return chosen;
        }
        if (mesh.primitiveType is null && mesh.ellipsoidRecipe is null) return mesh;
        var s = seen.GetOrCreateValue(mesh);
        if (s.Version != mesh.version)
        {
            s.Version = mesh.version;
            if (mesh.primitiveType is { } type)
                s.Kind = KindOf(type) is { } k && SameGeometry(mesh, k.Reference) ? k : null;
            else
                s.Kind = EllipsoidKind(mesh);
        }
        if (s.Kind is not { } kind) return mesh;
        // Levels run finest to coarsest with growing errors: take the coarsest that still holds.
        Mesh pick = mesh;
        foreach (var (m, error) in kind.Levels)
        {
            if (radiusPixels * error >= errorPixels) break;
            pick = m;
        }
        return pick;
    }

    /// <summary>
    /// Coarser levels for an ellipsoid of its own size: fewer segments around (at least six) and rings in
    /// proportion. Only while the mesh is still the ellipsoid it was built as, with the generated texture
    /// coordinates or one coordinate for every vertex (a palette colour), which the levels then carry too.
    /// </summary>
    private Kind? EllipsoidKind(Mesh mesh)
    {
        var (radii, segments, rings) = mesh.ellipsoidRecipe!.Value;
        var uv = mesh.uv;
        bool oneUv = uv.Length > 0 && uv.AsSpan().IndexOfAnyExcept(uv[0]) < 0;
        var paint = oneUv ? uv[0] : new Vector2(float.NaN);
        var key = (radii, segments, rings, paint);
        if (!ellipsoids.TryGetValue(key, out var kind))
        {
            var reference = Mesh.CreateEllipsoid(radii, segments, rings);
            if (oneUv) reference.uv = Enumerable.Repeat(paint, reference.vertexCount).ToArray();
            var levels = new List<(Mesh, float)>();
            foreach (int around in new[] { Math.Max(6, segments * 2 / 3), Math.Max(6, segments / 2) })
            {
                if (around < 6 || around >= segments || levels.Exists(l => l.Item1.ellipsoidRecipe!.Value.segments == around)) continue;
                var m = Mesh.CreateEllipsoid(radii, around, Math.Max(3, (int)MathF.Round(rings * (float)around / segments)));
                if (oneUv) m.uv = Enumerable.Repeat(paint, m.vertexCount).ToArray();
                m.name = $"{mesh.name} (reduced {around})";
                levels.Add((m, 1f - MathF.Cos(MathF.PI / around)));
            }
            kind = levels.Count == 0 ? null : new Kind { Reference = reference, Levels = levels.ToArray() };
            ellipsoids[key] = kind;
        }
        return kind is not null && SameGeometry(mesh, kind.Reference) ? kind : null;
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
            levels[i] = (m, 1f - MathF.Cos(MathF.PI / around[i]));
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
