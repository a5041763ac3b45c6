using Mossfern.DeveloperUtilities;
using Snackwick.Engine;

/// <summary>
/// The performance optimiser with its two presets, and the main scene's sun and post-processing volume
/// that the presets and the performance tester switch. The water lives in the level scenes, so it is looked
/// up when the first level has loaded.
/// </summary>
public static class OptimizerContent
{
    /// <summary>The layer whose objects the "Highlights" render feature draws on top.</summary>
    public const int HighlightLayer = 8;

    public static PerfomanceOptimizator Build(out Light sun, out Volume volume)
    {
        sun = MakeSun();
        volume = MakeVolume();
        var features = GraphicsSettings.renderPipelineAsset.rendererData.rendererFeatures;
        if (features.Count == 0) features.Add(new RenderObjects { name = "Highlights", layerMask = 1 << HighlightLayer });
        var go = new GameObject("PerfomanceOptimizator");
        var binder = go.AddComponent<OptimizerSceneBinder>();
        var optimizer = go.AddComponent<PerfomanceOptimizator>();
        binder.optimizer = optimizer;
        optimizer.directionalLight = sun;
        optimizer.postProcessingVolume = volume;
        optimizer.renderPipelineAsset = GraphicsSettings.renderPipelineAsset;
        optimizer.highQualitySettings = new PerfomanceOptimizator.QualitySettingsData
        {
            renderScale = 1f, showShadows = true, enablePostProcessing = true,
            waterMaterial = new Material(new Color(0.2f, 0.55f, 0.85f, 0.85f), "Water Detailed") { mainTextureScale = new System.Numerics.Vector2(4, 4) },
        };
        optimizer.lowQualitySettings = new PerfomanceOptimizator.QualitySettingsData
        {
            renderScale = 0.7f, showShadows = false, enablePostProcessing = false,
            waterMaterial = new Material(new Color(0.25f, 0.55f, 0.8f), "Water Plain") { unlit = true },
        };
        return optimizer;
    }

    private static Light MakeSun()
    {
        var go = new GameObject("Sun");
        go.transform.localEulerAngles = new System.Numerics.Vector3(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.shadows = LightShadows.Soft;
        RenderSettings.sun ??= light;
        return light;
    }

    private static Volume MakeVolume()
    {
        var volume = new GameObject("PostProcessing").AddComponent<Volume>();
        // Only the brightest highlights glow; a lower threshold washes out the pale grounds.
        var bloom = volume.profile!.Add<Bloom>();
        bloom.intensity.Override(0.4f);
        bloom.threshold.Override(0.97f);
        volume.profile.Add<Vignette>().intensity.Override(0.25f);
        volume.profile.Add<ColorAdjustments>().saturation.Override(10f);
        return volume;
    }
}

/// <summary>Finds the level's water for the optimiser at the first level load, before the optimiser reacts to it.</summary>
public sealed class OptimizerSceneBinder : Behaviour
{
    public PerfomanceOptimizator? optimizer;
    private GameC? game;

    // Added before the optimiser, so it subscribes first and the references are in place when the optimiser reacts.
    protected override void Start()
    {
        game = GameC.InstanceOrNull;
        if (game is not null) game.OnLevelLoaded += Bind;
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.OnLevelLoaded -= Bind;
    }

    private void Bind(int sceneId)
    {
        if (game is not null) game.OnLevelLoaded -= Bind;
        game = null;
        var o = optimizer;
        if (o is null) return;
        if (o.waterRenderer is null)
            foreach (var r in FindObjectsOfType<MeshRenderer>())
                if (r.name.Contains("Water", StringComparison.OrdinalIgnoreCase)) { o.waterRenderer = r; break; }
    }
}
