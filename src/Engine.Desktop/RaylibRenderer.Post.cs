using System.Numerics;
using Raylib_cs;

namespace Snackwick.Engine.Desktop;

public sealed partial class RaylibRenderer
{
    /// <summary>The effect values of the active volume for one frame; zero intensities switch an effect off.</summary>
    internal readonly record struct PostEffects(
        float BloomIntensity, float BloomThreshold, Vector3 BloomTint, float BloomRadius,
        float VignetteIntensity, float VignetteSmoothness, Vector3 VignetteColor, Vector2 VignetteCenter,
        float Exposure, float Contrast, float Saturation, Vector3 ColorFilter, bool Grading)
    {
        public bool Any => BloomIntensity > 0 || VignetteIntensity > 0 || Grading;

        public static PostEffects From(Volume? volume)
        {
            var none = new PostEffects(0, 1, Vector3.One, 0, 0, 0, Vector3.Zero, new Vector2(0.5f), 0, 0, 0, Vector3.One, false);
            if (volume?.profile is not { } profile) return none;
            float w = Math.Clamp(volume.weight, 0f, 1f);
            var fx = none;
            if (profile.TryGet<Bloom>(out var bloom) && bloom.active && bloom.intensity.value > 0)
                fx = fx with
                {
                    BloomIntensity = bloom.intensity.value * w,
                    BloomThreshold = Math.Clamp(bloom.threshold.value, 0f, 0.999f),
                    BloomTint = V(bloom.tint.value),
                    BloomRadius = MathF.Max(1f, bloom.scatter.value),
                };
            if (profile.TryGet<Vignette>(out var vig) && vig.active && vig.intensity.value > 0)
                fx = fx with
                {
                    VignetteIntensity = Math.Clamp(vig.intensity.value, 0f, 1f) * w,
                    VignetteSmoothness = Math.Clamp(vig.smoothness.value, 0.01f, 1f),
                    VignetteColor = V(vig.color.value),
                    VignetteCenter = vig.center.value,
                };
            if (profile.TryGet<ColorAdjustments>(out var ca) && ca.active)
            {
                fx = fx with
                {
                    Exposure = ca.postExposure.value * w,
                    Contrast = Math.Clamp(ca.contrast.value, -100f, 100f) * w,
                    Saturation = Math.Clamp(ca.saturation.value, -100f, 100f) * w,
                    ColorFilter = Vector3.Lerp(Vector3.One, V(ca.colorFilter.value), w),
                };
                fx = fx with { Grading = fx.Exposure != 0 || fx.Contrast != 0 || fx.Saturation != 0 || fx.ColorFilter != Vector3.One };
            }
            return fx;
        }

        private static Vector3 V(Color c) => new(c.r, c.g, c.b);
    }

    private readonly Dictionary<(bool Bloom, bool Vignette), Shader> postShaders = new();
    private Shader bloomShader;

    /// <summary>
    /// The glow is drawn at this fraction of the scene target's side: it is a soft halo, and a quarter costs a
    /// quarter of a half-size pass on a software renderer, and once stretched it is only a little softer than a half-size one.
    /// </summary>
    private const int BloomDivisor = 4;
    private RenderTexture2D bloomTarget;

    /// <summary>The post program for one set of effects, compiled on first use; id 0 when it did not compile.</summary>
    private Shader PostShader(bool bloom, bool vignette)
    {
        if (postShaders.TryGetValue((bloom, vignette), out var s)) return s;
        s = Raylib.LoadShaderFromMemory(null, Shaders.Post(bloom, vignette));
        if (!Raylib.IsShaderValid(s))
        {
            Debug.LogError($"The post-processing shader (bloom {bloom}, vignette {vignette}) did not compile; the picture is shown without it");
            s = default;
        }
        postShaders[(bloom, vignette)] = s;
        return s;
    }

    /// <summary>The glow of the scene target's bright parts into the quarter-size bloom target; false when it cannot be drawn.</summary>
    private bool DrawBloom(int tw, int th, PostEffects fx)
    {
        if (bloomShader.Id == 0)
        {
            bloomShader = Raylib.LoadShaderFromMemory(null, Shaders.BloomFragment);
            if (!Raylib.IsShaderValid(bloomShader))
            {
                Debug.LogError("The bloom shader did not compile; bloom is off");
                bloomShader = new Shader { Id = uint.MaxValue };
            }
        }
        if (bloomShader.Id == uint.MaxValue) return false;
        int bw = Math.Max(1, tw / BloomDivisor), bh = Math.Max(1, th / BloomDivisor);
        if (bloomTarget.Id == 0 || bloomTarget.Texture.Width != bw || bloomTarget.Texture.Height != bh)
        {
            if (bloomTarget.Id != 0) Raylib.UnloadRenderTexture(bloomTarget);
            bloomTarget = Raylib.LoadRenderTexture(bw, bh);
            Raylib.SetTextureFilter(bloomTarget.Texture, TextureFilter.Bilinear);
        }
        var s = bloomShader;
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texel"), new Vector2(1f / tw, 1f / th), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "bloomThreshold"), fx.BloomThreshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "bloomRadius"), fx.BloomRadius * tw / 540f, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(bloomTarget);
        Raylib.BeginShaderMode(s);
        Rlgl.DisableColorBlend();
        // Both targets keep the screen's row order, so the same flip keeps them aligned for the composite.
        Raylib.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        otherCalls++;
        return true;
    }

    /// <summary>Stretches the scene target over the screen, through the post-processing shader when an effect is on.</summary>
    private void Composite(int w, int h, int tw, int th, PostEffects fx)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool bloom = fx.BloomIntensity > 0 && DrawBloom(tw, th, fx);
        if (SyncParts || SyncDraws) RlConvert.TryFinish();
        bloomTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        var post = fx.Any ? PostShader(bloom, fx.VignetteIntensity > 0) : default;
        if (post.Id == 0) post = CopyShader();
        if (fx.Any && post.Id != 0 && post.Id != copyShader.Id)
        {
            void F(string n, float v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, n), v, ShaderUniformDataType.Float);
            void V2(string n, Vector2 v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, n), v, ShaderUniformDataType.Vec2);
            void V3(string n, Vector3 v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, n), v, ShaderUniformDataType.Vec3);
            F("bloomIntensity", fx.BloomIntensity);
            V3("bloomTint", fx.BloomTint);
            F("vignetteIntensity", fx.VignetteIntensity);
            F("vignetteSmoothness", fx.VignetteSmoothness);
            V3("vignetteColor", fx.VignetteColor);
            V2("vignetteCenter", fx.VignetteCenter);
            F("exposure", fx.Exposure);
            F("contrast", fx.Contrast);
            F("saturation", fx.Saturation);
            V3("colorFilter", fx.ColorFilter);
        }
        // The picture covers the whole screen and replaces it: blending would only read back the cleared screen.
        // (Flushed before the sampler is set: a flush forgets the extra texture bindings.)
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (post.Id != 0) Raylib.BeginShaderMode(post);
        if (bloom && post.Id != copyShader.Id) Raylib.SetShaderValueTexture(post, Raylib.GetShaderLocation(post, "bloomMap"), bloomTarget.Texture);
        // Render targets are stored bottom row first; a negative source height flips them upright.
        Raylib.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (post.Id != 0) Raylib.EndShaderMode();
        else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        otherCalls++;
    }

    private Shader copyShader;

    /// <summary>The plain copy program, compiled on first use; id 0 when it did not compile (raylib's default shader then copies).</summary>
    private Shader CopyShader()
    {
        if (copyShader.Id == 0)
        {
            copyShader = Raylib.LoadShaderFromMemory(null, Shaders.CopyFragment);
            if (!Raylib.IsShaderValid(copyShader))
            {
                Debug.LogError("The copy shader did not compile; the scene is copied with the default shader");
                copyShader = new Shader { Id = uint.MaxValue };
            }
        }
        return copyShader.Id == uint.MaxValue ? default : copyShader;
    }

    private void DisposePost()
    {
        if (copyShader.Id != 0 && copyShader.Id != uint.MaxValue) Raylib.UnloadShader(copyShader);
        copyShader = default;
        foreach (var s in postShaders.Values) if (s.Id != 0) Raylib.UnloadShader(s);
        postShaders.Clear();
        if (bloomShader.Id != 0 && bloomShader.Id != uint.MaxValue) Raylib.UnloadShader(bloomShader);
        bloomShader = default;
        if (bloomTarget.Id != 0) Raylib.UnloadRenderTexture(bloomTarget);
        bloomTarget = default;
    }
}
