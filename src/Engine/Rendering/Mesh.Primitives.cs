using System.Numerics;

namespace Snackwick.Engine;

public sealed partial class Mesh
{
    /// <summary>A new mesh of one procedural kind with default sizes.</summary>
    public static Mesh CreatePrimitive(PrimitiveType type)
    {
        var m = type switch
        {
            PrimitiveType.Cube => CreateBox(Vector3.One),
            PrimitiveType.Sphere => CreateSphere(0.5f),
            PrimitiveType.Ellipsoid => CreateEllipsoid(new Vector3(0.5f, 0.3f, 0.4f)),
            PrimitiveType.Cylinder => CreateCylinder(0.5f, 2f),
            PrimitiveType.Capsule => CreateCapsule(0.5f, 2f),
            PrimitiveType.Cone => CreateCone(0.5f, 1f),
            PrimitiveType.Plane => CreatePlane(10f, 10f, 10),
            PrimitiveType.Torus => CreateTorus(0.5f, 0.2f),
            PrimitiveType.Quad => CreateQuad(1f, 1f),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        m.primitiveType = type;
        m.name = type.ToString();
        return m;
    }

    /// <summary>A box centred on the origin; each face maps the whole texture.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // (normal, u axis, v axis) per face; u × v points along the normal so winding comes out front-facing.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
            b.Grid(1, 1, (s, t) => ((n + u * (s * 2 - 1) + v * (t * 2 - 1)) * h, n, new Vector2(s, 1 - t)));
        return b.Build("Box");
    }

    public static Mesh CreateSphere(float radius, int segments = 20, int rings = 12) =>
        CreateEllipsoid(new Vector3(radius), segments, rings, "Sphere");

    /// <summary>An ellipsoid with the given radii; same vertex layout as a sphere of equal segments, so the two morph into each other.</summary>
    public static Mesh CreateEllipsoid(Vector3 radii, int segments = 20, int rings = 12, string name = "Ellipsoid")
    {
        var b = new Builder();
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        b.Grid(segments, rings, (s, t) =>
        {
            var d = SphereDir(s, t);
            var p = d * radii;
            var n = Vector3.Normalize(new Vector3(d.X / radii.X, d.Y / radii.Y, d.Z / radii.Z));
            return (p, n, new Vector2(s, 1 - t));
        });
        var m = b.Build(name);
        m.ellipsoidRecipe = (radii, segments, rings);
        return m;
    }

    /// <summary>
    /// The radii and segment counts this mesh was built with by <see cref="CreateEllipsoid"/> (spheres too), so a
    /// renderer can build coarser versions of it; whether the mesh still has that shape is for the reader to check.
    /// </summary>
    public (Vector3 radii, int segments, int rings)? ellipsoidRecipe { get; private set; }

    /// <summary>A cylinder along Y centred on the origin, with caps.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 20)
    {
        var b = new Builder();
        float h = height * 0.5f;
        b.Grid(segments, 1, (s, t) =>
        {
            var d = Ring(s);
            return (d * radius + new Vector3(0, -h + t * height, 0), d, new Vector2(s, 1 - t));
        });
        Cap(b, radius, h, up: true, segments);
        Cap(b, radius, -h, up: false, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along Y: base circle at -height/2, apex at +height/2.</summary>
    public static Mesh CreateCone(float radius, float height, int segments = 20)
    {
        var b = new Builder();
        float h = height * 0.5f;
        float slope = radius / height;
        b.Grid(segments, 1, (s, t) =>
        {
            var d = Ring(s);
            var n = Vector3.Normalize(new Vector3(d.X, slope, d.Z));
            return (d * radius * (1 - t) + new Vector3(0, -h + t * height, 0), n, new Vector2(s, 1 - t));
        });
        Cap(b, radius, -h, up: false, segments);
        return b.Build("Cone");
    }

    /// <summary>A capsule along Y: a cylinder of <paramref name="height"/> overall with hemispherical ends.</summary>
    public static Mesh CreateCapsule(float radius, float height, int segments = 20, int rings = 6)
    {
        var b = new Builder();
        float half = MathF.Max(height * 0.5f - radius, 0f);
        float total = MathF.Max(height, 2 * radius);
        float V(float y) => 1 - (y + total * 0.5f) / total;
        foreach (var top in new[] { false, true })
        {
            float sign = top ? 1 : -1;
            b.Grid(segments, rings, (s, t) =>
            {
                float lat = (top ? t : t - 1) * MathF.PI * 0.5f;
                var d = Ring(s) * MathF.Cos(lat) + Vector3.UnitY * MathF.Sin(lat);
                var p = d * radius + new Vector3(0, sign * half, 0);
                return (p, d, new Vector2(s, V(p.Y)));
            });
        }
        if (half > 0)
            b.Grid(segments, 1, (s, t) =>
            {
                var d = Ring(s);
                var p = d * radius + new Vector3(0, -half + t * 2 * half, 0);
                return (p, d, new Vector2(s, V(p.Y)));
            });
        return b.Build("Capsule");
    }

    /// <summary>A flat square in XZ facing +Y, centred on the origin.</summary>
    public static Mesh CreatePlane(float width, float depth, int divisions = 1)
    {
        var b = new Builder();
        divisions = Math.Max(divisions, 1);
        b.Grid(divisions, divisions, (s, t) => (new Vector3((s - 0.5f) * width, 0, (t - 0.5f) * depth), Vector3.UnitY, new Vector2(s, 1 - t)));
        return b.Build("Plane");
    }

    /// <summary>A flat rectangle in XY facing -Z (towards a camera looking along +Z), for screens and cards.</summary>
    public static Mesh CreateQuad(float width, float height)
    {
        var b = new Builder();
        b.Grid(1, 1, (s, t) => (new Vector3((0.5f - s) * -width, (t - 0.5f) * height, 0), -Vector3.UnitZ, new Vector2(s, 1 - t)));
        return b.Build("Quad");
    }

    /// <summary>A ring in XZ around Y.</summary>
    public static Mesh CreateTorus(float majorRadius, float minorRadius, int segments = 28, int sides = 12)
    {
        var b = new Builder();
        b.Grid(segments, sides, (s, t) =>
        {
            var d = Ring(s);
            float a = t * MathF.Tau;
            var n = d * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
            return (d * majorRadius + n * minorRadius, n, new Vector2(s, t));
        });
        return b.Build("Torus");
    }

    private static Vector3 Ring(float s)
    {
        float a = s * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>Unit direction at longitude s and latitude t (0 = bottom pole, 1 = top pole).</summary>
    private static Vector3 SphereDir(float s, float t)
    {
        float lat = (t - 0.5f) * MathF.PI;
        var r = Ring(s) * MathF.Cos(lat);
        return new Vector3(r.X, MathF.Sin(lat), r.Z);
    }

    private static void Cap(Builder b, float radius, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        b.Grid(segments, 1, (s, t) =>
        {
            var d = Ring(s) * radius * (1 - t);
            return (new Vector3(d.X, y, d.Z), n, new Vector2(0.5f + d.X / (2 * radius), 0.5f - d.Z / (2 * radius)));
        });
    }

    /// <summary>Collects parametric grids; each quad's winding is chosen from its normal, and degenerate triangles (poles, apexes) are dropped.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> p = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> idx = new();

        public void Grid(int nu, int nv, Func<float, float, (Vector3 P, Vector3 N, Vector2 Uv)> at)
        {
            int start = p.Count;
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                {
                    var (pp, nn, tt) = at((float)i / nu, (float)j / nv);
                    p.Add(pp); n.Add(Vector3.Normalize(nn)); uv.Add(tt);
                }
            int row = nu + 1;
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    int a = start + j * row + i, b = a + 1, c = a + row, d = c + 1;
                    Tri(a, b, d);
                    Tri(a, d, c);
                }
        }

        private void Tri(int a, int b, int c)
        {
            var f = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (f.LengthSquared() < 1e-14f) return;
            var avg = n[a] + n[b] + n[c];
            if (Vector3.Dot(f, avg) < 0) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }

        public Mesh Build(string name) => new(name)
        {
            vertices = p.ToArray(),
            normals = n.ToArray(),
            uv = uv.ToArray(),
            triangles = idx.ToArray(),
        };
    }
}
