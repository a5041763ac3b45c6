/*
 * Checks how PerfomanceOptimizator measures the frame rate after a level load and applies a high
 * or low preset to light, volume, water and render scale. Rig builds the scene with two opposite
 * presets, and tests then raise the level event or call the optimizer directly and feed it frames
 * of chosen length. Results are read from the scene objects and from the log, whose AverageFPS
 * lines also serve to count measurements. Sampling begins some time after the load, and the render
 * scale glides for a second, so the amounts of time run in each test matter.
 */
using Mossfern.DeveloperUtilities;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Tools;

public class PerfomanceOptimizatorTests
{
    /// <summary>
    /// Light, volume, water and pipeline exist even when they are not handed to the optimizer, so a
    /// test can check that unassigned ones stay untouched.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly ToolsFixture F = new();
        public readonly GameC Game;
        public readonly Events Events;
        public readonly PerfomanceOptimizator Optimizer;
        public readonly Light Light;
        public readonly Volume Volume;
        public readonly MeshRenderer Water;
        public readonly RenderPipelineAsset Pipeline = new();
        public readonly Material Detailed = new("detailed water"), Plain = new("plain water");

        public Rig(bool withReferences = true, float timeScale = 1f)
        {
            // Field initialisers run before the constructor body, so the fixture already exists
            // when the time scale is set.
            Time.timeScale = timeScale;
            Game = new GameObject("game").AddComponent<GameC>();
            Events = Game.gameObject.AddComponent<Events>();
            Light = new GameObject("sun").AddComponent<Light>();
            Volume = new GameObject("volume").AddComponent<Volume>();
            Water = new GameObject("water").AddComponent<MeshRenderer>();
            Optimizer = new GameObject("optimizer").AddComponent<PerfomanceOptimizator>();
            // The two presets differ in each setting, so one look at any of them tells which
            // preset was applied.
            Optimizer.highQualitySettings = new() { renderScale = 1f, showShadows = true, waterMaterial = Detailed, enablePostProcessing = true };
            Optimizer.lowQualitySettings = new() { renderScale = 0.5f, showShadows = false, waterMaterial = Plain, enablePostProcessing = false };
            if (withReferences)
            {
                Optimizer.directionalLight = Light;
                Optimizer.postProcessingVolume = Volume;
                Optimizer.waterRenderer = Water;
                Optimizer.renderPipelineAsset = Pipeline;
            }
            // A starting scale that belongs to neither preset, so "nothing applied" can be told
            // from both outcomes.
            Pipeline.renderScale = 0.8f;
            F.Frame();
        }

        public void LevelLoaded() => F.Do(() => Game.InvokeOnLevelLoaded(1));
        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The threshold is 50 and equality does not pass: exactly 50 gives the low preset and 50.01
    /// the high one.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    [InlineData(0f, false)]
    [InlineData(120f, true)]
    public void The_average_must_be_strictly_above_the_threshold_for_the_high_preset(float average, bool high)
    {
        using var r = new Rig();
        r.F.Do(() => r.Optimizer.SetQuality(average));
        // Longer than the one-second glide of the render scale, which would otherwise be caught
        // between two values.
        r.F.Run(1.1f);
        Assert.Equal(high ? LightShadows.Soft : LightShadows.None, r.Light.shadows);
        Assert.Equal(high, r.Volume.enabled);
        Assert.Same(high ? r.Detailed : r.Plain, r.Water.sharedMaterial);
        Assert.Equal(high ? 1f : 0.5f, r.Pipeline.renderScale);
        Assert.True(r.F.Logged(high ? "PerfomanceOptimizator - SetHighQuality" : "PerfomanceOptimizator - SetLowQuality"));
    }

    /// <summary>
    /// The sample is 1 / duration cut to an integer: 1 / 0.3 = 3.33 gives 3. Dividing by zero gives
    /// infinity, which maps to the most negative integer, while a finite 1e12 is too large for an
    /// int and is held at the largest one.
    /// </summary>
    [Theory]
    [InlineData(1f / 50f, 50f)]
    [InlineData(0.3f, 3f)]
    [InlineData(0f, int.MinValue)]
    [InlineData(1e-12f, int.MaxValue)]
    public void A_sample_is_the_truncated_ratio_and_an_infinite_one_is_the_most_negative_integer(float duration, float sample)
    {
        Assert.Equal(sample, PerfomanceOptimizator.FrameRateSample(duration));
    }

    [Fact]
    public void Measures_once_after_the_first_level_load_and_picks_by_the_measured_rate()
    {
        using var r = new Rig();
        // Frames before the level load must not be measured, so this second leaves no trace in the
        // log.
        r.F.Run(1f, 1f / 30f);
        r.LevelLoaded();
        // 0.4 seconds after the load no average is out yet; after 0.9 seconds there is exactly
        // one.
        r.F.Run(0.4f, 1f / 30f);
        Assert.False(r.F.Logged("AverageFPS"));
        r.F.Run(0.5f, 1f / 30f);
        Assert.Equal(1, r.F.CountLogged("PerfomanceOptimizator - AverageFPS: "));
        Assert.True(r.F.Logged("PerfomanceOptimizator - SetLowQuality"));

        r.LevelLoaded();
        // These frames would earn the high preset if they were measured, so its absence proves
        // that a second load starts no new measurement.
        r.F.Run(2f, 1f / 120f);
        Assert.Equal(1, r.F.CountLogged("PerfomanceOptimizator - AverageFPS: "));
        Assert.False(r.F.Logged("SetHighQuality"));
    }

    [Fact]
    public void A_frame_of_zero_duration_drags_the_average_down_to_the_low_preset()
    {
        using var r = new Rig();
        r.LevelLoaded();
        r.F.Run(0.5f, 1f / 120f);
        // This frame's sample is -2147483648, and a few dozen samples near 120 cannot outweigh it.
        // The average turns negative, hence the minus sign looked for in the log.
        r.F.Frame(0f);
        r.F.Run(0.5f, 1f / 120f);
        Assert.True(r.F.Logged("PerfomanceOptimizator - AverageFPS: -"));
        Assert.True(r.F.Logged("SetLowQuality"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    [InlineData(0.25f)]
    public void Real_frames_are_measured_whatever_the_game_speed(float timeScale)
    {
        using var r = new Rig(timeScale: timeScale);
        r.LevelLoaded();
        r.F.Run(1f, 1f / 60f);
        // Samples are truncated, so a 60 Hz frame may count as 59 or 60. A measurement on scaled
        // time would give a very different rate at speed 8 or 0.25.
        Assert.InRange(Average(r), 59f, 60f);
        Assert.True(r.F.Logged("SetHighQuality"));
    }

    [Fact]
    public void The_frames_that_build_a_scene_do_not_count()
    {
        using var r = new Rig();
        r.F.Engine.Scenes.Register(1, "Heavy", _ => new GameObject("thing"));
        r.LevelLoaded();
        // Stops just before sampling begins, so the slow frames below fall at its start.
        r.F.Run(0.49f, 1f / 60f);
        // A scene built just as sampling starts: the two frames that carry its build and first drawing are slow.
        r.F.Do(() => SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive));
        r.F.Frame(1f / 60f);
        // If counted, these two frames would add samples of about 3 and 5 to some thirty near 60
        // and pull the average below 59.
        r.F.Frame(0.3f);
        r.F.Frame(0.2f);
        r.F.Run(0.5f, 1f / 60f);
        Assert.InRange(Average(r), 59f, 60f);
        Assert.True(r.F.Logged("SetHighQuality"));
    }

    /// <summary>
    /// Reads the logged average back as a number. Single also demands that exactly one measurement
    /// was made, and the invariant culture keeps the decimal point readable on any machine.
    /// </summary>
    private static float Average(Rig r)
    {
        const string prefix = "PerfomanceOptimizator - AverageFPS: ";
        var line = r.F.Engine.Log.Capture.Lines.Single(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));
        return float.Parse(line.Message[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Missing_references_skip_only_their_own_setting()
    {
        using var r = new Rig(withReferences: false);
        // Only the volume and the pipeline are handed over; light and water stay null in the
        // optimizer, and the low preset must still reach the other two.
        r.Optimizer.postProcessingVolume = r.Volume;
        r.Optimizer.renderPipelineAsset = r.Pipeline;
        r.F.Do(r.Optimizer.SetLowQuality);
        r.F.Run(1.1f);
        Assert.False(r.Volume.enabled);
        Assert.Equal(0.5f, r.Pipeline.renderScale);
        Assert.Equal(LightShadows.None, r.Light.shadows);
        // The water never had a material, so null shows that it was left alone.
        Assert.Null(r.Water.sharedMaterial);
        Assert.True(r.F.Logged("SetLowQuality"));
    }

    [Fact]
    public void The_render_scale_reaches_the_preset_one_real_second_later_whatever_the_time_scale()
    {
        using var r = new Rig();
        // On scaled time the glide would finish after a third of a second, and the halfway check
        // below would fail.
        Time.timeScale = 3f;
        r.F.Do(r.Optimizer.SetLowQuality);
        r.F.Run(0.5f);
        // Halfway through the second the scale is halfway from 0.8 to 0.5, which is 0.65. At 0.99
        // seconds it has not arrived, and at 1.01 it is exactly 0.5.
        Assert.Equal(0.65f, r.Pipeline.renderScale, 2);
        r.F.Run(0.49f);
        Assert.NotEqual(0.5f, r.Pipeline.renderScale);
        r.F.Run(0.02f);
        Assert.Equal(0.5f, r.Pipeline.renderScale);
    }

    [Fact]
    public void Without_samples_no_preset_is_applied()
    {
        using var r = new Rig();
        // With no sampling time there is nothing to average, so no preset is chosen, nothing is
        // logged and the scale keeps its starting 0.8.
        r.Optimizer.calculaionTime = 0f;
        r.LevelLoaded();
        r.F.Run(2f);
        Assert.False(r.F.Logged("PerfomanceOptimizator"));
        Assert.Equal(0.8f, r.Pipeline.renderScale);
    }

    [Theory]
    [InlineData(true, 1f / 30f, true, 2)]    // the line grew and the rate fell: one step down
    [InlineData(true, 1f / 120f, false, 2)]  // still fast: sampled again, stays high
    [InlineData(false, 1f / 30f, false, 1)]  // re-checks switched off: the single measurement only
    public void A_bought_station_under_the_high_preset_is_sampled_once_more_and_can_only_step_down(bool recheck, float dtAfter, bool stepsDown, int measurements)
    {
        using var r = new Rig();
        r.Optimizer.recheckAsLineGrows = recheck;
        // This part runs at 120 frames per second in all three cases, so each starts from the high
        // preset; only the frames after the purchase differ.
        r.F.Run(1f, 1f / 120f);
        r.LevelLoaded();
        r.F.Run(2f, 1f / 120f);
        Assert.True(r.Optimizer.ChosenHighQuality);

        r.F.Do(r.Events.BuyCutter);
        r.F.Do(r.Events.BuyCutter);   // a second purchase while sampling starts no second check
        r.F.Run(2f, dtAfter);

        // The level load accounts for one measurement. With re-checks on, the two purchases
        // together add only one more.
        Assert.Equal(measurements, r.F.CountLogged("PerfomanceOptimizator - AverageFPS: "));
        Assert.Equal(!stepsDown, r.Optimizer.ChosenHighQuality);
        Assert.Equal(stepsDown, r.F.Logged("PerfomanceOptimizator - SetLowQuality"));
        Assert.Equal(stepsDown ? LightShadows.None : LightShadows.Soft, r.Light.shadows);

        // Low is final: later purchases measure nothing more.
        r.F.Do(r.Events.BuyCutter);
        r.F.Run(2f, dtAfter);
        // Still high with re-checks on gives 2 + 1 = 3. After a step down the count stays at 2,
        // and with re-checks off it stays at 1.
        Assert.Equal(measurements + (stepsDown || !recheck ? 0 : 1), r.F.CountLogged("PerfomanceOptimizator - AverageFPS: "));
    }
}
