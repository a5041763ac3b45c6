using Snackwick.Engine;

/// <summary>
/// Applies a theme to the scene every time a level has loaded: sky, shadow colour, fog, main light,
/// water, and the shared prop material handed to every prop that listens.
/// </summary>
public class VisualSettingChanger : SceneSingleton<VisualSettingChanger>
{
    public Light? directionalLight;
    public MeshRenderer? waterMeshRenderer;
    public bool randomSettings;
    public List<LevelVisualSettings> levelsVisualSettings = new();

    public event Action<Material>? OnSettingsApply;

    private GameC? game;

    protected override void Start()
    {
        game = GameC.Instance;
        if (game is not null) game.OnLevelLoaded += SetVisualSettings;
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.OnLevelLoaded -= SetVisualSettings;
        base.OnDestroy();
    }

    /// <summary>The theme of a level scene: level 1 gets the first, and the list repeats in order (or a random one).</summary>
    public LevelVisualSettings? GetSettings(int sceneId)
    {
        int count = levelsVisualSettings.Count;
        if (count == 0) return null;
        if (randomSettings) return levelsVisualSettings[Rng.Range(0, count)];
        int i = (sceneId - 1) % count;
        return levelsVisualSettings[i < 0 ? i + count : i];
    }

    public void SetVisualSettings(int sceneId)
    {
        var theme = GetSettings(sceneId);
        if (theme is null) return;
        if (theme.skyboxMaterial is not null) RenderSettings.skybox = theme.skyboxMaterial;
        RenderSettings.subtractiveShadowColor = theme.shadowColor;
        RenderSettings.fog = theme.enableFog;
        if (theme.enableFog)
        {
            RenderSettings.fogColor = theme.fogColor;
            RenderSettings.fogDensity = theme.fogDensity;
            RenderSettings.fogStartDistance = theme.fogStartDistance;
            RenderSettings.fogEndDistance = theme.fogEndDistance;
        }
        if (directionalLight is not null && !directionalLight.IsDestroyed)
        {
            directionalLight.color = theme.lightColor;
            directionalLight.intensity = theme.lightIntensity;
        }
        if (theme.waterMaterial is not null && waterMeshRenderer is not null && !waterMeshRenderer.IsDestroyed)
            waterMeshRenderer.sharedMaterial = theme.waterMaterial;
        if (theme.objectsMaterial is not null) OnSettingsApply?.Invoke(theme.objectsMaterial);
    }
}
