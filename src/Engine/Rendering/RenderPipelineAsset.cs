namespace Snackwick.Engine;

/// <summary>
/// Settings of the render pipeline: the render scale (the 3D scene is drawn into an offscreen target
/// of screen size × scale and stretched to the screen), the shadow distance and the renderer's features.
/// </summary>
public sealed class RenderPipelineAsset
{
    private float scale = 1f;

    public string name { get; set; } = "Pipeline";

    /// <summary>Resolution factor of the 3D scene, clamped to 0.1..2.</summary>
    public float renderScale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 2f) : 1f;
    }

    /// <summary>How far from the camera shadows reach, in world units.</summary>
    public float shadowDistance { get; set; } = 40f;

    /// <summary>Side of the shadow map in texels.</summary>
    public int shadowResolution { get; set; } = 1024;

    public ForwardRendererData rendererData { get; set; } = new();
}

/// <summary>The forward renderer's settings: its optional features.</summary>
public sealed class ForwardRendererData
{
    public List<ScriptableRendererFeature> rendererFeatures { get; } = new();
}

/// <summary>An optional step of the renderer that can be switched on and off.</summary>
public abstract class ScriptableRendererFeature
{
    public string name { get; set; } = "Feature";
    public bool isActive { get; private set; } = true;

    public void SetActive(bool active) => isActive = active;
}

/// <summary>
/// Draws the renderers on <see cref="layerMask"/> once more after the opaque pass, with an override
/// colour and optionally on top of everything (for highlights and see-through silhouettes).
/// </summary>
public sealed class RenderObjects : ScriptableRendererFeature
{
    public int layerMask { get; set; }
    public Material? overrideMaterial { get; set; }

    /// <summary>Ignore depth so the objects show through what covers them.</summary>
    public bool alwaysOnTop { get; set; } = true;
}

/// <summary>Static access to the current engine's pipeline settings.</summary>
public static class GraphicsSettings
{
    public static RenderPipelineAsset renderPipelineAsset
    {
        get => RenderWorld.Current.Pipeline;
        set => RenderWorld.Current.Pipeline = value ?? new RenderPipelineAsset();
    }
}
