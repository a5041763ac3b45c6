/*
 * Describes the look of the factories as data: sky, light, shadow, fog, water and prop material.
 * LevelSceneContent.Build calls Create and hands the list to its VisualSettingChanger. Each call
 * makes a new list with new materials, so a factory scene does not share them with another.
 */
using Snackwick.Engine;

/// <summary>The level themes: level scene i gets theme i (they repeat in order).</summary>
public static class ThemeContent
{
    /// <summary>
    /// The order of the entries is part of the result, because themes are assigned by position;
    /// inserting one moves those after it to other levels. Light intensity falls from 1.15 through
    /// 0.9 to 0.8.
    /// </summary>
    public static List<LevelVisualSettings> Create() =>
    [
        new LevelVisualSettings
        {
            // This theme turns fog off and so sets no fog colour or distances; the other two use
            // 25 to 90 and 15 to 70.
            name = "Sunny meadow",
            skyboxMaterial = Material.CreateSkyGradient(Color.FromHex("#4FA3E8"), Color.FromHex("#BFE6FF"), Color.FromHex("#E9F6FF"), "Sky meadow"),
            shadowColor = Color.FromHex("#6F86B8"),
            lightColor = Color.FromHex("#FFF6E5"),
            lightIntensity = 1.15f,
            enableFog = false,
            waterMaterial = new Material(Color.FromHex("#3DA5D9"), "Water meadow"),
            objectsMaterial = new Material(Color.FromHex("#8C5A3C"), "Props meadow"),
        },
        new LevelVisualSettings
        {
            name = "Autumn dusk",
            skyboxMaterial = Material.CreateSkyGradient(Color.FromHex("#5B3A8C"), Color.FromHex("#F29E5C"), Color.FromHex("#FFD8A8"), "Sky dusk"),
            shadowColor = Color.FromHex("#7A4E6E"),
            lightColor = Color.FromHex("#FFB070"),
            lightIntensity = 0.9f,
            enableFog = true,
            fogColor = Color.FromHex("#E8A878"),
            fogStartDistance = 25f,
            fogEndDistance = 90f,
            waterMaterial = new Material(Color.FromHex("#2E6F73"), "Water dusk"),
            objectsMaterial = new Material(Color.FromHex("#A2452E"), "Props dusk"),
        },
        new LevelVisualSettings
        {
            name = "Frosty morning",
            skyboxMaterial = Material.CreateSkyGradient(Color.FromHex("#9FB8D6"), Color.FromHex("#E4EEF7"), Color.FromHex("#FFFFFF"), "Sky frost"),
            shadowColor = Color.FromHex("#8FA4C8"),
            lightColor = Color.FromHex("#DDE8FF"),
            lightIntensity = 0.8f,
            enableFog = true,
            fogColor = Color.FromHex("#EEF3FA"),
            fogStartDistance = 15f,
            fogEndDistance = 70f,
            waterMaterial = new Material(Color.FromHex("#A9D8EA"), "Water frost"),
            objectsMaterial = new Material(Color.FromHex("#C9D3DE"), "Props frost"),
        },
    ];
}
