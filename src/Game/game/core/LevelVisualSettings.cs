using Snackwick.Engine;

/// <summary>A level's look: sky, shadow colour, main light, fog, water and the shared prop material.</summary>
[Serializable]
public class LevelVisualSettings
{
    public string name = "Theme";
    public Material? skyboxMaterial;
    public Color shadowColor = new(0.42f, 0.478f, 0.627f);
    public Color lightColor = new(1, 1, 1, 1);
    public float lightIntensity = 1f;
    public bool enableFog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1);
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 200f;
    public Material? waterMaterial;
    public Material? objectsMaterial;
}
