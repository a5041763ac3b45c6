using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMaterial = Snackwick.Engine.Material;
using EngineTexture = Snackwick.Engine.Texture2D;

namespace Snackwick.Engine.Desktop;

/// <summary>How the renderer uses its cached picture of the still renderers.</summary>
public enum StillPictureUse { On, Off, RedrawnEveryFrame }

/// <summary>
/// The still picture: the first camera's clear, sky and still opaque renderers, colour and depth, kept in a
/// target of their own. While the view and the still renderers stay the same, each frame starts from a copy of
/// it and only the moving opaque renderers are drawn over it (then the transparent ones, particles and labels as
/// ever). A renderer is still once its placement, mesh and material have stayed the same for
/// <see cref="SettleFrames"/> frames. Under shadows a renderer that receives them is never still: a moving
/// caster's shadow on it would not be in the picture.
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>What a material draws with, as far as the picture goes: two equal states draw the same pixels.</summary>
    private readonly struct MaterialState
    {
        private readonly EngineMaterial material;
        private readonly EngineTexture? texture;
        private readonly int version, textureVersion;
        private readonly bool repeat, smooth;

        public MaterialState(EngineMaterial m)
        {
            material = m;
            version = m.version;
            texture = m.mainTexture;
            if (texture is { } t)
            {
                textureVersion = t.version;
                repeat = t.repeat;
                smooth = t.smooth;
            }
            else (textureVersion, repeat, smooth) = (0, false, false);
        }

        public bool Same(in MaterialState o) => ReferenceEquals(material, o.material) && version == o.version && ReferenceEquals(texture, o.texture)
            && textureVersion == o.textureVersion && repeat == o.repeat && smooth == o.smooth;
    }

    private sealed class ScenePlace
    {
        public Matrix4x4 World;
        public Mesh? Mesh;
        public int MeshVersion, StillFrames, Seen;
        public MaterialState Material;
        public bool Receive;
    }

    /// <summary>The view the picture was drawn for; compared byte for byte (every field is plain numbers).</summary>
    private struct StillView
    {
        public Matrix4x4 View, Proj;
        public LitFrame Lit;
        public Color Background, SkyColor, SkyTop, SkyMid, SkyBottom;
        public int Width, Height, Clear, ShadowMode, SkyTextureVersion;
    }

    private readonly record struct StillEntry(Mesh Mesh, int Version, MaterialState Material, bool Receive, Matrix4x4[] Matrices, int Count);

    private readonly Dictionary<Renderer, ScenePlace> scenePlaces = new(ReferenceEqualityComparer.Instance);
    private readonly List<KeyValuePair<BatchKey, Batch>> stillOpaque = new(), movingOpaque = new();
    private readonly List<StillEntry> stillEntries = new();
    private StillView stillView;
    private EngineMaterial? stillSky;
    private EngineTexture? stillSkyTexture;
    private RenderTexture2D stillPicture;
    private bool stillPictureValid, stillCopyMissing;
    /// <summary>While gathering: whether this camera's still opaque renderers get batches of their own.</summary>
    private bool gatherStill;
    /// <summary>Whether this frame's scene goes into <see cref="sceneTarget"/>, which the still picture is copied into.</summary>
    private bool stillAllowed;
    private int sceneFrame;
    private bool stillRedrawn;
    private long stillTriangles;

    /// <summary>For measuring and comparing: <see cref="StillPictureUse.Off"/> draws every renderer every frame, <see cref="StillPictureUse.RedrawnEveryFrame"/> redraws the picture every frame.</summary>
    public StillPictureUse StillPicture { get; set; } = StillPictureUse.On;

    /// <summary>Whether a camera's picture may start from the still picture: the first camera, clearing everything, into the scene target.</summary>
    private bool UsesStillPicture(Camera cam, bool first) =>
        first && stillAllowed && StillPicture != StillPictureUse.Off && !stillCopyMissing && cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;

    /// <summary>
    /// True while the renderer has changed within the last <see cref="SettleFrames"/> frames (or was just added):
    /// its placement, its mesh or the mesh's version, its material or anything drawn from it.
    /// </summary>
    private bool SceneMoving(Renderer r, in Matrix4x4 world, Mesh mesh, EngineMaterial mat)
    {
        var state = new MaterialState(mat);
        bool receive = r.receiveShadows;
        if (!scenePlaces.TryGetValue(r, out var p))
        {
            scenePlaces[r] = new ScenePlace { World = world, Mesh = mesh, MeshVersion = mesh.version, Material = state, Receive = receive, Seen = sceneFrame };
            return true;
        }
        if (p.World == world && ReferenceEquals(p.Mesh, mesh) && p.MeshVersion == mesh.version && p.Material.Same(state) && p.Receive == receive)
        {
            if (p.Seen != sceneFrame) p.StillFrames++;
        }
        else
        {
            p.World = world; p.Mesh = mesh; p.MeshVersion = mesh.version; p.Material = state; p.Receive = receive;
            p.StillFrames = 0;
        }
        p.Seen = sceneFrame;
        return p.StillFrames < SettleFrames;
    }

    /// <summary>Forgets renderers not seen for a while (removed, disabled, out of view), now and then.</summary>
    private void ForgetOldScenePlaces()
    {
        if (++sceneFrame % 256 != 0) return;
        foreach (var (r, place) in scenePlaces)
            if (sceneFrame - place.Seen > 256) scenePlaces.Remove(r);
    }

    /// <summary>
    /// Starts the camera's picture in the scene target from the still picture, redrawn first when the view or
    /// the still renderers changed; what is left to draw over it is <see cref="movingOpaque"/>. False when
    /// nothing is still or the copy is unavailable: the caller then clears and draws every opaque renderer.
    /// </summary>
    private bool StartFromStillPicture(Camera cam, RenderWorld world, int w, int h, in Matrix4x4 view, in Matrix4x4 proj)
    {
        stillOpaque.Clear();
        movingOpaque.Clear();
        foreach (var kv in opaque) (kv.Key.Moving ? movingOpaque : stillOpaque).Add(kv);
        if (stillOpaque.Count == 0) return false;
        if (StillPicture == StillPictureUse.RedrawnEveryFrame) stillPictureValid = false;
        if (!StillPictureCurrent() || !stillPictureValid || stillPicture.Texture.Width != w || stillPicture.Texture.Height != h)
        {
            EnsureStillPicture(w, h);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(stillPicture);
            Clear(cam, world, w, h, first: true);
            Begin3D(proj, view);
            DrawOpaque(stillOpaque, w, h, view);
            End3D();
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(sceneTarget);
            stillPictureValid = true;
            stillRedrawn = true;
        }
        else
        {
            foreach (var kv in stillOpaque)
            {
                // Not drawn while the picture holds them: keep their GPU copies from being released as unused.
                gpu.Keep(kv.Key.Mesh);
                gpu.Keep(kv.Key.Material.mainTexture);
                stillTriangles += (long)kv.Value.Count * (kv.Key.Mesh.triangles.Length / 3);
            }
        }
        long tc = SyncDraws ? Mark() : 0;
        bool copied = RlConvert.TryCopyPicture(stillPicture.Id, sceneTarget.Id, w, h);
        Rlgl.EnableFramebuffer(sceneTarget.Id);
        if (SyncDraws) Charge("scene: copy of the still picture", tc);
        if (copied) return true;
        stillCopyMissing = true;
        stillPictureValid = false;
        Debug.LogWarning("Colour and depth copy between framebuffers is unavailable; every renderer is drawn each frame");
        return false;
    }

    /// <summary>
    /// True when the picture holds this frame's view and still renderers: same matrices, target size, light, fog
    /// and clear, same meshes and versions, materials and looks, placements bit for bit. Otherwise remembers them.
    /// </summary>
    private bool StillPictureCurrent()
    {
        ref readonly var v = ref frameView;
        bool same = stillPictureValid && ReferenceEquals(frameSky, stillSky) && ReferenceEquals(frameSkyTexture, stillSkyTexture)
            && MemoryMarshal.AsBytes(new ReadOnlySpan<StillView>(in v)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<StillView>(in stillView)))
            && stillEntries.Count == stillOpaque.Count;
        var list = stillOpaque;
        for (int i = 0; same && i < list.Count; i++)
        {
            var (key, batch) = (list[i].Key, list[i].Value);
            var e = stillEntries[i];
            same = ReferenceEquals(e.Mesh, key.Mesh) && e.Version == key.Mesh.version && e.Material.Same(new MaterialState(key.Material))
                && e.Receive == key.Receive && e.Count == batch.Count
                && MemoryMarshal.AsBytes(e.Matrices.AsSpan(0, e.Count)).SequenceEqual(MemoryMarshal.AsBytes(batch.Matrices.AsSpan(0, batch.Count)));
        }
        if (same) return true;
        for (int i = 0; i < list.Count; i++)
        {
            var (key, batch) = (list[i].Key, list[i].Value);
            var copy = i < stillEntries.Count ? stillEntries[i].Matrices : Array.Empty<Matrix4x4>();
            if (copy.Length < batch.Count) copy = new Matrix4x4[batch.Matrices.Length];
            Array.Copy(batch.Matrices, copy, batch.Count);
            var entry = new StillEntry(key.Mesh, key.Mesh.version, new MaterialState(key.Material), key.Receive, copy, batch.Count);
            if (i < stillEntries.Count) stillEntries[i] = entry; else stillEntries.Add(entry);
        }
        stillEntries.RemoveRange(list.Count, stillEntries.Count - list.Count);
        stillView = v;
        stillSky = frameSky;
        stillSkyTexture = frameSkyTexture;
        return false;
    }

    /// <summary>
    /// Frames the view (matrices, target size, light, fog and clear) must stay the same before the still picture
    /// is drawn for it: while the camera moves or the render scale eases, frames are drawn whole, which is cheaper
    /// than redrawing the picture every frame.
    /// </summary>
    internal const int ViewSettleFrames = 4;

    private StillView frameView, lastView;
    private EngineMaterial? frameSky, lastSky;
    private EngineTexture? frameSkyTexture, lastSkyTexture;
    private int viewSameFrames;

    /// <summary>Takes this frame's view, and whether it has stayed the same for <see cref="ViewSettleFrames"/> frames.</summary>
    private bool ViewSettled(Camera cam, RenderWorld world, int w, int h, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var sky = cam.clearFlags == CameraClearFlags.Skybox ? world.Settings.skybox : null;
        frameView = new StillView
        {
            View = view, Proj = proj, Lit = programs.Frame, Width = w, Height = h, Clear = (int)cam.clearFlags, ShadowMode = shadowModeThisFrame,
            Background = cam.backgroundColor,
            SkyColor = sky?.color ?? default,
            SkyTop = sky?.GetColor(EngineMaterial.SkyTop) ?? default,
            SkyMid = sky?.GetColor(EngineMaterial.SkyHorizon) ?? default,
            SkyBottom = sky?.GetColor(EngineMaterial.SkyBottom) ?? default,
            SkyTextureVersion = sky?.mainTexture?.version ?? 0,
        };
        frameSky = sky;
        frameSkyTexture = sky?.mainTexture;
        bool same = ReferenceEquals(frameSky, lastSky) && ReferenceEquals(frameSkyTexture, lastSkyTexture)
            && MemoryMarshal.AsBytes(new ReadOnlySpan<StillView>(in frameView)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<StillView>(in lastView)));
        if (same) viewSameFrames++;
        else
        {
            viewSameFrames = 0;
            lastView = frameView;
            lastSky = frameSky;
            lastSkyTexture = frameSkyTexture;
        }
        return viewSameFrames >= ViewSettleFrames;
    }

    private void EnsureStillPicture(int w, int h)
    {
        if (stillPicture.Id != 0 && stillPicture.Texture.Width == w && stillPicture.Texture.Height == h) return;
        if (stillPicture.Id != 0) Raylib.UnloadRenderTexture(stillPicture);
        stillPicture = Raylib.LoadRenderTexture(w, h);
    }
}
