/*
 * Checks the panel of switches that turns rendering features off and on and scales the screen
 * resolution. A test builds a Rig, which sets up a light, a skybox, a post-processing volume and
 * two renderer features, hands them to a PerfomanceTester and steps one frame so that the switches
 * exist. The test then finds a switch by its label, runs its click handler inside the engine
 * through the fixture, and looks at both the scene object and the switch colour. Disposing the Rig
 * disposes its engine.
 */
using Mossfern.DeveloperUtilities;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Tools;

public class PerfomanceTesterTests
{
    private sealed class Outline : ScriptableRendererFeature { }

    private sealed class Rig : IDisposable
    {
        public readonly ToolsFixture F = new();
        public readonly PerfomanceTester Tester;
        public readonly Light Light;
        public readonly Volume Volume;
        public readonly Bloom Bloom;
        public readonly Vignette Vignette;
        public readonly ForwardRendererData Renderer = new();

        public Rig()
        {
            // This is the resolution the slider test scales from: its expected sizes are tenths of
            // 1080 by 1920.
            F.Engine.Screen.SetSize(1080, 1920);
            RenderSettings.skybox = Material.CreateSkyGradient(Color.Blue, Color.White, Color.Black);
            Light = new GameObject("sun").AddComponent<Light>();
            Light.shadows = LightShadows.Soft;
            Volume = new GameObject("volume").AddComponent<Volume>();
            Bloom = Volume.profile!.Add<Bloom>();
            // The switch for this effect is expected to read just "Bloom", so the tester has to
            // drop the "(Clone)" ending from the name.
            Bloom.name = "Bloom(Clone)";
            Vignette = Volume.profile.Add<Vignette>();
            // An inactive effect gets no switch: "Vignette" is missing from the labels expected in
            // the order test.
            Vignette.active = false;
            Renderer.rendererFeatures.Add(new Outline { name = "Outline" });
            Renderer.rendererFeatures.Add(new Outline { name = "Highlight" });
            var go = new GameObject("tester", typeof(RectTransform));
            Tester = go.AddComponent<PerfomanceTester>();
            Tester.directionalLight = Light;
            Tester.postProcessingVolume = Volume;
            Tester.forwardRendererData = Renderer;
            Tester.buttonsHolder = go.transform;
            Tester.resolutionText = go.AddComponent<TextLabel>();
            Tester.resolutionSlider = new GameObject("slider", typeof(RectTransform)).AddComponent<Slider>();
            Tester.resolutionSlider.minValue = 1;
            Tester.resolutionSlider.maxValue = 10;
            Tester.resolutionSlider.wholeNumbers = true;
            // Setting the value without notifying keeps this setup step from raising a resolution
            // change.
            Tester.resolutionSlider.SetValueWithoutNotify(10);
            // The factory builds a new button per call. The Image has to sit on the same object as
            // the Button, because ColorOf reads the colour from there.
            Tester.perfomanceTesterButtonTemplate = new Template("switch", () =>
            {
                var b = new GameObject("switch", typeof(RectTransform));
                b.AddComponent<Image>();
                var sw = b.AddComponent<PerfomanceTesterButton>();
                sw.button = b.AddComponent<Button>();
                sw.text = new GameObject("label", typeof(RectTransform)).AddComponent<TextLabel>();
                sw.text.transform.SetParent(b.transform);
                return b;
            });
            // The frame comes after the fields are assigned, since the tests read Tester.Buttons
            // right after construction.
            F.Frame();
        }

        /// <summary>
        /// Single throws when a label is missing or occurs twice, so a wrongly built list fails
        /// here.
        /// </summary>
        public PerfomanceTesterButton Switch(string label) => Tester.Buttons.Single(b => b.text!.text == label);
        public static Color ColorOf(PerfomanceTesterButton b) => b.button!.GetComponent<Image>()!.color;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Switches_are_made_in_order_for_what_is_there()
    {
        using var r = new Rig();
        Assert.Equal(new[] { "Shadows", "Skybox", "Post Processing", "Bloom", "Render Features", "Outline", "Highlight" },
            r.Tester.Buttons.Select(b => b.text!.text));
    }

    [Fact]
    public void Each_switch_flips_its_thing_and_shows_green_for_on_and_red_for_off()
    {
        using var r = new Rig();
        var shadows = r.Switch("Shadows");
        Assert.Equal(new Color(0, 1, 0, 1), Rig.ColorOf(shadows));
        r.F.Do(shadows.OnButtonClicked);
        Assert.Equal(LightShadows.None, r.Light.shadows);
        Assert.Equal(new Color(1, 0, 0, 1), Rig.ColorOf(shadows));

        r.F.Do(r.Switch("Skybox").OnButtonClicked);
        Assert.Null(RenderSettings.skybox);
        // The second click has to bring back the very material the tester kept, because the first
        // one cleared the global reference.
        r.F.Do(r.Switch("Skybox").OnButtonClicked);
        Assert.Same(r.Tester.skyboxMaterial, RenderSettings.skybox);

        r.F.Do(r.Switch("Bloom").OnButtonClicked);
        Assert.False(r.Bloom.active);
        r.F.Do(r.Switch("Post Processing").OnButtonClicked);
        Assert.False(r.Volume.enabled);
    }

    [Fact]
    public void With_every_feature_off_the_features_switch_is_red_and_turns_them_all_on()
    {
        using var r = new Rig();
        // Changing the features directly goes round the switches, so the group switch would keep
        // its old colour; the test repaints it by hand from its own predicate.
        foreach (var f in r.Renderer.rendererFeatures) f.SetActive(false);
        var all = r.Switch("Render Features");
        all.ChangeColor(all.predicate!());
        Assert.Equal(new Color(1, 0, 0, 1), Rig.ColorOf(all));
        r.F.Do(all.OnButtonClicked);
        Assert.All(r.Renderer.rendererFeatures, f => Assert.True(f.isActive));
        Assert.Equal(new Color(0, 1, 0, 1), Rig.ColorOf(all));
    }

    /// <summary>
    /// The value is cut to a whole number of tenths, not rounded: 7.9 becomes 7, so 1080 × 0.7 =
    /// 756 and 1920 × 0.7 = 1344. Rounding up to 8 would give 864 by 1536.
    /// </summary>
    [Theory]
    [InlineData(5f, 540, 960, "Resolution: 0.5")]
    [InlineData(10f, 1080, 1920, "Resolution: 1")]
    [InlineData(7.9f, 756, 1344, "Resolution: 0.7")]
    public void The_resolution_slider_scales_the_starting_resolution_in_tenths(float value, int width, int height, string label)
    {
        using var r = new Rig();
        r.F.Do(() => r.Tester.OnResolutionValueChanged(value));
        Assert.Equal((width, height), (Screen.width, Screen.height));
        Assert.Equal(label, r.Tester.resolutionText!.text);
    }
}
