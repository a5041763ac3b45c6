/*
 * Covers particle bursts, render pipeline settings, post-processing volumes, light selection and
 * sound without an audio device. Each test makes its own EngineFixture, because static entry
 * points such as RenderSettings and AudioListener act on the state of the current engine. Time
 * passes only through stepped frames, so the particle counts follow from lifetimes and frame
 * numbers.
 */
using System.Numerics;
using Snackwick.Engine.Tests.Core;

namespace Snackwick.Engine.Tests.Rendering;

public class EffectsAndAudioTests
{
    [Fact]
    public void A_burst_emits_up_to_its_cap_and_particles_expire_after_their_lifetime()
    {
        using var f = new EngineFixture();
        var burst = new GameObject("fx").AddComponent<ParticleBurst>();
        burst.maxParticles = 50;
        burst.minLifetime = 0.5f;
        burst.maxLifetime = 1f;
        burst.Emit(30);
        // The second call asks for 30 more with only 20 places left under the cap of 50, so the
        // excess is dropped.
        burst.Emit(30);
        Assert.Equal(50, burst.particleCount);
        // After 45 frames, or 0.75 s, the clock is between the shortest and longest lifetimes, so
        // some particles are gone and some remain. Sixteen more frames reach about 1.02 s, past
        // the longest.
        f.Engine.StepFrames(45, 1f / 60f);
        Assert.InRange(burst.particleCount, 1, 49);
        f.Engine.StepFrames(16, 1f / 60f);
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_fade_between_their_colours()
    {
        using var f = new EngineFixture();
        var burst = new GameObject("fx").AddComponent<ParticleBurst>();
        // Equal limits remove the random spread, and zero speed leaves gravity as the only cause
        // of movement.
        burst.minSpeed = burst.maxSpeed = 0;
        burst.minLifetime = burst.maxLifetime = 10;
        burst.startColor = Color.Red;
        burst.endColor = Color.Blue;
        burst.Emit(1);
        f.Engine.StepFrames(60, 1f / 60f);
        var p = burst.LiveParticles[0];
        // Free fall for 1 s covers about ½ · 9.81 = 4.9 units; the range leaves room for the error
        // of stepping frame by frame.
        Assert.InRange(p.Position.Y, -5.2f, -4.7f);
        Assert.Equal(new Color(0.5f, 0, 0.5f), burst.ColorAt(0.5f));
    }

    [Fact]
    public void Pipeline_scale_clamps_and_features_and_volume_effects_switch()
    {
        using var f = new EngineFixture();
        var asset = GraphicsSettings.renderPipelineAsset;
        asset.renderScale = 5f;
        Assert.Equal(2f, asset.renderScale);
        // NaN fails all ordered comparisons, so limits alone would not catch it; the setter falls
        // back to 1.
        asset.renderScale = float.NaN;
        Assert.Equal(1f, asset.renderScale);

        var feature = new RenderObjects { name = "Outline" };
        asset.rendererData.rendererFeatures.Add(feature);
        feature.SetActive(false);
        Assert.False(feature.isActive);

        var vol = new GameObject("post").AddComponent<Volume>();
        var bloom = vol.profile!.Add<Bloom>();
        // Adding an effect type that is already present returns the existing instance, so its
        // settings survive.
        Assert.Same(bloom, vol.profile.Add<Bloom>());
        Assert.True(vol.profile.TryGet<Bloom>(out _));
        Assert.False(vol.profile.Has<Vignette>());
        Assert.Same(vol, f.Engine.RenderHub.World.ActiveVolume);
        vol.enabled = false;
        Assert.Null(f.Engine.RenderHub.World.ActiveVolume);
    }

    [Fact]
    public void Render_settings_and_the_main_light_belong_to_the_engine()
    {
        // The block disposes the first engine before the second is made, so values that leaked
        // through the static class would show up below.
        using (var first = new EngineFixture())
        {
            RenderSettings.fog = true;
            RenderSettings.fogEndDistance = 12;
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.intensity = 0.5f;
            var bright = new GameObject("bright").AddComponent<Light>();
            bright.intensity = 2f;
            // With no sun chosen the brighter light wins, 2 against 0.5; an explicit sun overrides
            // brightness.
            Assert.Same(bright, first.Engine.RenderHub.World.MainLight);
            RenderSettings.sun = sun;
            Assert.Same(sun, first.Engine.RenderHub.World.MainLight);
        }
        using var second = new EngineFixture();
        Assert.False(RenderSettings.fog);
        Assert.Equal(200f, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void Sounds_are_counted_headless_and_the_global_volume_is_clamped()
    {
        using var f = new EngineFixture();
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
        AudioListener.volume = 0f;
        Assert.Equal(0f, f.Engine.Audio.volume);

        var clip = AudioClip.Beep("click", 440, 0.1f);
        // 0.1 s at 44100 samples a second gives 4410.
        Assert.Equal(4410, clip.samples);
        Assert.InRange(clip.length, 0.099f, 0.101f);
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.PlayOneShot(clip);
        Assert.True(src.isPlaying);
        src.mute = true;
        src.PlayOneShot(clip);
        // The muted call adds nothing, so the count stays at the one sound played before it.
        Assert.Equal(1, f.Engine.Audio.playedCount);
        var pending = new List<AudioPlayRequest>();
        f.Engine.Audio.TakeRequests(pending);
        // The played sound was counted, yet no request is left waiting for an output.
        Assert.Empty(pending);
    }
}
