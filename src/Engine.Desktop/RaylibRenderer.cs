using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EngineMaterial = Snackwick.Engine.Material;
using EngineTexture = Snackwick.Engine.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Counts of the last frame, for benches and tools, and the processor time its parts took on the window's
/// thread (shadow map, the cameras' pictures, the post-processing passes, the screen UI; the GPU may finish
/// the work later, so a part's cost can show in a later part). <see cref="GatherMs"/> is the sorting of renderers
/// into batches, within the shadow and scene parts; <see cref="BloomMs"/> the glow pass, within the post part.
/// <see cref="SceneTriangles"/> are the triangles drawn for the cameras, <see cref="StillTriangles"/> those shown
/// from the cached still picture instead; <see cref="StillRedrawn"/> whether that picture was drawn afresh.
/// </summary>
public readonly record struct RenderStats(int MeshCalls, int ShadowCalls, int Instances, int UiBatches, int OtherCalls,
    double ShadowMs = 0, double SceneMs = 0, double PostMs = 0, double UiMs = 0, double GatherMs = 0, double BloomMs = 0,
    long SceneTriangles = 0, long ShadowTriangles = 0, long StillTriangles = 0, bool StillRedrawn = false)
{
    public int Total => MeshCalls + ShadowCalls + UiBatches + OtherCalls;
}

/// <summary>
/// Draws one engine's frame with raylib: for each enabled camera in depth order its sky or clear colour,
/// the lit meshes (one instanced call per mesh + material), particles and world labels; then the
/// post-processing pass; then the screen UI draw list on top. With a render scale other than 1 or an
/// active post-processing volume the 3D picture goes through an offscreen target. Needs an open window;
/// every call happens on the window's thread.
/// </summary>
public sealed partial class RaylibRenderer : IDisposable
{
    private readonly Engine engine;
    private readonly GpuCache gpu = new();
    private readonly LitPrograms programs = new();
    private Raylib_cs.Material litMaterial;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D shadowTarget;
    private Font font;
    private bool ownsFont;
    private Rectangle whiteTexel;
    private bool depthClearMissing;
    private readonly EngineMaterial fallbackMaterial = new(new Color(0.8f, 0.8f, 0.8f), "Default");
    private int calls, shadowCalls, instances, uiBatches, otherCalls;
    private long sceneTriangles, shadowTriangles;
    private long gatherTicks, bloomTicks;

    /// <summary>DejaVu Sans from Debian's fonts-dejavu-core.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Creates the renderer's GPU resources; the window must be open. Installs real text metrics into the engine.</summary>
    public RaylibRenderer(Engine engine, string? fontPath = DefaultFontPath)
        : this(engine, PreparedFont.Load(fontPath))
    {
    }

    /// <summary>
    /// Creates the renderer's GPU resources with a font whose atlas was made beforehand (see
    /// <see cref="PreparedFont.Load"/>, which needs no window and may run on another thread); the renderer
    /// takes the prepared font over. The window must be open.
    /// </summary>
    public RaylibRenderer(Engine engine, PreparedFont preparedFont)
    {
        ArgumentNullException.ThrowIfNull(preparedFont);
        this.engine = engine;
        gpu.Init();
        LoadShaders();
        UseFont(preparedFont);
        engine.RenderHub.Text = new RaylibTextMeasurer(this);
    }

    public RenderStats LastStats { get; private set; }

    /// <summary>
    /// For measuring: wait for GL to finish each part of the frame before timing the next, so
    /// <see cref="LastStats"/> gives each part its own cost (the frame gets slower: the parts no longer overlap).
    /// </summary>
    public bool SyncParts { get; set; }

    /// <summary>For measuring, slower still: also wait for GL after every batch, the sky and the labels, timing each in <see cref="LastPartTimes"/>.</summary>
    public bool SyncDraws { get; set; }

    /// <summary>With <see cref="SyncDraws"/> on: milliseconds of the last frame by what was drawn ("shadow: mesh", "scene: mesh", "sky", "labels").</summary>
    public IReadOnlyDictionary<string, double> LastPartTimes => partTimes;

    private readonly Dictionary<string, double> partTimes = new();

    /// <summary>With <see cref="SyncDraws"/> on, charges the time since <paramref name="since"/> (GL finished) to <paramref name="what"/>.</summary>
    private void Charge(string what, long since)
    {
        if (!SyncDraws) return;
        RlConvert.TryFinish();
        partTimes[what] = partTimes.GetValueOrDefault(what) + (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
    }

    private long Mark()
    {
        if (SyncParts || SyncDraws) RlConvert.TryFinish();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>True when the TrueType font loaded (false: raylib's built-in font).</summary>
    public bool HasTrueTypeFont => ownsFont;

    internal Font Font => font;
    internal float Spacing(float size) => ownsFont ? 0f : size / 10f;

    /// <summary>Draws the whole frame into the current framebuffer (call between BeginDrawing and EndDrawing).</summary>
    public void DrawFrame()
    {
        calls = shadowCalls = instances = uiBatches = otherCalls = 0;
        sceneTriangles = shadowTriangles = 0;
        gatherTicks = bloomTicks = 0;
        stillTriangles = 0;
        stillRedrawn = false;
        partTimes.Clear();
        ForgetOldScenePlaces();
        long t0 = Stopwatch.GetTimestamp();
        gpu.BeginFrame();
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var world = engine.RenderHub.World;
        float scale = world.Pipeline.renderScale;
        var fx = PostEffects.From(world.ActiveVolume);
        bool offscreen = MathF.Abs(scale - 1f) > 1e-3f || fx.Any;
        // Under an opaque full-screen piece of UI (a full-screen advert, a fader at full cover) nothing of the
        // 3D picture or of the UI beneath shows: neither is drawn, not even the shadow map.
        int cover = CoveringUi();
        // Otherwise the screen needs no clear of its own: the scene's clear or its copy covers all of it.
        if (cover >= 0) Raylib.ClearBackground(RlColor.Black);
        LastFrameCovered = cover >= 0;
        int uiFrom = Math.Max(cover, 0);
        if (world.Cameras.Count > 0 && cover < 0) SetFrameUniforms(world, (float)w / h);
        long t1 = Mark(), t2;
        if (cover >= 0) t2 = t1;
        else if (offscreen)
        {
            int tw = Math.Max(1, (int)MathF.Round(w * scale)), th = Math.Max(1, (int)MathF.Round(h * scale));
            EnsureSceneTarget(tw, th);
            Raylib.BeginTextureMode(sceneTarget);
            stillAllowed = true;
            DrawScene(tw, th);
            stillAllowed = false;
            Raylib.EndTextureMode();
            t2 = Mark();
            Composite(w, h, tw, th, fx);
        }
        else
        {
            DrawScene(w, h);
            t2 = Mark();
        }
        long t3 = Mark();
        DrawUi(w, h, uiFrom);
        // Hand the UI's batch to the GPU now, so its cost is the UI's and not the buffer swap's.
        Rlgl.DrawRenderBatchActive();
        long t4 = Mark();
        static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
        LastStats = new RenderStats(calls, shadowCalls, instances, uiBatches, otherCalls, Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4), Ms(0, gatherTicks), Ms(0, bloomTicks),
            sceneTriangles, shadowTriangles, stillTriangles, stillRedrawn);
        engine.RenderHub.LastDrawCalls = LastStats.Total;
    }

    /// <summary>Whether the last frame was covered by opaque UI, so its 3D scene was not drawn.</summary>
    public bool LastFrameCovered { get; private set; }

    /// <summary>
    /// The index of the last UI command that is a plain opaque rectangle over the whole screen (unrotated,
    /// unclipped, square-cornered, unfilled): what is drawn before it cannot show. -1 when there is none.
    /// </summary>
    private int CoveringUi()
    {
        var list = engine.RenderHub.Ui.AsSpan();
        float sw = engine.Screen.width, sh = engine.Screen.height;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref list[i];
            if (c.Shape == UiShape.Rect && c.Fill == UiFill.None && c.Color.a >= 1f && c.CornerRadius <= 0f && c.Rotation == 0f
                && c.Clip.Z <= 0f && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.X + c.Rect.Z >= sw && c.Rect.Y + c.Rect.W >= sh)
                return i;
        }
        return -1;
    }

    private void LoadShaders()
    {
        programs.Init();
        litMaterial = Raylib.LoadMaterialDefault();
        // Compiled now so a broken lit shader shows in the log at start-up, not at the first mesh.
        if (programs.Get(0, unlit: false) is null) Debug.LogError("The lit shader did not compile; meshes are not drawn");
    }

    private void UseFont(PreparedFont prepared)
    {
        if (prepared.Problem is { } problem) Debug.LogError(problem);
        if (prepared.TakeTexture() is { } made && made.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            font = made.Font;
            ownsFont = true;
            whiteTexel = made.WhiteTexel;
            Raylib.SetShapesTexture(font.Texture, whiteTexel);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return;
        }
        font = Raylib.GetFontDefault();
    }

    private void EnsureSceneTarget(int w, int h)
    {
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return;
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (stillPicture.Id != 0) Raylib.UnloadRenderTexture(stillPicture);
        UnloadDepthTarget(ref shadowTarget);
        UnloadDepthTarget(ref stillTarget);
        gpu.Dispose();
        programs.Dispose();
        DisposePost();
        if (whiteTexel.Width > 0) Raylib.SetShapesTexture(default, default);
        if (ownsFont) Raylib.UnloadFont(font);
        if (engine.RenderHub.Text is RaylibTextMeasurer) engine.RenderHub.Text = new ApproximateTextMeasurer();
    }
}
