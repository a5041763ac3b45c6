/*
 * Covers how a scene gets its look and how the camera fits the screen. VisualSettingChanger picks
 * a theme by scene number and applies it to the light, water, fog and props; CameraConstantWidth
 * adjusts the camera's size or angle so that the visible width holds on taller screens. Each test
 * makes its own engine, because the screen size and RenderSettings are shared by everything in it.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class ThemeTests
{
    /// <summary>
    /// Each theme gets its own material objects, so Assert.Same can tell which theme was applied
    /// even where the other values are equal.
    /// </summary>
    private static LevelVisualSettings Theme(string name, bool fog = false) => new()
    {
        name = name,
        enableFog = fog,
        fogColor = new Color(0.9f, 0.1f, 0.1f),
        fogStartDistance = 11,
        fogEndDistance = 22,
        lightColor = new Color(1, 0.5f, 0.25f),
        lightIntensity = 0.7f,
        waterMaterial = new Material("water " + name),
        objectsMaterial = new Material("props " + name),
    };

    /// <summary>
    /// Scene numbers start at 1 and there are five themes, so the index is (sceneId - 1) % 5: scene
    /// 5 gives 4, scene 6 wraps to 0 and scene 7 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    public void Themes_follow_the_scene_index_and_repeat_in_order(int sceneId, int expected)
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var changer = new GameObject("Looks").AddComponent<VisualSettingChanger>();
        // With no themes the answer is null, although there is no count to wrap by.
        Assert.Null(changer.GetSettings(1));
        for (int i = 0; i < 5; i++) changer.levelsVisualSettings.Add(Theme("t" + i));
        Assert.Same(changer.levelsVisualSettings[expected], changer.GetSettings(sceneId));
    }

    [Fact]
    public void Applying_a_theme_sets_light_water_fog_and_hands_props_the_material()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var light = new GameObject("Sun").AddComponent<Light>();
        var water = Primitive.Create(PrimitiveType.Plane).GetComponent<MeshRenderer>()!;
        var prop = Primitive.Create(PrimitiveType.Cube);
        var receiver = prop.AddComponent<RecieveMaterialFromVisualSettings>();
        var changer = new GameObject("Looks").AddComponent<VisualSettingChanger>();
        changer.directionalLight = light;
        changer.waterMeshRenderer = water;
        changer.levelsVisualSettings.Add(Theme("fog", fog: true));
        changer.levelsVisualSettings.Add(Theme("clear"));
        engine.StepFrames(1);

        // Scene 1 selects the first theme in the list, the one with fog.
        changer.SetVisualSettings(1);
        Assert.True(RenderSettings.fog);
        Assert.Equal(11, RenderSettings.fogStartDistance);
        Assert.Equal(0.7f, light.intensity);
        Assert.Equal(new Color(1, 0.5f, 0.25f), light.color);
        Assert.Same(changer.levelsVisualSettings[0].waterMaterial, water.sharedMaterial);
        Assert.Same(changer.levelsVisualSettings[0].objectsMaterial, prop.GetComponent<MeshRenderer>()!.sharedMaterial);

        // A theme without fog switches it off and leaves the fog values alone.
        changer.SetVisualSettings(2);
        Assert.False(RenderSettings.fog);
        Assert.Equal(11, RenderSettings.fogStartDistance);
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f), RenderSettings.fogColor);
        Assert.Same(changer.levelsVisualSettings[1].objectsMaterial, prop.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    /// <summary>
    /// At 1080x1920 the size stays 10. At 1080x2400 the aspect falls from 0.5625 to 0.45, so
    /// keeping the width takes 10 * 0.5625 / 0.45 = 12.5. A blend of 1 keeps the height, 0.5 lands
    /// halfway at 11.25, and 3 acts as 1.
    /// </summary>
    [Theory]
    // screen, widthOrHeight, expected orthographic size for a design size of 10
    [InlineData(1080, 2400, 0f, 12.5f)]
    [InlineData(1080, 1920, 0f, 10f)]
    [InlineData(1080, 2400, 1f, 10f)]
    [InlineData(1080, 2400, 0.5f, 11.25f)]
    [InlineData(1080, 2400, 3f, 10f)]
    public void An_orthographic_camera_keeps_the_design_width(int w, int h, float blend, float expected)
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        engine.Screen.SetSize(w, h);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.orthographic = true;
        // The design size is in place before the component is added, since the result is scaled
        // from it.
        cam.orthographicSize = 10f;
        cam.gameObject.AddComponent<CameraConstantWidth>().widthOrHeight = blend;
        engine.StepFrames(2);
        Assert.Equal(expected, cam.orthographicSize, 3);
    }

    [Fact]
    public void A_perspective_camera_keeps_its_horizontal_angle()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        engine.Screen.SetSize(1080, 1920);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var keeper = cam.gameObject.AddComponent<CameraConstantWidth>();
        engine.StepFrames(2);
        Assert.Equal(60f, cam.fieldOfView, 2);
        // Read while the screen still has the design shape, as the angle to be kept on the taller
        // one.
        float horizontal = keeper.horizontalFov;
        engine.Screen.SetSize(1080, 2400);
        engine.StepFrames(1);
        // A narrower picture needs a larger vertical angle to show the same width.
        Assert.True(cam.fieldOfView > 60f);
        // The helper converts an angle across one axis to the other. Given the vertical angle and
        // the inverse aspect it returns the horizontal one, which must not have changed.
        Assert.Equal(horizontal, CameraConstantWidth.CalcVerticalFov(cam.fieldOfView, 1f / cam.aspect), 2);
        // On a square picture both angles are equal, so 90 stays 90.
        Assert.Equal(90f, CameraConstantWidth.CalcVerticalFov(90f, 1f), 3);
    }
}
