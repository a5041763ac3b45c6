using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMaterial = Snackwick.Engine.Material;
using EngineTexture = Snackwick.Engine.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Snackwick.Engine.Desktop;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// <paramref name="Moving"/>: in the shadow pass, a caster drawn afresh every frame over the cached map of the
    /// still ones; in a camera's pass, an opaque renderer drawn afresh over the still picture.
    /// </summary>
    private readonly record struct BatchKey(Mesh Mesh, EngineMaterial Material, bool Receive, bool OnTop, bool Moving = false);

    private sealed class Batch
    {
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
        /// <summary>This frame: the largest screen radius (pixels) of its pieces, and its place in the gathering order.</summary>
        public float Pixels;
        public int Order;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }
    }

    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<KeyValuePair<BatchKey, Batch>> opaque = new(), transparent = new(), overlay = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly Vector4[] planes = new Vector4[6];
    private readonly MeshLods lods = new();
    private readonly record struct ShadowCaster(Mesh Mesh, int Version, Matrix4x4[] Matrices, int Count);
    private readonly List<ShadowCaster> shadowCache = new();
    private Matrix4x4 shadowCacheVP;
    private bool shadowCacheValid;
    private Vector3 lodEye, lodForward;
    private float lodPixelsPerUnit;
    private bool lodOrthographic;
    private int shadowModeThisFrame;
    /// <summary>
    /// Silhouette error allowed to a caster's coarser level in the shadow map, in texels: soft shadows spread
    /// every edge over some five texels, so twice the screen's allowance does not show; hard ones keep the screen's.
    /// </summary>
    private float shadowLodError = MeshLods.MaxErrorPixels;
    private float shadowTexel;

    /// <summary>
    /// Every camera's picture into the bound framebuffer of size <paramref name="w"/> × <paramref name="h"/>, which
    /// starts black unless the first camera clears or covers all of it itself.
    /// </summary>
    private void DrawScene(int w, int h)
    {
        var world = engine.RenderHub.World;
        cameraOrder.Clear();
        cameraOrder.AddRange(world.Cameras);
        cameraOrder.Sort((a, b) => a.depth.CompareTo(b.depth));
        if (cameraOrder.Count == 0 || cameraOrder[0].clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor))
            Raylib.ClearBackground(RlColor.Black);
        if (cameraOrder.Count == 0) return;
        bool first = true;
        foreach (var cam in cameraOrder)
        {
            DrawCamera(cam, world, w, h, first);
            first = false;
        }
    }

    private void Clear(Camera cam, RenderWorld world, int w, int h, bool first)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox when world.Settings.skybox is { } sky:
                Raylib.ClearBackground(RlConvert.ToRl(sky.color));
                // An opaque gradient goes in behind the opaque meshes once they are drawn, at the far end of
                // the depth range: the pixels they cover fail the depth test instead of being painted twice.
                if (sky.mainTexture is null && OpaqueSky(sky))
                {
                    skyBehind = sky;
                    break;
                }
                long t = SyncDraws ? Mark() : 0;
                DrawSky(sky, w, h);
                if (SyncDraws) Charge("sky", t);
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(RlConvert.ToRl(cam.backgroundColor.WithAlpha(1f)));
                break;
            case CameraClearFlags.Depth when !first:
                if (!depthClearMissing && !RlConvert.TryClearDepth())
                {
                    depthClearMissing = true;
                    Debug.LogWarning("Depth-only clear is unavailable; later cameras draw over the earlier depth");
                }
                break;
        }
    }

    private EngineMaterial? skyBehind;

    private static (RlColor Top, RlColor Mid, RlColor Bottom) SkyColours(EngineMaterial sky) => (
        RlConvert.ToRl(sky.HasProperty(EngineMaterial.SkyTop) ? sky.GetColor(EngineMaterial.SkyTop) : sky.color),
        RlConvert.ToRl(sky.HasProperty(EngineMaterial.SkyHorizon) ? sky.GetColor(EngineMaterial.SkyHorizon) : sky.color),
        RlConvert.ToRl(sky.HasProperty(EngineMaterial.SkyBottom) ? sky.GetColor(EngineMaterial.SkyBottom) : sky.color));

    private static bool OpaqueSky(EngineMaterial sky)
    {
        var (top, mid, bottom) = SkyColours(sky);
        return top.A == 255 && mid.A == 255 && bottom.A == 255;
    }

    /// <summary>
    /// The opaque gradient sky over the pixels no opaque mesh has covered: the same two gradients as
    /// <see cref="DrawSky"/>, in the target's pixels, at depth 0.999999 (in front only of the cleared depth),
    /// writing no depth so transparent meshes and particles still blend over it. The 3D matrices are restored.
    /// </summary>
    private void DrawSkyBehind(EngineMaterial sky, int w, int h, in Matrix4x4 view)
    {
        long t = SyncDraws ? Mark() : 0;
        otherCalls++;
        var (top, mid, bottom) = SkyColours(sky);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Pixels with y down, as raylib's own 2D mode; eye depth z lands at window depth -z.
        Rlgl.MultMatrixf(new Matrix4x4(2f / w, 0, 0, -1, 0, -2f / h, 0, 1, 0, 0, -2, -1, 0, 0, 0, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(gpu.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        const float Far = -0.999999f;
        int half = h / 2;
        void Band(float y0, float y1, RlColor a, RlColor b)
        {
            Rlgl.Color4ub(a.R, a.G, a.B, a.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, y0, Far);
            Rlgl.Color4ub(b.R, b.G, b.B, b.A);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, y1, Far);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(w, y1, Far);
            Rlgl.Color4ub(a.R, a.G, a.B, a.A);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(w, y0, Far);
        }
        Band(0, half, top, mid);
        Band(half, h, mid, bottom);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        if (SyncDraws) Charge("sky", t);
    }

    private void DrawSky(EngineMaterial sky, int w, int h)
    {
        otherCalls++;
        if (sky.mainTexture is { } tex)
        {
            var t = gpu.GetTexture(tex);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RlConvert.ToRl(sky.color));
            return;
        }
        var top = RlConvert.ToRl(sky.HasProperty(EngineMaterial.SkyTop) ? sky.GetColor(EngineMaterial.SkyTop) : sky.color);
        var mid = RlConvert.ToRl(sky.HasProperty(EngineMaterial.SkyHorizon) ? sky.GetColor(EngineMaterial.SkyHorizon) : sky.color);
        var bottom = RlConvert.ToRl(sky.HasProperty(EngineMaterial.SkyBottom) ? sky.GetColor(EngineMaterial.SkyBottom) : sky.color);
        int half = h / 2;
        // An opaque sky replaces what is under it: without blending the software renderer does not read the target back.
        bool opaqueSky = top.A == 255 && mid.A == 255 && bottom.A == 255;
        if (opaqueSky)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawRectangleGradientV(0, 0, w, half, top, mid);
        Raylib.DrawRectangleGradientV(0, half, w, h - half, mid, bottom);
        if (opaqueSky)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>Light, fog and ambient uniforms, and the shadow map; runs before any target is bound because the shadow pass binds its own.</summary>
    private void SetFrameUniforms(RenderWorld world, float aspect)
    {
        var s = world.Settings;
        var light = world.MainLight;
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : light.transform.forward;
        var lc = light is null ? Color.Black : light.color * light.intensity;
        ref var f = ref programs.Frame;
        f.LightDir = Vector3.Normalize(dir);
        f.LightColor = new Vector3(lc.r, lc.g, lc.b);
        f.Ambient = new Vector3(s.ambientLight.r, s.ambientLight.g, s.ambientLight.b);
        f.Fog = !s.fog ? 0 : s.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        f.FogColor = new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b);
        f.FogParams = new Vector3(s.fogStartDistance, s.fogEndDistance, s.fogDensity);
        f.ShadowColor = new Vector3(s.subtractiveShadowColor.r, s.subtractiveShadowColor.g, s.subtractiveShadowColor.b);
        f.ShadowStrength = light?.shadowStrength ?? 0f;

        shadowModeThisFrame = light is null ? 0 : (int)light.shadows;
        if (shadowModeThisFrame > 0 && Camera.main is { } main) DrawShadowMap(world, light!, main, aspect);
        else shadowModeThisFrame = 0;
        f.ShadowTexel = shadowTexel;
        programs.Changed();
    }

    private void DrawShadowMap(RenderWorld world, Light light, Camera main, float aspect)
    {
        int size = Math.Clamp(world.Pipeline.shadowResolution, 128, 4096);
        EnsureShadowTarget(size);
        if (shadowTarget.Id == 0) { shadowModeThisFrame = 0; return; }
        shadowTexel = 1f / size;
        float dist = MathF.Max(world.Pipeline.shadowDistance, 1f);
        // The shadowed square is centred where the main camera looks, half the shadow distance ahead.
        var center = main.transform.position + main.transform.forward * MathF.Min(dist * 0.5f, main.farClipPlane * 0.5f);
        var rot = light.transform.rotation;
        var fwd = Vector3.Normalize(light.transform.forward);
        var eye = center - fwd * dist * 2f;
        var view = RlConvert.View(eye, rot);
        var proj = RlConvert.Orthographic(dist * 0.6f, 1f, 0.1f, dist * 4f);

        // The soft taps reach about three texels around a point; four keep every caster a visible point samples.
        FindShadowReceivers(world, fwd, aspect, 4f * 2f * dist * 0.6f / size);
        SetFrustum(proj * view);
        // Orthographic: a unit of radius covers the same texels at every distance.
        SetLod(eye, fwd, proj.M22 * size * 0.5f, orthographic: true);
        shadowLodError = light.shadows == LightShadows.Soft ? 2f * MeshLods.MaxErrorPixels : MeshLods.MaxErrorPixels;
        ForgetOldCasters();
        var lightVP = proj * view;
        BeginMovingTiles(lightVP, size);
        Gather(main, shadowPass: true);
        programs.Frame.LightVP = lightVP;
        movingCasters.Clear();
        stillCasters.Clear();
        foreach (var kv in opaque) (kv.Key.Moving ? movingCasters : stillCasters).Add(kv);
        bool stillCurrent = StillCastersUnchanged(lightVP);
        // Nothing moving, and the map already holds exactly the still casters: an idle scene pays nothing.
        if (stillCurrent && movingCasters.Count == 0 && shadowMapHoldsStillOnly) return;
        unsafe
        {
            // Never sample the map while writing it.
            litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = gpu.White;
        }
        if (depthCopyMissing)
        {
            // Without a depth copy every caster is drawn each time the map changes.
            RenderCasters(shadowTarget, opaque, proj, view, clear: true);
            stillMapValid = false;
        }
        else if (movingCasters.Count == 0)
        {
            // The still casters straight into the map; the cached copy is left behind (re-made when next needed).
            RenderCasters(shadowTarget, stillCasters, proj, view, clear: true);
            stillMapValid = false;
        }
        else
        {
            EnsureStillTarget(size);
            if (!stillCurrent || !stillMapValid)
            {
                RenderCasters(stillTarget, stillCasters, proj, view, clear: true);
                stillMapValid = true;
                mapOverStill = false;
            }
            // The map starts as the still casters' depth and only the moving ones are drawn over it.
            long tc = SyncDraws ? Mark() : 0;
            bool copied = CopyStillTiles(size);
            if (SyncDraws) Charge("shadow: copy of the still casters", tc);
            if (copied)
                RenderCasters(shadowTarget, movingCasters, proj, view, clear: false);
            else
            {
                depthCopyMissing = true;
                Debug.LogWarning("Depth copy between framebuffers is unavailable; every shadow caster is drawn each frame");
                RenderCasters(shadowTarget, opaque, proj, view, clear: true);
            }
        }
        shadowMapHoldsStillOnly = movingCasters.Count == 0;
        // The map is now the still map with this frame's moving tiles drawn over, or something else.
        mapOverStill = movingCasters.Count > 0 && !depthCopyMissing;
        (drawnTiles, movingTiles) = (movingTiles, drawnTiles);
        unsafe
        {
            litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTarget.Depth;
        }
    }

    /// <summary>
    /// Frames a caster must keep its placement before it joins the cached map of still casters: a piece that
    /// stops for a moment does not make the whole cache redraw twice.
    /// </summary>
    internal const int SettleFrames = 20;

    private sealed class CasterPlace { public Matrix4x4 World; public int StillFrames; public int Seen; }

    private readonly Dictionary<Renderer, CasterPlace> casterPlaces = new(ReferenceEqualityComparer.Instance);
    private readonly List<KeyValuePair<BatchKey, Batch>> movingCasters = new(), stillCasters = new();
    private RenderTexture2D stillTarget;

    // The map in tiles of a sixteenth of its side: those the moving casters cover this frame, and those they
    // covered when the map was last drawn. Only these need the still casters' depth copied back.
    private const int Tiles = 16;
    private ulong[] movingTiles = new ulong[Tiles * Tiles / 64], drawnTiles = new ulong[Tiles * Tiles / 64];
    private bool mapOverStill;
    private Matrix4x4 tileVP;
    private float tileTexels;

    private void BeginMovingTiles(in Matrix4x4 lightVP, int size)
    {
        Array.Clear(movingTiles);
        tileVP = lightVP;
        tileTexels = size / (float)Tiles;
    }

    /// <summary>Marks the tiles a moving caster's bounding sphere covers in the light's view, two texels wider for the rasteriser.</summary>
    private void MarkMovingTiles(Vector3 c, float radius)
    {
        ref readonly var m = ref tileVP;
        float x = m.M11 * c.X + m.M12 * c.Y + m.M13 * c.Z + m.M14;
        float y = m.M21 * c.X + m.M22 * c.Y + m.M23 * c.Z + m.M24;
        float size = tileTexels * Tiles;
        float rx = radius * new Vector3(m.M11, m.M12, m.M13).Length() * 0.5f * size + 2f;
        float ry = radius * new Vector3(m.M21, m.M22, m.M23).Length() * 0.5f * size + 2f;
        float u = (x * 0.5f + 0.5f) * size, v = (y * 0.5f + 0.5f) * size;
        int x0 = Math.Max(0, (int)MathF.Floor((u - rx) / tileTexels)), x1 = Math.Min(Tiles - 1, (int)MathF.Floor((u + rx) / tileTexels));
        int y0 = Math.Max(0, (int)MathF.Floor((v - ry) / tileTexels)), y1 = Math.Min(Tiles - 1, (int)MathF.Floor((v + ry) / tileTexels));
        for (int ty = y0; ty <= y1; ty++)
            for (int tx = x0; tx <= x1; tx++)
            {
                int bit = ty * Tiles + tx;
                movingTiles[bit >> 6] |= 1UL << (bit & 63);
            }
    }

    /// <summary>
    /// Brings the still casters' depth into the map: all of it when the map holds something else, otherwise only
    /// the tiles moving casters covered last time or cover now, a run of tiles in a row at a time.
    /// </summary>
    private bool CopyStillTiles(int size)
    {
        if (!mapOverStill) return RlConvert.TryCopyDepth(stillTarget.Id, shadowTarget.Id, 0, 0, size, size);
        int t = size / Tiles;
        for (int ty = 0; ty < Tiles; ty++)
        {
            int tx = 0;
            while (tx < Tiles)
            {
                if (!Dirty(ty * Tiles + tx)) { tx++; continue; }
                int start = tx;
                while (tx < Tiles && Dirty(ty * Tiles + tx)) tx++;
                int x0 = start * t, x1 = tx == Tiles ? size : tx * t, y0 = ty * t, y1 = ty == Tiles - 1 ? size : y0 + t;
                if (!RlConvert.TryCopyDepth(stillTarget.Id, shadowTarget.Id, x0, y0, x1 - x0, y1 - y0)) return false;
            }
        }
        return true;
    }

    private bool Dirty(int bit) => ((movingTiles[bit >> 6] | drawnTiles[bit >> 6]) & (1UL << (bit & 63))) != 0;
    private bool stillMapValid, shadowMapHoldsStillOnly, depthCopyMissing;
    private int shadowFrame;

    /// <summary>True while the caster has moved within the last <see cref="SettleFrames"/> shadow passes (or was just added).</summary>
    private bool CasterMoving(Renderer r, in Matrix4x4 world)
    {
        if (!casterPlaces.TryGetValue(r, out var place))
        {
            casterPlaces[r] = new CasterPlace { World = world, Seen = shadowFrame };
            return true;
        }
        if (place.Seen != shadowFrame && place.World == world) place.StillFrames++;
        else if (place.World != world) { place.World = world; place.StillFrames = 0; }
        place.Seen = shadowFrame;
        return place.StillFrames < SettleFrames;
    }

    /// <summary>Forgets casters not seen for a while (removed, disabled, out of reach), now and then.</summary>
    private void ForgetOldCasters()
    {
        if (++shadowFrame % 256 != 0) return;
        foreach (var (r, place) in casterPlaces)
            if (shadowFrame - place.Seen > 256) casterPlaces.Remove(r);
    }

    private void RenderCasters(RenderTexture2D target, List<KeyValuePair<BatchKey, Batch>> casters, in Matrix4x4 proj, in Matrix4x4 view, bool clear)
    {
        Raylib.BeginTextureMode(target);
        if (clear) Raylib.ClearBackground(RlColor.White);
        Begin3D(proj, view);
        // Only faces turned away from the light go into the map (fewer pixels, less acne on lit faces).
        Rlgl.SetCullFace(1);
        foreach (var kv in casters)
        {
            long t = SyncDraws ? Mark() : 0;
            shadowCalls += DrawBatch(kv.Key, kv.Value, forShadow: true);
            if (SyncDraws) Charge("shadow: " + kv.Key.Mesh.name, t);
        }
        End3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// True when the cached map already holds this frame's still casters: same light matrix, same meshes and
    /// versions, same placements, bit for bit. Otherwise remembers them and returns false.
    /// </summary>
    private bool StillCastersUnchanged(in Matrix4x4 lightVP)
    {
        var list = stillCasters;
        bool same = shadowCacheValid && lightVP == shadowCacheVP && shadowCache.Count == list.Count;
        for (int i = 0; same && i < list.Count; i++)
        {
            var (key, batch) = (list[i].Key, list[i].Value);
            var c = shadowCache[i];
            same = ReferenceEquals(c.Mesh, key.Mesh) && c.Version == key.Mesh.version && c.Count == batch.Count
                && MemoryMarshal.AsBytes(c.Matrices.AsSpan(0, c.Count)).SequenceEqual(MemoryMarshal.AsBytes(batch.Matrices.AsSpan(0, batch.Count)));
        }
        if (same) return true;
        for (int i = 0; i < list.Count; i++)
        {
            var (key, batch) = (list[i].Key, list[i].Value);
            var copy = i < shadowCache.Count ? shadowCache[i].Matrices : Array.Empty<Matrix4x4>();
            if (copy.Length < batch.Count) copy = new Matrix4x4[batch.Matrices.Length];
            Array.Copy(batch.Matrices, copy, batch.Count);
            var entry = new ShadowCaster(key.Mesh, key.Mesh.version, copy, batch.Count);
            if (i < shadowCache.Count) shadowCache[i] = entry; else shadowCache.Add(entry);
        }
        shadowCache.RemoveRange(list.Count, shadowCache.Count - list.Count);
        shadowCacheVP = lightVP;
        shadowCacheValid = true;
        return false;
    }

    private void EnsureStillTarget(int size)
    {
        if (stillTarget.Id != 0 && stillTarget.Depth.Width == size) return;
        stillMapValid = false;
        UnloadDepthTarget(ref stillTarget);
        stillTarget = LoadDepthTarget(size);
    }

    private static void UnloadDepthTarget(ref RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        target = default;
    }

    private void EnsureShadowTarget(int size)
    {
        if (shadowTarget.Id != 0 && shadowTarget.Depth.Width == size) return;
        shadowCacheValid = false;
        shadowMapHoldsStillOnly = false;
        UnloadDepthTarget(ref shadowTarget);
        shadowTarget = LoadDepthTarget(size);
        if (shadowTarget.Id != 0) programs.DepthCompare = RlConvert.TrySetDepthCompare(shadowTarget.Depth.Id);
    }

    /// <summary>A framebuffer with only a depth texture of <paramref name="size"/> squared, or none (logged) when the GL refuses it.</summary>
    private static RenderTexture2D LoadDepthTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { Debug.LogError("Shadow map framebuffer could not be created; shadows are off"); return default; }
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Debug.LogError("Shadow map framebuffer is incomplete; shadows are off");
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    /// <summary>One camera's clear and picture; the first may start from the still picture (see <see cref="StartFromStillPicture"/>).</summary>
    private void DrawCamera(Camera cam, RenderWorld world, int w, int h, bool first)
    {
        float aspect = (float)w / h;
        var view = RlConvert.View(cam.transform.position, cam.transform.rotation);
        var proj = RlConvert.Projection(cam, aspect);
        programs.Frame.ViewPos = cam.transform.position;
        programs.Changed();
        SetFrustum(proj * view);
        SetLod(cam.transform.position, cam.transform.forward, proj.M22 * h * 0.5f, cam.orthographic);
        gatherStill = UsesStillPicture(cam, first);
        bool settled = gatherStill && ViewSettled(cam, world, w, h, view, proj);
        Gather(cam, shadowPass: false);
        var drawn = opaque;
        if (settled && StartFromStillPicture(cam, world, w, h, view, proj)) drawn = movingOpaque;
        else Clear(cam, world, w, h, first);
        gatherStill = false;

        Begin3D(proj, view);
        DrawOpaque(drawn, w, h, view);
        DrawParticles(cam, world);
        foreach (var kv in transparent)
        {
            long t = SyncDraws ? Mark() : 0;
            calls += DrawBatch(kv.Key, kv.Value, forShadow: false);
            if (SyncDraws) Charge("transparent: " + kv.Key.Mesh.name, t);
        }
        foreach (var kv in overlay)
        {
            if (kv.Key.OnTop) Rlgl.DisableDepthTest();
            calls += DrawBatch(kv.Key, kv.Value, forShadow: false);
            if (kv.Key.OnTop) Rlgl.EnableDepthTest();
        }
        End3D();
        long tl = SyncDraws ? Mark() : 0;
        DrawLabels(cam, world, w, h);
        if (SyncDraws) Charge("labels", tl);
    }

    /// <summary>Opaque batches, then the sky behind them over the pixels they left uncovered (once per camera picture).</summary>
    private void DrawOpaque(List<KeyValuePair<BatchKey, Batch>> batches, int w, int h, in Matrix4x4 view)
    {
        foreach (var kv in batches)
        {
            long t = SyncDraws ? Mark() : 0;
            calls += DrawBatch(kv.Key, kv.Value, forShadow: false);
            if (SyncDraws) Charge("scene: " + kv.Key.Mesh.name, t);
        }
        if (skyBehind is { } sky)
        {
            skyBehind = null;
            DrawSkyBehind(sky, w, h, view);
        }
    }

    private void Begin3D(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        // Engine meshes wind clockwise on screen (left-handed content), which OpenGL calls back faces.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Sorts this camera's renderers into batches of one mesh and one material.</summary>
    private void Gather(Camera cam, bool shadowPass)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherRenderers(cam, shadowPass);
        gatherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void GatherRenderers(Camera cam, bool shadowPass)
    {
        foreach (var b in batches.Values) b.Count = 0;
        opaque.Clear(); transparent.Clear(); overlay.Clear();
        var renderers = engine.RenderHub.World.Renderers;
        var features = engine.RenderHub.World.Pipeline.rendererData.rendererFeatures;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var go = r.gameObject;
            if (!cam.DrawsLayer(go.layer) || (shadowPass && !r.castShadows)) continue;
            var mesh = r.MeshToDraw;
            if (mesh is null) continue;
            var mat = r.sharedMaterial ?? fallbackMaterial;
            if (shadowPass && mat.isTransparent) continue;
            var world = r.transform.localToWorldMatrix;
            if (!InFrustum(mesh, world, out var center, out var radius)) continue;
            if (shadowPass && !ShadowReachesReceivers(center, radius)) continue;
            float pixels = RadiusPixels(center, radius);
            mesh = lods.Pick(mesh, pixels, shadowPass ? shadowLodError : MeshLods.MaxErrorPixels);
            var m = RlConvert.Model(world);
            if (shadowPass)
            {
                // Depth does not depend on the material: one shadow batch per mesh, the moving casters apart.
                bool moving = CasterMoving(r, world);
                if (moving) MarkMovingTiles(center, radius);
                Add(new BatchKey(mesh, fallbackMaterial, false, false, moving), m, opaque, pixels);
                continue;
            }
            if (mat.isTransparent) Add(new BatchKey(mesh, mat, r.receiveShadows, false), m, transparent, pixels);
            else
            {
                // For the still picture, the opaque renderers that changed lately are batched apart. Under shadows
                // one that receives them is always drawn afresh: moving casters' shadows fall on it.
                bool moving = gatherStill && ((shadowModeThisFrame > 0 && r.receiveShadows && !mat.unlit) || SceneMoving(r, world, mesh, mat));
                Add(new BatchKey(mesh, mat, r.receiveShadows, false, moving), m, opaque, pixels);
            }
            foreach (var f in features)
            {
                if (!f.isActive || f is not RenderObjects ro || (ro.layerMask & (1 << go.layer)) == 0) continue;
                Add(new BatchKey(mesh, ro.overrideMaterial ?? mat, false, ro.alwaysOnTop), m, overlay, pixels);
            }
        }
        // Small pieces first, the large ones (ground, walls, the island) last: the pieces stand in front of
        // the large surfaces, so most of those surfaces' hidden pixels fail the depth test before they are
        // shaded, which is what a software renderer spends its time on. Ties keep the gathering order, so
        // coplanar surfaces resolve as they always did.
        if (!shadowPass && opaque.Count > 1) opaque.Sort(SmallFirst);
    }

    private static readonly Comparison<KeyValuePair<BatchKey, Batch>> SmallFirst = (a, b) =>
    {
        int c = a.Value.Pixels.CompareTo(b.Value.Pixels);
        return c != 0 ? c : a.Value.Order.CompareTo(b.Value.Order);
    };

    private void SetLod(Vector3 eye, Vector3 forward, float pixelsPerUnit, bool orthographic)
    {
        lodEye = eye;
        lodForward = Vector3.Normalize(forward);
        lodPixelsPerUnit = pixelsPerUnit;
        lodOrthographic = orthographic;
    }

    /// <summary>Screen radius in pixels of a bounding sphere, for picking a mesh's level of detail.</summary>
    private float RadiusPixels(Vector3 center, float radius)
    {
        if (lodOrthographic) return radius * lodPixelsPerUnit;
        // Spheres reaching the eye plane count as large.
        float depth = Vector3.Dot(center - lodEye, lodForward) - radius;
        return depth <= 1e-3f ? float.MaxValue : radius * lodPixelsPerUnit / depth;
    }

    /// <summary>The six clip planes of a view-projection matrix (column vectors), normalised.</summary>
    private void SetFrustum(Matrix4x4 vp)
    {
        var r1 = new Vector4(vp.M11, vp.M12, vp.M13, vp.M14);
        var r2 = new Vector4(vp.M21, vp.M22, vp.M23, vp.M24);
        var r3 = new Vector4(vp.M31, vp.M32, vp.M33, vp.M34);
        var r4 = new Vector4(vp.M41, vp.M42, vp.M43, vp.M44);
        planes[0] = r4 + r1; planes[1] = r4 - r1; planes[2] = r4 + r2;
        planes[3] = r4 - r2; planes[4] = r4 + r3; planes[5] = r4 - r3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>The bounding sphere of a mesh placed by an engine world matrix (row vectors).</summary>
    private static void Sphere(Mesh mesh, in Matrix4x4 world, out Vector3 center, out float radius)
    {
        var (c, size) = mesh.bounds;
        center = Vector3.Transform(c, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        radius = size.Length() * 0.5f * scale;
    }

    /// <summary>Bounding-sphere test of a mesh placed by an engine world matrix (row vectors).</summary>
    private bool InFrustum(Mesh mesh, in Matrix4x4 world, out Vector3 center, out float radius)
    {
        Sphere(mesh, world, out center, out radius);
        return InPlanes(planes, center, radius);
    }

    private static bool InPlanes(Vector4[] planes, Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        for (int i = 0; i < 6; i++)
            if (Vector4.Dot(planes[i], p) < -radius) return false;
        return true;
    }

    /// <summary>A camera that shows shadow receivers: its clip planes, and the lowest point of the receivers it shows.</summary>
    private sealed class ReceiverView
    {
        public readonly Vector4[] Planes = new Vector4[6];
        public float LowestY;
    }

    private readonly List<ReceiverView> receiverViews = new();
    private int receiverViewCount;
    private Vector3 shadowLightDir;
    private float shadowMargin;
    private bool shadowReachKnown;

    /// <summary>
    /// Before the shadow pass: for every camera, its clip planes and the lowest point of the shadow receivers it
    /// shows. A caster can only darken a visible point whose light ray passes through it and goes on down, no
    /// lower than that lowest receiver; see <see cref="ShadowReachesReceivers"/>. With a light that does not
    /// shine downwards every caster is kept.
    /// </summary>
    private void FindShadowReceivers(RenderWorld world, Vector3 lightDir, float aspect, float margin)
    {
        shadowLightDir = lightDir;
        shadowMargin = margin;
        receiverViewCount = 0;
        shadowReachKnown = lightDir.Y < -1e-3f;
        if (!shadowReachKnown) return;
        var renderers = world.Renderers;
        for (int ci = 0; ci < world.Cameras.Count; ci++)
        {
            var cam = world.Cameras[ci];
            if (receiverViewCount == receiverViews.Count) receiverViews.Add(new ReceiverView());
            var v = receiverViews[receiverViewCount];
            SetFrustum(RlConvert.Projection(cam, aspect) * RlConvert.View(cam.transform.position, cam.transform.rotation));
            Array.Copy(planes, v.Planes, 6);
            float lowest = float.PositiveInfinity;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.receiveShadows || !cam.DrawsLayer(r.gameObject.layer) || r.MeshToDraw is not { } mesh) continue;
                var world4 = r.transform.localToWorldMatrix;
                Sphere(mesh, world4, out var c, out float radius);
                if (!InPlanes(v.Planes, c, radius)) continue;
                // The bounding box's lowest corner: a wide flat receiver (the ground, the water) stays low and flat.
                var half = mesh.bounds.size * 0.5f;
                float down = MathF.Abs(world4.M12) * half.X + MathF.Abs(world4.M22) * half.Y + MathF.Abs(world4.M32) * half.Z;
                lowest = MathF.Min(lowest, c.Y - down);
            }
            if (float.IsPositiveInfinity(lowest)) continue;
            v.LowestY = lowest;
            receiverViewCount++;
        }
    }

    /// <summary>
    /// Whether a caster's shadow can fall on anything a camera shows: the capsule from its bounding sphere down
    /// the light to the height of the lowest visible receiver, grown by the soft taps' reach, meets some camera's view.
    /// </summary>
    private bool ShadowReachesReceivers(Vector3 center, float radius)
    {
        if (!shadowReachKnown) return true;
        float r = radius + shadowMargin;
        for (int k = 0; k < receiverViewCount; k++)
        {
            var v = receiverViews[k];
            float drop = center.Y + r - v.LowestY;
            if (drop < 0f) continue;
            var a = new Vector4(center, 1f);
            var b = new Vector4(center + shadowLightDir * (drop / -shadowLightDir.Y), 1f);
            bool outside = false;
            for (int i = 0; i < 6 && !outside; i++)
                outside = Vector4.Dot(v.Planes[i], a) < -r && Vector4.Dot(v.Planes[i], b) < -r;
            if (!outside) return true;
        }
        return false;
    }

    private void Add(BatchKey key, in Matrix4x4 m, List<KeyValuePair<BatchKey, Batch>> into, float pixels)
    {
        if (!batches.TryGetValue(key, out var b)) batches[key] = b = new Batch();
        if (b.Count == 0)
        {
            b.Order = into.Count;
            b.Pixels = 0;
            into.Add(new(key, b));
        }
        if (pixels > b.Pixels) b.Pixels = pixels;
        b.Add(m);
    }

    private unsafe int DrawBatch(BatchKey key, Batch batch, bool forShadow)
    {
        if (batch.Count == 0 || !gpu.TryGetMesh(key.Mesh, out var mesh)) return 0;
        var mat = key.Material;
        if (forShadow && programs.Depth.Id != 0) litMaterial.Shader = programs.Depth;
        else
        {
            // Without the depth program the cheapest lit variant fills the map; its colour output goes nowhere.
            var colour = RlConvert.ToRl(mat.color);
            // A mesh whose every vertex points at one texel (a palette colour) under a white material is that
            // texel's colour: drawn untextured with it, the pixels come out the same without a lookup each.
            bool textured = !forShadow && mat.mainTexture is not null && !OneTexel(key.Mesh, mat, ref colour);
            var p = forShadow ? programs.Get(0, unlit: true) : programs.Get(key.Receive ? shadowModeThisFrame : 0, mat.unlit, textured);
            if (p is null) return 0;
            litMaterial.Shader = p.Shader;
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? gpu.GetTexture(mat.mainTexture) : gpu.White;
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            if (textured)
            {
                Raylib.SetShaderValue(p.Shader, p.TexOffset, mat.mainTextureOffset, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(p.Shader, p.TexScale, mat.mainTextureScale, ShaderUniformDataType.Vec2);
            }
        }
        fixed (Matrix4x4* p = batch.Matrices) Raylib.DrawMeshInstanced(mesh, litMaterial, p, batch.Count);
        // Raylib leaves the last material slot active; its 2D batches bind to whatever slot is active.
        Rlgl.ActiveTextureSlot(0);
        instances += batch.Count;
        long tris = (long)batch.Count * (key.Mesh.triangles.Length / 3);
        if (forShadow) shadowTriangles += tris; else sceneTriangles += tris;
        return 1;
    }

    private sealed class UvSeen { public int Version = -1; public bool One; public Vector2 Uv; }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, UvSeen> uvSeen = new();

    /// <summary>
    /// True, with <paramref name="colour"/> set to the texel, when every vertex of <paramref name="mesh"/> samples
    /// the centre of one opaque-enough texel of the material's texture and the material's colour is white, so the
    /// texture lookup gives exactly that texel times the material's colour.
    /// </summary>
    private bool OneTexel(Mesh mesh, EngineMaterial mat, ref RlColor colour)
    {
        if (colour.R != 255 || colour.G != 255 || colour.B != 255 || mat.mainTexture is not { } tex) return false;
        var seen = uvSeen.GetOrCreateValue(mesh);
        if (seen.Version != mesh.version)
        {
            seen.Version = mesh.version;
            var uvs = mesh.uv;
            seen.One = uvs.Length == mesh.vertexCount && uvs.Length > 0 && uvs.AsSpan().IndexOfAnyExcept(uvs[0]) < 0;
            seen.Uv = seen.One ? uvs[0] : default;
        }
        if (!seen.One || tex.pixels.Length != tex.width * tex.height * 4) return false;
        var uv = seen.Uv * mat.mainTextureScale + mat.mainTextureOffset;
        float x = uv.X * tex.width - 0.5f, y = uv.Y * tex.height - 0.5f;
        int ix = (int)MathF.Round(x), iy = (int)MathF.Round(y);
        if (MathF.Abs(x - ix) > 1e-3f || MathF.Abs(y - iy) > 1e-3f || (uint)ix >= (uint)tex.width || (uint)iy >= (uint)tex.height) return false;
        int i = (iy * tex.width + ix) * 4;
        byte a = tex.pixels[i + 3];
        if (a != 255 && colour.A != 255) return false;
        colour = new RlColor(tex.pixels[i], tex.pixels[i + 1], tex.pixels[i + 2], a == 255 ? colour.A : a);
        return true;
    }

    private void DrawParticles(Camera cam, RenderWorld world)
    {
        if (world.Particles.Count == 0) return;
        var right = cam.transform.right;
        var up = cam.transform.up;
        bool any = false;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var bursts = world.Particles;
        for (int i = 0; i < bursts.Count; i++) // indexed: the list's enumerator would be boxed every frame
        {
            var burst = bursts[i];
            if (!cam.DrawsLayer(burst.gameObject.layer) || burst.particleCount == 0) continue;
            if (!any) { Rlgl.SetTexture(gpu.White.Id); Rlgl.Begin(DrawMode.Quads); any = true; }
            foreach (ref readonly var p in burst.LiveParticles)
            {
                float k = p.Age / p.Lifetime;
                var c = RlConvert.ToRl(burst.ColorAt(k));
                float s = burst.SizeAt(k) * 0.5f;
                var a = p.Position + (-right - up) * s;
                var b = p.Position + (right - up) * s;
                var cc = p.Position + (right + up) * s;
                var d = p.Position + (-right + up) * s;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
        }
        if (any)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            otherCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>World-space labels, projected and sized by distance; drawn over this camera's picture.</summary>
    private void DrawLabels(Camera cam, RenderWorld world, int w, int h)
    {
        if (world.Labels.Count == 0) return;
        var screen = engine.Screen;
        float sx = (float)w / screen.width, sy = (float)h / screen.height;
        var labels = world.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.text) || !cam.DrawsLayer(label.gameObject.layer)) continue;
            var p = cam.WorldToScreenPoint(label.transform.position);
            if (p.Z <= cam.nearClipPlane) continue;
            float halfH = cam.HalfHeightAt(p.Z);
            float px = label.characterSize * label.transform.lossyScale.Y / (2f * halfH) * h;
            if (px < 2f || px > h * 2f) continue;
            var size = Raylib.MeasureTextEx(font, label.text, px, Spacing(px));
            var pos = new Vector2(p.X * sx - size.X * label.anchor.X, h - p.Y * sy - size.Y * (1f - label.anchor.Y));
            Raylib.DrawTextEx(font, label.text, pos, px, Spacing(px), RlConvert.ToRl(label.color));
            otherCalls++;
        }
    }
}
