using System.Diagnostics;
using System.Numerics;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>Opens the real window under X (Xvfb when no display is set), draws the smoke scene and checks the picture.</summary>
[Collection("window")]
public sealed class WindowSmokeTests(XvfbDisplay display) : WindowTestFolder(display, "window")
{
    private static bool Near(Color c, Color want, float tol) =>
        MathF.Abs(c.r - want.r) < tol && MathF.Abs(c.g - want.g) < tol && MathF.Abs(c.b - want.b) < tol;

    private static string Shot(DesktopHost host, Engine engine, string path, SmokeScene scene)
    {
        bool? written = null;
        host.RequestScreenshot(path, ok => written = ok);
        host.RunFrame(1f / 60f);
        Assert.True(written, $"screenshot {path} was not written");
        return path;
    }

    [Fact]
    public void The_window_shows_every_drawable_where_the_scene_put_it()
    {
        var video = SmokeScene.MakeVideo(dir);
        using var engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = true });
        var scene = SmokeScene.Build(video);
        AudioSource source = scene.Camera.gameObject.AddComponent<AudioSource>();
        source.PlayOneShot(AudioClip.Beep("click", 880, 0.05f));

        // Let the decoder deliver frames: this test runs on the wall clock on purpose.
        var clock = Stopwatch.StartNew();
        while (scene.Video.frame < 3 && scene.VideoErrors.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(45))
        {
            host.RunFrame(1f / 60f);
        }
        Assert.Empty(scene.VideoErrors);
        Assert.True(scene.Video.frame >= 0, "no video frame arrived");
        Assert.Equal(540, engine.Screen.width);
        Assert.Equal(960, engine.Screen.height);

        var soft = new Picture(Shot(host, engine, Path.Combine(dir, "soft.png"), scene));
        Assert.Equal(540, soft.Width);
        Assert.True(soft.DistinctColours() > 500, "the picture is nearly flat");

        var cam = scene.Camera;
        var cube = cam.WorldToScreenPoint(scene.RedCube.transform.position);
        var sphere = cam.WorldToScreenPoint(scene.BlueSphere.transform.position);
        // Left-handed world: +X is on the right of a camera looking along +Z.
        Assert.True(cube.X > 300 && sphere.X < 240, $"cube at {cube}, sphere at {sphere}");
        var red = soft.At(cube.X, cube.Y);
        var blue = soft.At(sphere.X, sphere.Y);
        // Faces turned from the light keep only the ambient share, so test the hue rather than the brightness.
        Assert.True(red.r > 0.25f && red.r > 3 * red.g && red.r > 3 * red.b, $"cube pixel {red}");
        Assert.True(blue.b > 0.25f && blue.b > 2 * blue.r && blue.b > 1.5f * blue.g, $"sphere pixel {blue}");

        var sky = soft.At(270, 955);
        Assert.True(sky.b > sky.r + 0.15f && Picture.Brightness(sky) < 0.45f, $"sky top {sky}");

        var ui = soft.At(scene.UiRect.X + 80, scene.UiRect.Y + 35);
        Assert.True(Near(ui, SmokeScene.UiOrange, 0.08f), $"UI rect {ui}");

        var screen = cam.WorldToScreenPoint(scene.VideoQuad.transform.position);
        var vid = soft.At(screen.X, screen.Y);
        Assert.True(vid.r > 0.8f && vid.b > 0.8f && vid.g < 0.25f, $"video quad {vid}");

        var spark = cam.WorldToScreenPoint(scene.Emitter.transform.position);
        var yellow = soft.At(spark.X, spark.Y);
        Assert.True(yellow.r > 0.8f && yellow.g > 0.75f && yellow.b < 0.45f, $"particles {yellow}");

        var label = cam.WorldToScreenPoint(scene.Label.transform.position);
        int white = soft.Count((int)label.X - 90, (int)label.Y - 20, 180, 40, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
        Assert.True(white > 60, $"label shows {white} white pixels");

        // The render-objects feature draws the layer-8 sphere in its unlit override colour.
        var ghost = cam.WorldToScreenPoint(scene.Ghost.transform.position);
        var glow = soft.At(ghost.X, ghost.Y);
        Assert.True(glow.g > 0.9f && glow.g > glow.r + 0.3f && glow.g > glow.b + 0.2f, $"highlight {glow}");

        Assert.True(engine.RenderHub.LastDrawCalls > 0);
        Assert.True(host.Renderer!.LastStats.ShadowCalls > 0);

        // Shadows: the ground behind the light's path is darker with soft shadows than with none.
        var probe = cam.WorldToScreenPoint(scene.ShadowProbe);
        scene.Sun.shadows = LightShadows.None;
        var none = new Picture(Shot(host, engine, Path.Combine(dir, "none.png"), scene));
        scene.Sun.shadows = LightShadows.Hard;
        var hard = new Picture(Shot(host, engine, Path.Combine(dir, "hard.png"), scene));
        float lit = Picture.Brightness(none.At(probe.X, probe.Y)), shaded = Picture.Brightness(soft.At(probe.X, probe.Y));
        Assert.True(shaded < lit * 0.8f, $"shadow probe: none {lit}, soft {shaded}");
        Assert.True(Picture.Brightness(hard.At(probe.X, probe.Y)) < lit * 0.8f);

        // An opaque full-screen piece of UI (a full-screen advert) hides the 3D picture: it is not drawn at
        // all, and what shows is the cover with the UI above it. A cover that lets some through is no cover.
        Image cover = null!;
        engine.Run(() =>
        {
            var top = new GameObject("Cover", typeof(RectTransform));
            top.AddComponent<Canvas>().sortingOrder = 500;
            var rt = (RectTransform)new GameObject("Sheet", typeof(RectTransform)).transform;
            rt.SetParent(top.transform, false);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            cover = rt.gameObject.AddComponent<Image>();
            cover.color = SmokeScene.Magenta;
        });
        var covered = new Picture(Shot(host, engine, Path.Combine(dir, "covered.png"), scene));
        Assert.True(host.Renderer.LastFrameCovered);
        Assert.Equal((0, 0), (host.Renderer.LastStats.MeshCalls, host.Renderer.LastStats.ShadowCalls));
        Assert.True(Near(covered.At(cube.X, cube.Y), SmokeScene.Magenta, 0.02f) && Near(covered.At(270, 955), SmokeScene.Magenta, 0.02f));
        cover.color = SmokeScene.Magenta.WithAlpha(0.9f);
        var through = new Picture(Shot(host, engine, Path.Combine(dir, "through.png"), scene));
        Assert.False(host.Renderer.LastFrameCovered);
        Assert.True(host.Renderer.LastStats.MeshCalls > 0);
        Assert.False(Near(through.At(cube.X, cube.Y), SmokeScene.Magenta, 0.02f));
        engine.Run(() => Snackwick.Engine.Object.Destroy(cover.transform.parent!.gameObject));

        // A window dragged very small keeps drawing.
        Raylib_cs.Raylib.SetWindowSize(24, 40);
        for (int i = 0; i < 10; i++) host.RunFrame(1f / 60f);
        Assert.InRange(engine.Screen.width, 1, 100);
        Assert.True(engine.RenderHub.LastDrawCalls > 0);

        // A copy to look at; another run of these tests beside this one may be writing it at this moment.
        try { File.Copy(Path.Combine(dir, "soft.png"), Path.Combine(Path.GetTempPath(), "snackwick-smoke.png"), overwrite: true); }
        catch (IOException) { }
        Assert.DoesNotContain(engine.Log.Capture.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }
    [Fact]
    public void A_timed_run_takes_its_closing_screenshot_even_when_a_slow_frame_jumps_past_the_end()
    {
        using var engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        string path = Path.Combine(dir, "end.png");
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false, MaxSeconds = 0.3, ScreenshotAtEnd = path });
        SmokeScene.Build(SmokeScene.MakeVideo(dir));
        // Frames of 120 ms on the wall clock: none of them starts within a sixtieth of a second of the end.
        host.FrameDone += () => Thread.Sleep(120);
        host.Run();
        Assert.Equal(Path.GetFullPath(path), host.LastScreenshot);
        Assert.True(File.Exists(path));
    }
}
