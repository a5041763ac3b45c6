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

    /// <summary>Stretches the scene target over the screen, through the post-processing shader when an effect is on.</summary>
    private void Composite(int w, int h, int tw, int th, PostEffects fx)
    {
        if (fx.Any)
        {
            void F(string n, float v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, n), v, ShaderUniformDataType.Float);
            void V2(string n, Vector2 v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, n), v, ShaderUniformDataType.Vec2);
            void V3(string n, Vector3 v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, n), v, ShaderUniformDataType.Vec3);
            V2("texel", new Vector2(1f / tw, 1f / th));
            F("bloomIntensity", fx.BloomIntensity);
            F("bloomThreshold", fx.BloomThreshold);
            V3("bloomTint", fx.BloomTint);
            F("bloomRadius", fx.BloomRadius * tw / 540f);
            F("vignetteIntensity", fx.VignetteIntensity);
            F("vignetteSmoothness", fx.VignetteSmoothness);
            V3("vignetteColor", fx.VignetteColor);
            V2("vignetteCenter", fx.VignetteCenter);
            F("exposure", fx.Exposure);
            F("contrast", fx.Contrast);
            F("saturation", fx.Saturation);
            V3("colorFilter", fx.ColorFilter);
            Raylib.BeginShaderMode(post);
        }
        // Render targets are stored bottom row first; a negative source height flips them upright.
        Raylib.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (fx.Any) Raylib.EndShaderMode();
        otherCalls++;
    }
}
