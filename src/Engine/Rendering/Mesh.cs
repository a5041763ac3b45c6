using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates and an index list, plus optional blend
/// shapes (per-vertex offsets blended by weight). Front faces wind so that the cross product of the
/// first two edges points along the outward normal. Renderers re-upload a mesh when <see cref="version"/>
/// changes; set whole arrays (or call <see cref="MarkModified"/> after editing in place).
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] norms = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] tris = Array.Empty<int>();
    private readonly List<BlendShape> shapes = new();

    public Mesh(string name = "mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>What built this mesh, when it is a procedural primitive.</summary>
    public PrimitiveType? primitiveType { get; internal set; }

    public Vector3[] vertices { get => verts; set { verts = value ?? Array.Empty<Vector3>(); MarkModified(); } }
    public Vector3[] normals { get => norms; set { norms = value ?? Array.Empty<Vector3>(); MarkModified(); } }
    public Vector2[] uv { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); MarkModified(); } }
    public int[] triangles { get => tris; set { tris = value ?? Array.Empty<int>(); MarkModified(); } }

    public int vertexCount => verts.Length;

    /// <summary>Bumped by every change; renderers compare it with what they uploaded.</summary>
    public int version { get; private set; }

    private (Vector3 Center, Vector3 Size) cachedBounds;
    private int boundsVersion = -1;

    /// <summary>Smallest box around the vertices (centre, size), recomputed after changes.</summary>
    public (Vector3 center, Vector3 size) bounds
    {
        get
        {
            if (boundsVersion == version) return cachedBounds;
            boundsVersion = version;
            if (verts.Length == 0) return cachedBounds = (Vector3.Zero, Vector3.Zero);
            var min = verts[0];
            var max = verts[0];
            foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return cachedBounds = ((min + max) * 0.5f, max - min);
        }
    }

    public void MarkModified() => version++;

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>A deep copy (blend shapes included).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            verts = (Vector3[])verts.Clone(),
            norms = (Vector3[])norms.Clone(),
            uvs = (Vector2[])uvs.Clone(),
            tris = (int[])tris.Clone(),
            primitiveType = primitiveType,
        };
        foreach (var s in shapes) m.shapes.Add(s);
        return m;
    }

    // ---- blend shapes ----

    private sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);

    public int blendShapeCount => shapes.Count;

    public string GetBlendShapeName(int index) => shapes[index].Name;

    /// <summary>Index of the named shape, or -1.</summary>
    public int GetBlendShapeIndex(string shapeName) => shapes.FindIndex(s => s.Name == shapeName);

    /// <summary>Adds a shape of per-vertex offsets at full weight (100). Returns its index, or -1 when the sizes do not match.</summary>
    public int AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != verts.Length || (deltaNormals is not null && deltaNormals.Length != verts.Length))
        {
            Debug.LogError($"Blend shape '{shapeName}' has {deltaVertices.Length} offsets but mesh '{name}' has {verts.Length} vertices");
            return -1;
        }
        // Offsets are stored per 100 % so a weight of w blends w/100 of them, whatever the frame weight was.
        float k = frameWeight == 0 ? 1f : 100f / frameWeight;
        shapes.Add(new BlendShape(shapeName, Scale(deltaVertices, k), deltaNormals is null ? null : Scale(deltaNormals, k)));
        MarkModified();
        return shapes.Count - 1;
    }

    /// <summary>Adds a shape that morphs this mesh into <paramref name="target"/> (same vertex count and order). Returns its index, or -1.</summary>
    public int AddBlendShapeTarget(string shapeName, Mesh target)
    {
        if (target.vertexCount != vertexCount)
        {
            Debug.LogError($"Blend shape target '{target.name}' has {target.vertexCount} vertices but mesh '{name}' has {vertexCount}");
            return -1;
        }
        var dv = new Vector3[vertexCount];
        var dn = target.norms.Length == vertexCount && norms.Length == vertexCount ? new Vector3[vertexCount] : null;
        for (int i = 0; i < dv.Length; i++)
        {
            dv[i] = target.verts[i] - verts[i];
            if (dn is not null) dn[i] = target.norms[i] - norms[i];
        }
        return AddBlendShapeFrame(shapeName, 100f, dv, dn);
    }

    /// <summary>Writes this mesh blended by <paramref name="weights"/> (0..100 per shape) into <paramref name="into"/>.</summary>
    internal void Blend(ReadOnlySpan<float> weights, Mesh into)
    {
        var v = (Vector3[])verts.Clone();
        var n = (Vector3[])norms.Clone();
        for (int s = 0; s < shapes.Count && s < weights.Length; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0) continue;
            var shape = shapes[s];
            for (int i = 0; i < v.Length; i++) v[i] += shape.DeltaVertices[i] * w;
            if (shape.DeltaNormals is { } dn && n.Length == v.Length)
                for (int i = 0; i < n.Length; i++) n[i] += dn[i] * w;
        }
        for (int i = 0; i < n.Length; i++) if (n[i].LengthSquared() > 0) n[i] = Vector3.Normalize(n[i]);
        into.verts = v;
        into.norms = n;
        if (!ReferenceEquals(into.uvs, uvs)) into.uvs = uvs;
        if (!ReferenceEquals(into.tris, tris)) into.tris = tris;
        into.MarkModified();
    }

    private static Vector3[] Scale(Vector3[] src, float k)
    {
        var r = new Vector3[src.Length];
        for (int i = 0; i < r.Length; i++) r[i] = src[i] * k;
        return r;
    }
}
