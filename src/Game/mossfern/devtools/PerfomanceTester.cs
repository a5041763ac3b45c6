/*
 * Builds its panel once in InitInternal: for each scene reference that is set, AddSwitch makes a
 * button from the template and hands it a pair of closures, one reading the live state and one
 * writing it. The button then works alone, so this class keeps no on/off state of its own. The
 * slider takes a separate path: OnResolutionValueChanged scales the screen size recorded at init,
 * which therefore has to be captured before the first slider event.
 */
using System.Globalization;
using System.Numerics;
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// The rendering tester: switches for shadows, the skybox, post-processing and each active effect, the
/// render features and each feature, and a resolution slider over whole numbers where 10 is the
/// resolution at start.
/// </summary>
public class PerfomanceTester : BaseDeveloperTool
{
    public Transform? buttonsHolder;
    public TextLabel? resolutionText;
    public Slider? resolutionSlider;
    public Light? directionalLight;
    public Volume? postProcessingVolume;
    public Template? perfomanceTesterButtonTemplate;
    public ForwardRendererData? forwardRendererData;
    public Vector2 initialScreenResolution;
    public Material? skyboxMaterial;

    /// <summary>The switches made at start, in order.</summary>
    public List<PerfomanceTesterButton> Buttons { get; } = new();

    public override void InitInternal()
    {
        if (resolutionSlider is not null) resolutionSlider.onValueChanged.AddListener(OnResolutionValueChanged);
        skyboxMaterial = RenderSettings.skybox;
        // Recorded once, so each slider step scales from the same base and steps do not compound.
        initialScreenResolution = new Vector2(Screen.width, Screen.height);

        if (directionalLight is { } light)
            AddSwitch("Shadows", () => light.shadows != LightShadows.None, on => light.shadows = on ? LightShadows.Soft : LightShadows.None);

        // The local keeps the material, because switching off sets the global skybox to null and
        // switching on needs something to put back.
        if (skyboxMaterial is { } sky)
            AddSwitch("Skybox", () => RenderSettings.skybox is not null, on => RenderSettings.skybox = on ? sky : null);

        if (postProcessingVolume is { } volume)
        {
            AddSwitch("Post Processing", () => volume.enabled, on => volume.enabled = on);
            if (volume.profile is { } profile)
                foreach (var effect in profile.components.Where(c => c.active).ToList())
                    AddSwitch(effect.name.Replace("(Clone)", "", StringComparison.Ordinal), () => effect.active, on => effect.active = on);
        }

        if (forwardRendererData is { } renderer && renderer.rendererFeatures.Count > 0)
        {
            var features = renderer.rendererFeatures;
            // Reads as on while at least one feature is active, so with two of three on the first
            // press turns all three off.
            AddSwitch("Render Features", () => features.Any(f => f.isActive), on => { foreach (var f in features) f.SetActive(on); });
            foreach (var feature in features.ToList())
                AddSwitch(feature.name, () => feature.isActive, feature.SetActive);
        }
    }

    public void OnResolutionValueChanged(float value)
    {
        // The cast drops the fraction and 10f keeps the division in floating point: 5.9 becomes 5,
        // then 0.5, so a 1920 by 1080 start gives 960 by 540.
        float scale = (int)value / 10f;
        ScreenResolution.Set((int)(scale * initialScreenResolution.X), (int)(scale * initialScreenResolution.Y), fullScreen: true);
        if (resolutionText is not null) resolutionText.text = "Resolution: " + scale.ToString(CultureInfo.InvariantCulture);
    }

    private void AddSwitch(string label, Func<bool> predicate, Action<bool> execute)
    {
        if (perfomanceTesterButtonTemplate is null) return;
        var made = Instantiate(perfomanceTesterButtonTemplate, buttonsHolder);
        var button = made?.GetComponent<PerfomanceTesterButton>();
        if (button is null) return;
        button.Init(label, predicate, execute);
        Buttons.Add(button);
    }
}
