namespace Snackwick.Engine;

public enum LightType { Directional }

/// <summary>Shadow mode of a light.</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>A directional light shining along its transform's +Z.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.White;
    public float intensity { get; set; } = 1f;
    public LightShadows shadows { get; set; } = LightShadows.None;

    /// <summary>How dark shadows are, 0..1.</summary>
    public float shadowStrength { get; set; } = 1f;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current.lights, this);
    protected override void OnDisable() => RenderWorld.Current.lights.Remove(this);
}
