using System.Numerics;
using Raylib_cs;
using EngineMaterial = Snackwick.Engine.Material;
using EngineTexture = Snackwick.Engine.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Snackwick.Engine.Desktop;

/// <summary>Counts of the last frame, for benches and tools.</summary>
public readonly record struct RenderStats(int MeshCalls, int ShadowCalls, int Instances, int UiBatches, int OtherCalls)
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
    private Shader lit;
    private Shader post;
    private Raylib_cs.Material litMaterial;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D shadowTarget;
    private Font font;
    private bool ownsFont;
    private bool depthClearMissing;
    private readonly EngineMaterial fallbackMaterial = new(new Color(0.8f, 0.8f, 0.8f), "Default");
    private int calls, shadowCalls, instances, uiBatches, otherCalls;

    /// <summary>DejaVu Sans from Debian's fonts-dejavu-core.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Creates the renderer's GPU resources; the window must be open. Installs real text metrics into the engine.</summary>
    public RaylibRenderer(Engine engine, string? fontPath = DefaultFontPath)
    {
        this.engine = engine;
        gpu.Init();
        LoadShaders();
        LoadFont(fontPath);
        engine.RenderHub.Text = new RaylibTextMeasurer(this);
    }

    public RenderStats LastStats { get; private set; }

    /// <summary>True when the TrueType font loaded (false: raylib's built-in font).</summary>
    public bool HasTrueTypeFont => ownsFont;

    internal Font Font => font;
    internal float Spacing(float size) => ownsFont ? 0f : size / 10f;

    /// <summary>Draws the whole frame into the current framebuffer (call between BeginDrawing and EndDrawing).</summary>
    public void DrawFrame()
    {
        calls = shadowCalls = instances = uiBatches = otherCalls = 0;
        gpu.BeginFrame();
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var world = engine.RenderHub.World;
        float scale = world.Pipeline.renderScale;
        var fx = PostEffects.From(world.ActiveVolume);
        bool offscreen = MathF.Abs(scale - 1f) > 1e-3f || fx.Any;
        Raylib.ClearBackground(RlColor.Black);
        if (world.Cameras.Count > 0) SetFrameUniforms(world);
        if (offscreen)
        {
            int tw = Math.Max(1, (int)MathF.Round(w * scale)), th = Math.Max(1, (int)MathF.Round(h * scale));
            EnsureSceneTarget(tw, th);
            Raylib.BeginTextureMode(sceneTarget);
            Raylib.ClearBackground(RlColor.Black);
            DrawScene(tw, th);
            Raylib.EndTextureMode();
            Composite(w, h, tw, th, fx);
        }
        else
        {
            DrawScene(w, h);
        }
        DrawUi(w, h);
        LastStats = new RenderStats(calls, shadowCalls, instances, uiBatches, otherCalls);
        engine.RenderHub.LastDrawCalls = LastStats.Total;
    }

    private void LoadShaders()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        post = Raylib.LoadShaderFromMemory(null, Shaders.PostFragment);
        if (!Raylib.IsShaderValid(lit)) Debug.LogError("The lit shader did not compile; meshes are drawn with the default shader");
        unsafe
        {
            lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(lit, "instanceTransform");
            // The shadow map rides in the material's second map slot, so raylib binds it with the albedo texture on every draw.
            lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(lit, "shadowMap");
            litMaterial = Raylib.LoadMaterialDefault();
            litMaterial.Shader = lit;
        }
        CacheLitLocations();
    }

    private void LoadFont(string? path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            if (!File.Exists(path)) Debug.LogError($"Font file '{path}' not found; using the built-in font");
            else
            {
                var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224))
                    .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 })
                    .ToArray();
                var f = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
                if (Raylib.IsFontValid(f) && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                {
                    font = f;
                    ownsFont = true;
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return;
                }
                Debug.LogError($"Font file '{path}' did not load; using the built-in font");
            }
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
        if (shadowTarget.Id != 0)
        {
            Rlgl.UnloadFramebuffer(shadowTarget.Id);
            Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        }
        gpu.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(post);
        if (ownsFont) Raylib.UnloadFont(font);
        if (engine.RenderHub.Text is RaylibTextMeasurer) engine.RenderHub.Text = new ApproximateTextMeasurer();
    }
}
