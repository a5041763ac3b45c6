using System.Numerics;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>The renderer's shortcuts draw what the long way would: casters left out of the shadow map, palette colours without the lookup.</summary>
[Collection("window")]
public sealed class RendererShortcutTests(XvfbDisplay display) : WindowTestFolder(display, "shortcuts")
{
    /// <summary>A camera at <paramref name="cameraAt"/> looking at the origin, a hard-shadow sun along <paramref name="light"/>, and a 30 m grey ground.</summary>
    private static Camera LitGround(Vector3 cameraAt, Vector3 light)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = cameraAt;
        camGo.transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.clearFlags = CameraClearFlags.SolidColor;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.LookRotation(light);
        var l = sun.AddComponent<Light>();
        l.shadows = LightShadows.Hard;
        l.shadowStrength = 1f;
        Primitive.Create(PrimitiveType.Plane, Vector3.Zero, new Vector3(3, 1, 3), new Material(new Color(0.8f, 0.8f, 0.8f), "Ground"));
        return cam;
    }

    [Fact]
    public void A_caster_out_of_view_is_drawn_into_the_shadow_map_only_when_its_shadow_lands_in_view()
    {
        using var engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false });
        Camera cam = null!;
        GameObject slab = null!;
        Vector3 light = Vector3.Normalize(new Vector3(0.5f, -1f, -0.6f));
        engine.Run(() =>
        {
            cam = LitGround(new Vector3(0, 5, -10), light);
            // A wide slab above and behind the view along the light: itself out of sight, its shadow on the middle of the ground.
            slab = Primitive.Create(PrimitiveType.Cube, -light * 12f, new Vector3(3f, 0.2f, 3f), new Material(Color.White, "Slab"));
            slab.SetActive(false);
        });

        (long Triangles, float Brightness) Frame(string name)
        {
            string path = Path.Combine(dir, name + ".png");
            bool? written = null;
            host.RequestScreenshot(path, ok => written = ok);
            host.RunFrame(1f / 60f);
            Assert.True(written);
            var middle = cam.WorldToScreenPoint(Vector3.Zero);
            return (host.Renderer!.LastStats.ShadowTriangles, Picture.Brightness(new Picture(path).At(middle.X, middle.Y, 4)));
        }

        // Each frame changes the casters, so each draws its shadow map afresh.
        var none = Frame("none");
        slab.SetActive(true);
        var seen = cam.WorldToScreenPoint(slab.transform.position);
        Assert.True(seen.Y > engine.Screen.height + 40 || seen.Z < 0, $"the slab shows on screen at {seen}");
        var inView = Frame("in-view");
        // Behind the camera, its shadow falls further behind: nothing it darkens is on screen.
        slab.transform.position = new Vector3(0, 3, -16);
        var away = Frame("away");

        Assert.Equal(none.Triangles + 12, inView.Triangles);
        Assert.Equal(none.Triangles, away.Triangles);
        Assert.True(inView.Brightness < none.Brightness * 0.8f, $"middle of the ground: with the slab {inView.Brightness}, without {none.Brightness}");
        Assert.Equal(none.Brightness, away.Brightness, 3);
    }

    [Fact]
    public void Still_casters_come_from_the_cached_map_and_one_that_moves_takes_its_shadow_along()
    {
        using var engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false });
        Camera cam = null!;
        GameObject slab = null!, mover = null!;
        Vector3 light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        // Where a caster goes for its shadow to be centred on a ground point.
        Vector3 Over(Vector3 ground) => ground - light * (1.5f / -light.Y);
        Vector3 a = new(-2, 0, 0), b = new(0, 0, 2), c = new(2, 0, 0), open = new(0, 0, -2);
        engine.Run(() =>
        {
            cam = LitGround(new Vector3(0, 8, -6), light);
            slab = Primitive.Create(PrimitiveType.Cube, Over(a), new Vector3(1f, 0.2f, 1f), new Material(Color.White, "Slab"));
            mover = Primitive.Create(PrimitiveType.Cube, Over(c), new Vector3(1f, 0.2f, 1f), new Material(Color.White, "Mover"));
        });

        int frame = 0;
        Vector3 moverAt = c;
        // The mover shifts a little every frame, so it never joins the cached map.
        void Step()
        {
            mover.transform.position = Over(moverAt) + new Vector3(0.001f * (frame++ % 2), 0, 0);
            host.RunFrame(1f / 60f);
        }

        (long Triangles, float A, float B, float C, float Open) Shot(string name)
        {
            mover.transform.position = Over(moverAt) + new Vector3(0.001f * (frame++ % 2), 0, 0);
            string path = Path.Combine(dir, name + ".png");
            bool? written = null;
            host.RequestScreenshot(path, ok => written = ok);
            host.RunFrame(1f / 60f);
            Assert.True(written);
            var picture = new Picture(path);
            float At(Vector3 p)
            {
                var s = cam.WorldToScreenPoint(p);
                return Picture.Brightness(picture.At(s.X, s.Y, 4));
            }
            return (host.Renderer!.LastStats.ShadowTriangles, At(a), At(b), At(c), At(open));
        }

        for (int i = 0; i < RaylibRenderer.SettleFrames + 2; i++) Step();
        var settled = Shot("settled");
        // Only the mover is drawn this frame; the ground and the slab come from the cached map.
        Assert.Equal(12, settled.Triangles);
        Assert.True(settled.A < settled.Open * 0.8f && settled.C < settled.Open * 0.8f, $"settled: {settled}");
        Assert.Equal(settled.Open, settled.B, 3);

        slab.transform.position = Over(b);
        var moved = Shot("moved");
        Assert.True(moved.B < moved.Open * 0.8f && moved.C < moved.Open * 0.8f, $"moved: {moved}");
        Assert.Equal(moved.Open, moved.A, 3);

        // Settled again at its new place, the slab is cached there.
        for (int i = 0; i < RaylibRenderer.SettleFrames + 2; i++) Step();
        var again = Shot("again");
        Assert.Equal(12, again.Triangles);
        Assert.Equal(moved.B, again.B, 3);
        Assert.Equal(moved.A, again.A, 3);

        // The mover leaves: where its shadow was, the map gets the still casters' depth back.
        moverAt = a;
        var left = Shot("left");
        Assert.Equal(12, left.Triangles);
        Assert.Equal(left.Open, left.C, 3);
        Assert.True(left.A < left.Open * 0.8f && left.B < left.Open * 0.8f, $"left: {left}");
    }

    [Theory]
    // the texture coordinate every vertex carries, the material's colour, the colour expected on screen
    [InlineData(2.5f, 1f, 0f, 0f, 1f)]       // the centre of the blue texel, white material: blue
    [InlineData(1.5f, 0.5f, 0f, 0.5f, 0f)]   // the green texel under a grey material: half green
    [InlineData(1.0f, 1f, 0.5f, 0.5f, 0f)]   // between the red and the green texel: their blend
    public void A_mesh_on_one_palette_texel_shows_that_texel_as_the_texture_would(float texel, float grey, float r, float g, float b)
    {
        using var engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false });
        Camera cam = null!;
        engine.Run(() =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 0, -5);
            cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            var palette = new Texture2D(4, 1, "palette");
            Color[] colours = { new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0) };
            for (int i = 0; i < 4; i++) palette.SetPixel(i, 0, colours[i]);
            palette.Apply();
            var mesh = Mesh.CreateBox(Vector3.One * 2f);
            mesh.uv = Enumerable.Repeat(new Vector2(texel / 4f, 0.5f), mesh.vertexCount).ToArray();
            var go = new GameObject("Piece");
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(grey, grey, grey), "Palette") { mainTexture = palette, unlit = true };
        });
        string path = Path.Combine(dir, "palette.png");
        bool? written = null;
        host.RequestScreenshot(path, ok => written = ok);
        host.RunFrame(1f / 60f);
        Assert.True(written);
        var middle = cam.WorldToScreenPoint(Vector3.Zero);
        var c = new Picture(path).At(middle.X, middle.Y);
        Assert.True(MathF.Abs(c.r - r) < 0.02f && MathF.Abs(c.g - g) < 0.02f && MathF.Abs(c.b - b) < 0.02f, $"piece shows {c}");
    }
}
