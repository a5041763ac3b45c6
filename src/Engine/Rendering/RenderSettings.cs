namespace Snackwick.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide look of one engine: ambient light, fog, sky and the shadow colour.</summary>
public sealed class RenderSettingsState
{
    public Color ambientLight { get; set; } = new(0.35f, 0.36f, 0.40f);
    public bool fog { get; set; }
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public FogMode fogMode { get; set; } = FogMode.Linear;
    public float fogDensity { get; set; } = 0.01f;
    public float fogStartDistance { get; set; }
    public float fogEndDistance { get; set; } = 200f;

    /// <summary>The sky drawn behind cameras that clear to the skybox: a texture (its <see cref="Material.mainTexture"/>) or a gradient (<see cref="Material.CreateSkyGradient"/>); null falls back to the camera's background colour.</summary>
    public Material? skybox { get; set; }

    /// <summary>What shadowed surfaces keep of the direct light, per channel (subtractive lighting).</summary>
    public Color subtractiveShadowColor { get; set; } = new(0.42f, 0.478f, 0.627f);

    /// <summary>The light that lights the scene; null picks the brightest directional light.</summary>
    public Light? sun { get; set; }
}

/// <summary>Static access to the current engine's render settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderWorld.Current.Settings;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Color subtractiveShadowColor { get => S.subtractiveShadowColor; set => S.subtractiveShadowColor = value; }
    public static Light? sun { get => S.sun; set => S.sun = value; }
}
