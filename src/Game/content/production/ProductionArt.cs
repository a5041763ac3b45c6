using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// The line's look: one palette texture with one texel per colour, and meshes whose texture coordinates
/// all point at one texel, so a mesh carries its colour and every piece of one kind draws with one shared
/// material (one instanced call per mesh). Swapping a mesh (raw → fried, level 0 → 1) swaps the colour too.
/// Made once per level scene build; nothing here is static.
/// </summary>
internal sealed class ProductionArt
{
    private readonly Dictionary<Color, int> index = new();
    private readonly List<Color> colours = new();
    private readonly Dictionary<string, Mesh> meshes = new();
    private Texture2D? palette;

    public ProductionArt()
    {
        Shared = new Material("production palette");
        Glass = new Material(new Color(0.85f, 0.95f, 1f, 0.35f), "glass");
        Invisible = null;
    }

    /// <summary>The palette material every coloured mesh uses.</summary>
    public Material Shared { get; }

    public Material Glass { get; }

    public Material? Invisible { get; }

    /// <summary>A cached mesh of one colour; <paramref name="make"/> runs the first time the key is asked for.</summary>
    public Mesh Mesh(string key, Color colour, Func<Mesh> make)
    {
        var k = key + "#" + colour.ToString();
        if (meshes.TryGetValue(k, out var m)) return m;
        m = make();
        Paint(m, colour);
        m.name = key;
        meshes[k] = m;
        return m;
    }

    public Mesh Box(Vector3 size, Color c) => Mesh($"box{size}", c, () => global::Snackwick.Engine.Mesh.CreateBox(size));

    /// <summary>
    /// A box without the faces whose outward normals are listed: for a part set into another, whose faces there
    /// no camera can see (the vertices go too, so nothing is left to transform).
    /// </summary>
    public Mesh BoxWithout(Vector3 size, Color c, params Vector3[] hidden) =>
        Mesh($"box{size}-{string.Join("", hidden)}", c, () => WithoutFaces(global::Snackwick.Engine.Mesh.CreateBox(size), hidden));

    private static Mesh WithoutFaces(Mesh m, Vector3[] hidden)
    {
        var (v, n, uv, tris) = (m.vertices, m.normals, m.uv, m.triangles);
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var keptV = new List<Vector3>();
        var keptN = new List<Vector3>();
        var keptUv = new List<Vector2>();
        var keptT = new List<int>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            // A box's faces are flat: each vertex carries its face's normal.
            if (Array.Exists(hidden, h => Vector3.Dot(n[tris[t]], h) > 0.999f && Vector3.Dot(n[tris[t + 1]], h) > 0.999f && Vector3.Dot(n[tris[t + 2]], h) > 0.999f))
                continue;
            for (int k = 0; k < 3; k++)
            {
                int i = tris[t + k];
                if (map[i] < 0)
                {
                    map[i] = keptV.Count;
                    keptV.Add(v[i]); keptN.Add(n[i]); keptUv.Add(uv[i]);
                }
                keptT.Add(map[i]);
            }
        }
        return new Mesh(m.name) { vertices = keptV.ToArray(), normals = keptN.ToArray(), uv = keptUv.ToArray(), triangles = keptT.ToArray() };
    }
    /// <summary>
    /// A thin box laid with its back (<paramref name="back"/>, an outward normal) on another's face, as a label:
    /// the back is left out, and once its rim is too thin to see, a compound's coarser levels keep only its front.
    /// </summary>
    public Mesh Plate(Vector3 size, Color c, Vector3 back)
    {
        var m = BoxWithout(size, c, back);
        var rim = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ }
            .Where(n => MathF.Abs(Vector3.Dot(n, back)) < 0.5f).Append(back).ToArray();
        float thickness = MathF.Abs(Vector3.Dot(size, back));
        coarser.TryAdd(m, _ =>
        {
            var front = WithoutFaces(global::Snackwick.Engine.Mesh.CreateBox(size), rim);
            Paint(front, c);
            return (front, thickness);
        });
        return m;
    }

    public Mesh Sphere(float r, Color c) => Ellipsoid(new Vector3(r), c, 12, 8, $"sphere{r}");
    public Mesh Ellipsoid(Vector3 r, Color c) => Ellipsoid(r, c, 12, 8, $"ell{r}");

    /// <summary>An ellipsoid of <paramref name="segments"/> × <paramref name="rings"/>, for small pieces that come in hundreds.</summary>
    public Mesh Ellipsoid(Vector3 r, Color c, int segments, int rings) => Ellipsoid(r, c, segments, rings, $"ell{r}/{segments}x{rings}");

    private Mesh Ellipsoid(Vector3 r, Color c, int segments, int rings, string key) =>
        Round(key, c, f => (global::Snackwick.Engine.Mesh.CreateEllipsoid(r, Around(segments, f), Math.Max(3, Scaled(rings, f))),
            MathF.Max(MathF.Max(r.X, r.Y), r.Z) * MathF.Max(Sag(Around(segments, f)), Sag(2 * Math.Max(3, Scaled(rings, f))))));
    public Mesh Cylinder(float r, float h, Color c) =>
        Round($"cyl{r},{h}", c, f => (global::Snackwick.Engine.Mesh.CreateCylinder(r, h, Around(16, f)), r * Sag(Around(16, f))));
    public Mesh Cone(float r, float h, Color c) =>
        Round($"cone{r},{h}", c, f => (global::Snackwick.Engine.Mesh.CreateCone(r, h, Around(16, f)), r * Sag(Around(16, f))));
    public Mesh Torus(float R, float r, Color c) =>
        Round($"torus{R},{r}", c, f => (global::Snackwick.Engine.Mesh.CreateTorus(R, r, Around(20, f), Around(8, f)),
            MathF.Max((R + r) * Sag(Around(20, f)), r * Sag(Around(8, f)))));
    public Mesh Capsule(float r, float h, Color c) =>
        Round($"cap{r},{h}", c, f => (global::Snackwick.Engine.Mesh.CreateCapsule(r, h, Around(12, f), Math.Max(2, Scaled(4, f))),
            r * MathF.Max(Sag(Around(12, f)), Sag(4 * Math.Max(2, Scaled(4, f))))));

    /// <summary>
    /// How to make a mesh again coarser, for the coarser levels of the compounds built from it: a round one with a
    /// share of its segments, a plate as its front alone; the coarser mesh and its outline's greatest distance from
    /// the true shape.
    /// </summary>
    private readonly Dictionary<Mesh, Func<float, (Mesh Mesh, float Error)>> coarser = new();

    /// <summary>Shares of a round part's segments that a compound's coarser levels use, finest first.</summary>
    internal static readonly float[] LevelShares = { 0.8f, 2f / 3f, 0.5f };

    private Mesh Round(string key, Color c, Func<float, (Mesh Mesh, float Error)> make)
    {
        var m = Mesh(key, c, () => make(1f).Mesh);
        coarser.TryAdd(m, f =>
        {
            var (coarse, error) = make(f);
            Paint(coarse, c);
            return (coarse, error);
        });
        return m;
    }

    private static int Scaled(int n, float share) => (int)MathF.Round(n * share);

    /// <summary>Segments around at a share of <paramref name="n"/>: never fewer than six, nor more than it had.</summary>
    private static int Around(int n, float share) => Math.Min(n, Math.Max(6, Scaled(n, share)));

    /// <summary>How far a regular n-gon's edge midpoints fall inside its circle, per unit of radius.</summary>
    private static float Sag(int n) => 1f - MathF.Cos(MathF.PI / n);

    /// <summary>A mesh of several coloured parts, each placed by its matrix; cached under <paramref name="key"/>.</summary>
    public Mesh Compound(string key, params (Mesh Part, Matrix4x4 Place)[] parts) => Compound(key, null, parts);

    /// <summary>
    /// A compound without the triangles whose three corners all lie inside <paramref name="solid"/>, a convex
    /// part of it (a ring sunk into a drum): such a triangle is wholly inside, where no camera sees it.
    /// </summary>
    public Mesh Compound(string key, Func<Vector3, bool>? solid, params (Mesh Part, Matrix4x4 Place)[] parts)
    {
        if (meshes.TryGetValue(key, out var cached)) return cached;
        var m = Join(key, solid, parts);
        meshes[key] = m;
        // Coarser levels for when it is small on screen: its round parts with fewer segments, its plates as their
        // fronts, its other parts as they are; each level's error is its worst part's, per unit of the whole's bounding radius.
        float radius = m.bounds.size.Length() * 0.5f;
        var levels = new List<(Mesh, float)>();
        int triangles = m.triangles.Length;
        for (int l = 0; l < LevelShares.Length && radius > 0; l++)
        {
            float error = 0;
            bool reduced = false;
            var coarse = new (Mesh, Matrix4x4)[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                var (part, place) = parts[i];
                coarse[i] = parts[i];
                if (!coarser.TryGetValue(part, out var remake)) continue;
                var (less, e) = remake(LevelShares[l]);
                error = MathF.Max(error, e * MaxScale(place));
                if (less.triangles.Length >= part.triangles.Length) continue;
                coarse[i] = (less, place);
                reduced = true;
            }
            if (!reduced) continue;
            var level = Join($"{key} (reduced {l + 1})", solid, coarse);
            if (level.triangles.Length >= triangles) continue;
            triangles = level.triangles.Length;
            levels.Add((level, error / radius));
        }
        if (levels.Count > 0) m.SetCoarserLevels(levels.ToArray());
        return m;
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Mesh Join(string key, Func<Vector3, bool>? solid, (Mesh Part, Matrix4x4 Place)[] parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        foreach (var (part, place) in parts)
        {
            int start = v.Count;
            foreach (var p in part.vertices) v.Add(Vector3.Transform(p, place));
            foreach (var q in part.normals) n.Add(Vector3.Normalize(Vector3.TransformNormal(q, place)));
            uv.AddRange(part.uv);
            var pt = part.triangles;
            for (int i = 0; i < pt.Length; i += 3)
            {
                if (solid is not null && solid(v[start + pt[i]]) && solid(v[start + pt[i + 1]]) && solid(v[start + pt[i + 2]])) continue;
                tri.Add(start + pt[i]); tri.Add(start + pt[i + 1]); tri.Add(start + pt[i + 2]);
            }
        }
        if (solid is not null) DropUnused(v, n, uv, tri);
        return new Mesh(key) { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
    }

    private static void DropUnused(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tri)
    {
        var map = new int[v.Count];
        Array.Fill(map, -1);
        var (kv, kn, kuv) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>());
        for (int i = 0; i < tri.Count; i++)
        {
            int old = tri[i];
            if (map[old] < 0)
            {
                map[old] = kv.Count;
                kv.Add(v[old]); kn.Add(n[old]); kuv.Add(uv[old]);
            }
            tri[i] = map[old];
        }
        v.Clear(); v.AddRange(kv);
        n.Clear(); n.AddRange(kn);
        uv.Clear(); uv.AddRange(kuv);
    }

    /// <summary>
    /// Inside an upright drum of <paramref name="segments"/> sides centred on the origin, with a small margin:
    /// within the circle its flat sides enclose and below its caps.
    /// </summary>
    public static Func<Vector3, bool> InsideDrum(float radius, float height, int segments)
    {
        float inner = radius * MathF.Cos(MathF.PI / segments) - 1e-3f, half = height * 0.5f - 1e-3f;
        return p => p.X * p.X + p.Z * p.Z < inner * inner && MathF.Abs(p.Y) < half;
    }

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 At(Vector3 p, Vector3 eulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(Quat.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(p);

    /// <summary>A new object drawing <paramref name="mesh"/> with the palette, under <paramref name="parent"/> at a local position.</summary>
    public GameObject Part(string name, Mesh mesh, Transform? parent, Vector3 local, Material? material = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? Shared;
        return go;
    }

    /// <summary>A belt texture: dark rubber with light cross bars, tiling along its length.</summary>
    public Material Belt(string name)
    {
        var tex = new Texture2D(4, 8, "belt") { repeat = true, smooth = false };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, y < 2 ? new Color(0.62f, 0.64f, 0.68f) : new Color(0.22f, 0.23f, 0.26f));
        tex.Apply();
        return new Material(name) { mainTexture = tex };
    }

    private void Paint(Mesh m, Color c)
    {
        int i = Slot(c);
        var uv = new Vector2[m.vertexCount];
        Array.Fill(uv, new Vector2((i + 0.5f) / Capacity, 0.5f));
        m.uv = uv;
    }

    private const int Capacity = 64;

    private int Slot(Color c)
    {
        if (index.TryGetValue(c, out int i)) return i;
        if (colours.Count >= Capacity) return 0;
        i = colours.Count;
        colours.Add(c);
        index[c] = i;
        palette ??= new Texture2D(Capacity, 1, "palette") { smooth = false, repeat = false };
        palette.SetPixel(i, 0, c);
        palette.Apply();
        Shared.mainTexture = palette;
        return i;
    }
}
