using System.Globalization;
using Snackwick.Engine;

namespace Mossfern.DeveloperUtilities;

/// <summary>
/// Sets the render quality once per lifetime: after the first level has loaded it waits
/// <see cref="calculaionDelay"/> seconds of real time, samples the real frame rate (unscaled frame
/// durations, leaving out frames that built or first drew a scene) for <see cref="calculaionTime"/>
/// and applies <see cref="highQualitySettings"/> when the average is strictly above
/// <see cref="requiredFPSHighQuality"/>, else <see cref="lowQualitySettings"/>. Missing scene references
/// only skip their own setting.
/// While the high preset is on, a purchase that adds a station to the line (more pieces, more bodies)
/// gets one later sample the same way (wait, then sample unscaled real frames); an average at or below the
/// threshold then steps down to the low preset. It never steps up again, so the look changes at most once
/// more and never back and forth; <see cref="recheckAsLineGrows"/> off keeps the single measurement.
/// </summary>
public class PerfomanceOptimizator : Behaviour
{
    /// <summary>One quality preset.</summary>
    [Serializable]
    public class QualitySettingsData
    {
        public float renderScale = 1f;
        public bool showShadows = true;
        public Material? waterMaterial;
        public bool enablePostProcessing = true;
    }

    public Light? directionalLight;
    public RenderPipelineAsset? renderPipelineAsset;
    public Volume? postProcessingVolume;
    public Renderer? waterRenderer;
    public float calculaionDelay = 0.5f;
    public float calculaionTime = 0.25f;
    public float requiredFPSHighQuality = 50f;
    public QualitySettingsData lowQualitySettings = new() { renderScale = 0.7f, showShadows = false, enablePostProcessing = false };
    public QualitySettingsData highQualitySettings = new();

    /// <summary>Sample again after a station is bought while the high preset is on (a step down only).</summary>
    public bool recheckAsLineGrows = true;

    private GameC? game;
    private Events? events;
    private bool rechecking;

    /// <summary>Raised once the quality is chosen: true for the high preset.</summary>
    public event Action<bool>? QualityChosen;

    /// <summary>The preset chosen so far: true high, false low, null not yet.</summary>
    public bool? ChosenHighQuality { get; private set; }

    protected override void Start()
    {
        game = GameC.Instance;
        if (game is not null) game.OnLevelLoaded += OnLevelLoaded;
        events = Events.InstanceOrNull;
        if (events is not null) events.OnBuyCutter += OnLineGrew;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (events is not null) events.OnBuyCutter -= OnLineGrew;
        events = null;
    }

    /// <summary>A station was bought: with the high preset on, sample once more and step down if the rate fell.</summary>
    public void OnLineGrew()
    {
        if (!recheckAsLineGrows || ChosenHighQuality != true || rechecking || !gameObject.activeInHierarchy) return;
        rechecking = true;
        StartRoutine(RecheckRoutine());
    }

    private IEnumerator<Wait> RecheckRoutine()
    {
        yield return Wait.RealSeconds(calculaionDelay);
        yield return Wait.For(CalculateAverageFramerateRoutine(StepDownIfSlow));
        rechecking = false;
    }

    private void StepDownIfSlow(float averageFramerate)
    {
        if (ChosenHighQuality == true && !(averageFramerate > requiredFPSHighQuality)) SetLowQuality();
    }

    public void OnLevelLoaded(int levelNumber)
    {
        Unsubscribe();
        StartRoutine(CheckPerfomanceRoutine());
    }

    private void Unsubscribe()
    {
        if (game is not null) game.OnLevelLoaded -= OnLevelLoaded;
        game = null;
    }

    public IEnumerator<Wait> CheckPerfomanceRoutine()
    {
        yield return Wait.RealSeconds(calculaionDelay);
        yield return Wait.For(CalculateAverageFramerateRoutine(SetQuality));
    }

    public IEnumerator<Wait> CalculateAverageFramerateRoutine(Action<float>? onCalculationCompleted)
    {
        var samples = new List<float>();
        float t = calculaionTime;
        while (t > 0f)
        {
            // Real frames on unscaled time: a fast-forwarded game must not read as a slow machine, and the
            // frames that carried a scene build (or its first drawing) say nothing about the steady rate.
            if (!Time.frameIncludesSceneBuild)
            {
                t -= Time.unscaledDeltaTime;
                samples.Add(FrameRateSample(Time.unscaledDeltaTime));
            }
            yield return Wait.NextFrame;
        }
        // Without a single sample there is no average to judge by; the quality stays as it is.
        if (onCalculationCompleted is null || samples.Count == 0) yield break;
        float sum = 0f;
        foreach (var s in samples) sum += s;
        float average = sum / samples.Count;
        Debug.Log("PerfomanceOptimizator - AverageFPS: " + average.ToString(CultureInfo.InvariantCulture));
        onCalculationCompleted(average);
    }

    /// <summary>
    /// 1 / <paramref name="frameDuration"/> truncated to a 32-bit integer the way the processor's
    /// conversion does it: out-of-range finite values saturate high, an infinite (or undefined) ratio
    /// gives the "integer indefinite" value, the most negative integer.
    /// </summary>
    public static float FrameRateSample(float frameDuration)
    {
        float ratio = 1f / frameDuration;
        if (!float.IsFinite(ratio)) return int.MinValue;
        if (ratio >= 2147483648f) return int.MaxValue;
        if (ratio <= -2147483648f) return int.MinValue;
        return (int)ratio;
    }

    public void SetQuality(float averageFramerate)
    {
        if (averageFramerate > requiredFPSHighQuality) SetHighQuality();
        else SetLowQuality();
    }

    public void SetHighQuality()
    {
        SetQuality(highQualitySettings);
        Debug.Log("PerfomanceOptimizator - SetHighQuality");
        ChosenHighQuality = true;
        QualityChosen?.Invoke(true);
    }

    public void SetLowQuality()
    {
        SetQuality(lowQualitySettings);
        Debug.Log("PerfomanceOptimizator - SetLowQuality");
        ChosenHighQuality = false;
        QualityChosen?.Invoke(false);
    }

    public void SetQuality(QualitySettingsData qualitySettings)
    {
        SetShadows(qualitySettings.showShadows);
        SetWater(qualitySettings.waterMaterial);
        SetRenderSacle(qualitySettings.renderScale);
        SetPostProcessing(qualitySettings.enablePostProcessing);
    }

    public void SetShadows(bool showShadows)
    {
        if (IsNullOrDestroyed(directionalLight)) return;
        directionalLight!.shadows = showShadows ? LightShadows.Soft : LightShadows.None;
    }

    public void SetWater(Material? waterMaterial)
    {
        if (IsNullOrDestroyed(waterRenderer)) return;
        waterRenderer!.material = waterMaterial;
    }

    public void SetRenderSacle(float value)
    {
        if (renderPipelineAsset is null) return;
        StartRoutine(SetRenderScaleRoutine(renderPipelineAsset.renderScale, value, 1f));
    }

    public void SetPostProcessing(bool enable)
    {
        if (IsNullOrDestroyed(postProcessingVolume)) return;
        postProcessingVolume!.enabled = enable;
    }

    public IEnumerator<Wait> SetRenderScaleRoutine(float fromScale, float toScale, float scaleTime)
    {
        var asset = renderPipelineAsset;
        if (asset is null) yield break;
        float percent = 0f;
        float speed = 1f / scaleTime;
        do
        {
            percent += speed * Time.unscaledDeltaTime;
            asset.renderScale = fromScale + Math.Clamp(percent, 0f, 1f) * (toScale - fromScale);
            yield return Wait.NextFrame;
        }
        while (percent < 1f);
    }
}
