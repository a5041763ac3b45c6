/*
 * Keeps two tables, keyed by object identity, that tie engine meshes and textures to their raylib
 * copies. Init must run once the window's graphics context exists, because GetTexture falls back
 * on the white texture made there. BeginFrame advances the frame counter that lookups and Keep
 * stamp into entries, and sweeps out idle ones. TryGetMesh and GetTexture compare the stored
 * version with the engine object's and upload only on a difference. Dispose frees what is left and
 * needs the context still open.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMaterial = Snackwick.Engine.Material;
using EngineTexture = Snackwick.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;
using RlMesh = Raylib_cs.Mesh;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when their version
/// changes. Entries whose engine object has not been drawn for a while are released, so swapped and
/// dropped meshes do not pile up. Main (render) thread only.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Version is the engine version last processed, -1 before the first. Valid is true only while
    /// Mesh holds an uploaded raylib mesh, so it decides whether there is anything to unload.
    /// </summary>
    private sealed class MeshEntry { public RlMesh Mesh; public int Version = -1; public int LastUsed; public bool Valid; }
    /// <summary>
    /// Repeat and Smooth record the wrap and filter last applied to the GPU texture, not what the
    /// engine texture now asks for.
    /// </summary>
    private sealed class TexEntry { public RlTexture Texture; public int Version = -1; public int LastUsed; public bool Repeat; public bool Smooth; }

    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TexEntry> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Weak keys let a reported mesh still be collected, and the record outlives eviction from the
    /// mesh table, so the error is logged once per mesh object.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, object> reportedTooBig = new();
    private int frame;

    public RlTexture White { get; private set; }

    public void Init()
    {
        // The image is only the CPU-side source; once uploaded as a texture it can be unloaded.
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void BeginFrame()
    {
        frame++;
        // Sweeping only every 120th frame means an entry goes after 601 to 720 idle frames,
        // depending on where its last use fell.
        if (frame % 120 != 0) return;
        // Evict what has not been drawn for ten seconds at 60 fps.
        foreach (var kv in meshes.Where(kv => frame - kv.Value.LastUsed > 600).ToList())
        {
            if (kv.Value.Valid) Raylib.UnloadMesh(kv.Value.Mesh);
            meshes.Remove(kv.Key);
        }
        foreach (var kv in textures.Where(kv => frame - kv.Value.LastUsed > 600).ToList())
        {
            Raylib.UnloadTexture(kv.Value.Texture);
            textures.Remove(kv.Key);
        }
    }

    /// <summary>Counts a mesh as used this frame without drawing it (its picture is kept elsewhere).</summary>
    public void Keep(Mesh m)
    {
        // Only refreshes an existing entry: a mesh never looked up, or already evicted, is not
        // uploaded here.
        if (meshes.TryGetValue(m, out var e)) e.LastUsed = frame;
    }

    /// <summary>Counts a texture as used this frame without drawing it.</summary>
    public void Keep(EngineTexture? tex)
    {
        if (tex is not null && textures.TryGetValue(tex, out var e)) e.LastUsed = frame;
    }

    /// <summary>The GPU mesh for <paramref name="m"/>, or false when it cannot be drawn (empty, or more than 65,535 vertices).</summary>
    public bool TryGetMesh(Mesh m, out RlMesh mesh)
    {
        if (!meshes.TryGetValue(m, out var e)) meshes[m] = e = new MeshEntry();
        e.LastUsed = frame;
        if (e.Version != m.version)
        {
            Upload(m, e);
            // Recorded even when Upload rejected the mesh, so an empty or oversized one is not
            // tried again until its version changes.
            e.Version = m.version;
        }
        mesh = e.Mesh;
        return e.Valid;
    }

    private void Upload(Mesh m, MeshEntry e)
    {
        var v = m.vertices;
        var t = m.triangles;
        int n = v.Length;
        if (n == 0 || t.Length < 3) { Release(e); return; }
        // Indices are stored as 16-bit values, which sets this limit.
        if (n > ushort.MaxValue)
        {
            if (!reportedTooBig.TryGetValue(m, out _))
            {
                reportedTooBig.Add(m, new object());
                Debug.LogError($"Mesh '{m.name}' has {n} vertices; the renderer draws meshes of at most 65535");
            }
            Release(e);
            return;
        }
        var normals = m.normals;
        var uv = m.uv;
        // Existing buffers can be overwritten only if both counts match; otherwise they are
        // released and allocated anew.
        bool sameShape = e.Valid && e.Mesh.VertexCount == n && e.Mesh.TriangleCount == t.Length / 3;
        if (!sameShape)
        {
            Release(e);
            e.Mesh = new RlMesh(n, t.Length / 3);
            e.Mesh.AllocVertices();
            e.Mesh.AllocNormals();
            e.Mesh.AllocTexCoords();
            e.Mesh.AllocIndices();
        }
        float* pv = e.Mesh.Vertices, pn = e.Mesh.Normals, pt = e.Mesh.TexCoords;
        for (int i = 0; i < n; i++)
        {
            pv[i * 3] = v[i].X; pv[i * 3 + 1] = v[i].Y; pv[i * 3 + 2] = v[i].Z;
            // Missing normals point straight up and missing texture coordinates become zero, so
            // short arrays are never read past their end.
            var nn = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            pn[i * 3] = nn.X; pn[i * 3 + 1] = nn.Y; pn[i * 3 + 2] = nn.Z;
            var tt = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            pt[i * 2] = tt.X; pt[i * 2 + 1] = tt.Y;
        }
        ushort* pi = e.Mesh.Indices;
        // Leftover indices that form no whole triangle are dropped, and the rest are clamped to
        // existing vertices: with 8 indices and 4 vertices, 6 are written and an index of 9
        // becomes 3.
        for (int i = 0; i < t.Length / 3 * 3; i++) pi[i] = (ushort)Math.Clamp(t[i], 0, n - 1);
        if (sameShape)
        {
            // Sizes are in bytes: 100 vertices take 1200 for positions and 800 for texture
            // coordinates.
            Raylib.UpdateMeshBuffer(e.Mesh, 0, pv, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(e.Mesh, 1, pt, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(e.Mesh, 2, pn, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(e.Mesh, 6, pi, t.Length / 3 * 3 * sizeof(ushort), 0);
        }
        else
        {
            // Uploaded as dynamic because later versions of the same shape rewrite these buffers
            // in place.
            Raylib.UploadMesh(ref e.Mesh, true);
            e.Valid = true;
        }
    }

    private static void Release(MeshEntry e)
    {
        if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        e.Valid = false;
        e.Mesh = default;
    }

    /// <summary>The GPU texture for <paramref name="tex"/>, or the white texture when it is null.</summary>
    public RlTexture GetTexture(EngineTexture? tex)
    {
        if (tex is null) return White;
        if (!textures.TryGetValue(tex, out var e)) textures[tex] = e = new TexEntry();
        e.LastUsed = frame;
        if (e.Version != tex.version || e.Texture.Id == 0)
        {
            var px = tex.pixels;
            // Four bytes per pixel are required, so 2 by 3 needs 24. On a mismatch the version
            // stays unrecorded, and the next call checks again.
            if (px.Length != tex.width * tex.height * 4) return White;
            fixed (byte* p = px)
            {
                if (e.Texture.Id != 0 && e.Texture.Width == tex.width && e.Texture.Height == tex.height)
                    Raylib.UpdateTexture(e.Texture, p);
                else
                {
                    if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                    uint id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
                    e.Texture = new RlTexture { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    // Stored as the opposite of what is wanted, so both checks below fire and set
                    // wrap and filter on the new texture.
                    e.Repeat = !tex.repeat;
                    e.Smooth = !tex.smooth;
                }
            }
            e.Version = tex.version;
        }
        // Checked outside the version test, so switching wrap or filter takes effect without
        // uploading pixels again.
        if (e.Repeat != tex.repeat)
        {
            Raylib.SetTextureWrap(e.Texture, tex.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Repeat = tex.repeat;
        }
        if (e.Smooth != tex.smooth)
        {
            Raylib.SetTextureFilter(e.Texture, tex.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            e.Smooth = tex.smooth;
        }
        return e.Texture;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Release(e);
        meshes.Clear();
        foreach (var e in textures.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        textures.Clear();
        if (White.Id != 0) Raylib.UnloadTexture(White);
        White = default;
    }
}
