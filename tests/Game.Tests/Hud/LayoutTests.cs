using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Hud;

/// <summary>The play screen at every window shape the game supports: the HUD anchored apart, the line in view above the panel.</summary>
public class LayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2400)]
    [InlineData(640, 360)]
    public void The_hud_stays_on_screen_and_apart_and_the_line_stays_in_view(int width, int height)
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        engine.Screen.SetSize(width, height);
        GameContent.Start(engine);
        engine.RunFor(5f, 1f / 60f);
        engine.Run(() =>
        {
            var screen = new Rect(0, 0, width, height);
            string[] names = ["Coins", "Level", "Restart", "SettingsButton", "Level markers", "Tap boost", "ArrowRight", "Upgrade panel"];
            var rects = names.ToDictionary(n => n, n => Named(n).GetScreenRect());
            foreach (var (name, r) in rects)
                Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} {r} off the {width}×{height} screen");
            foreach (var a in names)
                foreach (var b in names)
                    if (string.CompareOrdinal(a, b) < 0) Assert.False(rects[a].Overlaps(rects[b]), $"{a} {rects[a]} overlaps {b} {rects[b]}");

            // The panel lies along the bottom edge, as wide as the screen up to its cap, centred.
            var panel = rects["Upgrade panel"];
            Assert.Equal(0f, panel.yMin, 1);
            Assert.Equal(width / 2f, panel.center.X, 1);
            float scale = MathF.Min(width / 1080f, height / 1920f);
            Assert.Equal(MathF.Min(width, UpgradePanel.MaxWidth * scale), panel.width, 1);

            // The line from the top station to the front customer is on screen, above the panel.
            var cam = Snackwick.Engine.Object.FindObjectOfType<CameraController>()!.mainCamera!;
            var line = Snackwick.Engine.Object.FindObjectsOfType<LineController>().First(l => l.levelType == levelTypeEnum.Potato);
            var stations = Snackwick.Engine.Object.FindObjectsOfType<CuttersController>().First(c => c.LevelType == levelTypeEnum.Potato);
            foreach (var world in new[] { line.transform.position, stations.transform.position })
            {
                var p = cam.WorldToScreenPoint(world);
                Assert.InRange(p.X, 0, width);
                Assert.InRange(p.Y, panel.yMax, height);
            }
        });
    }

    private static RectTransform Named(string name) =>
        (RectTransform)Snackwick.Engine.Object.FindObjectsOfType<Transform>().First(t => t.name == name && t is RectTransform);
}
