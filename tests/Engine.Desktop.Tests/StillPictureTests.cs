using System.Numerics;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>
/// Frames that start from the cached picture of the still renderers show exactly what drawing every renderer
/// shows, and a change to a still renderer or to the view shows in the very next frame.
/// </summary>
[Collection("window")]
public sealed class StillPictureTests : WindowTestFolder
{
    private readonly Engine engine;
    private readonly DesktopHost host;
    private Camera cam = null!;
    private GameObject pillar = null!, mover = null!;
    private Light sun = null!;
    private MeshRenderer sign = null!;
    private Material signMaterial = null!;
    private int frame;
    private static readonly Vector3 MoverAt = new(0, 1, 2);

    public StillPictureTests(XvfbDisplay display) : base(display, "still")
    {
        engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(dir, "data") });
        host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false, Width = 240, Height = 320 });
        engine.Run(() =>
        {
            var world = engine.RenderHub.World;
            // Drawn through the scene target, as the game's looks are; a gradient sky fills in behind the meshes.
            world.Pipeline.renderScale = 0.5f;
            world.Settings.skybox = Material.CreateSkyGradient(new Color(0.2f, 0.3f, 0.8f), new Color(0.7f, 0.8f, 0.9f), new Color(0.5f, 0.5f, 0.5f));
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 3, -7);
            camGo.transform.LookAt(new Vector3(0, 1, 0));
            cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 60;
            cam.clearFlags = CameraClearFlags.Skybox;
            var sunGo = new GameObject("Sun");
            sunGo.transform.rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
            sun = sunGo.AddComponent<Light>();
            sun.shadows = LightShadows.None;
            Primitive.Create(PrimitiveType.Plane, Vector3.Zero, new Vector3(0.6f, 1, 0.6f), new Material(new Color(0.6f, 0.6f, 0.6f), "Ground"));
            // The pillar has a mesh of its own, so editing it touches nothing else.
            pillar = new GameObject("Pillar");
            pillar.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(new Vector3(1, 2, 1));
            pillar.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.9f, 0.1f, 0.1f), "Pillar");
            pillar.transform.position = new Vector3(0, 1, 0);
            // Wider than the pillar and behind it: only its ends show past the pillar's sides.
            mover = Primitive.Create(PrimitiveType.Cube, MoverAt, new Vector3(2.4f, 1, 0.5f), new Material(new Color(0.1f, 0.2f, 0.9f), "Mover"));
            var stripes = new Texture2D(2, 1, "stripes") { smooth = false };
            stripes.SetPixel(0, 0, new Color(0.1f, 0.8f, 0.1f));
            stripes.SetPixel(1, 0, new Color(0.9f, 0.9f, 0.1f));
            stripes.Apply();
            signMaterial = new Material(Color.White, "Sign") { mainTexture = stripes };
            sign = Primitive.Create(PrimitiveType.Cube, new Vector3(-2, 0.5f, 0), Vector3.One, signMaterial).GetComponent<MeshRenderer>()!;
        });
    }

    public override void Dispose()
    {
        host.Dispose();
        engine.Dispose();
        base.Dispose();
    }

    /// <summary>A frame with the mover nudged, so it never settles.</summary>
    private void Step()
    {
        mover.transform.position = MoverAt + new Vector3(0.002f * (++frame % 2), 0, 0);
        host.RunFrame(1f / 60f);
    }

    /// <summary>A frame with the mover at its own place, saved; <paramref name="full"/> draws every renderer, as without the cache.</summary>
    private (byte[] Png, Picture Picture, RenderStats Stats) Shot(string name, bool full = false)
    {
        mover.transform.position = MoverAt;
        frame++;
        var renderer = host.Renderer!;
        renderer.StillPicture = full ? StillPictureUse.Off : StillPictureUse.On;
        string path = Path.Combine(dir, name + ".png");
        bool? written = null;
        host.RequestScreenshot(path, ok => written = ok);
        host.RunFrame(1f / 60f);
        renderer.StillPicture = StillPictureUse.On;
        Assert.True(written);
        return (File.ReadAllBytes(path), new Picture(path), renderer.LastStats);
    }

    private Color At(Picture p, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return p.At(s.X, s.Y, 1);
    }

    private void Settle()
    {
        for (int i = 0; i < RaylibRenderer.SettleFrames + 2; i++) Step();
    }

    [Fact]
    public void A_frame_from_the_still_picture_is_the_full_picture_and_hides_a_mover_behind_a_still_piece()
    {
        Settle();
        var cached = Shot("cached");
        // Only the mover's twelve triangles were drawn; the ground, the pillar and the sign came from the picture.
        Assert.False(cached.Stats.StillRedrawn);
        Assert.Equal(12, cached.Stats.SceneTriangles);
        Assert.True(cached.Stats.StillTriangles > 0);
        var behind = At(cached.Picture, new Vector3(0, 1.2f, -0.5f));
        var end = At(cached.Picture, MoverAt + new Vector3(1.0f, 0, -0.25f));
        Assert.True(behind.r > 0.5f && behind.b < 0.3f, $"the pillar in front of the mover shows {behind}");
        Assert.True(end.b > 0.5f && end.r < 0.3f, $"the mover's end past the pillar shows {end}");
        var sky = cached.Picture.At(cached.Picture.Width / 2f, cached.Picture.Height - 3);
        Assert.True(sky.b > 0.6f, $"the sky shows {sky}");

        var full = Shot("full", full: true);
        Assert.True(full.Stats.SceneTriangles > 12);
        Assert.Equal(full.Png, cached.Png);
    }

    [Fact]
    public void Under_shadows_only_pieces_that_receive_none_come_from_the_picture_and_a_moving_shadow_still_shows()
    {
        sun.shadows = LightShadows.Hard;
        sun.shadowStrength = 1f;
        sign.receiveShadows = false;
        Settle();
        var first = Shot("shadowed");
        // The sign alone receives no shadow: its twelve triangles are the picture's.
        Assert.Equal(12, first.Stats.StillTriangles);
        Assert.Equal(Shot("shadowed-full", full: true).Png, first.Png);
        mover.transform.localScale = new Vector3(1.2f, 1, 0.5f);
        var moved = Shot("shadow-moved");
        Assert.NotEqual(first.Png, moved.Png);
        Assert.Equal(Shot("shadow-moved-full", full: true).Png, moved.Png);
    }

    [Fact]
    public void A_panning_camera_is_drawn_whole_and_the_picture_is_redrawn_once_when_it_stops()
    {
        Settle();
        int redraws = 0;
        for (int i = 0; i < 12; i++)
        {
            cam.transform.position += new Vector3(0.05f, 0, 0);
            Step();
            var stats = host.Renderer!.LastStats;
            Assert.Equal(0, stats.StillTriangles);
            if (stats.StillRedrawn) redraws++;
        }
        Assert.Equal(0, redraws);
        for (int i = 0; i < RaylibRenderer.ViewSettleFrames + 3; i++)
        {
            Step();
            if (host.Renderer!.LastStats.StillRedrawn) redraws++;
        }
        Assert.Equal(1, redraws);
        var stopped = Shot("stopped");
        Assert.True(stopped.Stats.StillTriangles > 0);
        Assert.Equal(Shot("stopped-full", full: true).Png, stopped.Png);
    }

    public static TheoryData<string, bool, int> Changes => new()
    {
        // what changes; whether the next frame redraws the picture (a new view is drawn whole until it has stayed
        // a few frames); how often the picture is redrawn in the frames after (the piece or the view settling)
        { "moved", true, 1 },
        { "recoloured", true, 1 },
        { "given another mesh", true, 1 },
        { "mesh edited", true, 1 },
        { "texture scrolled", true, 1 },
        { "disabled", true, 0 },
        { "camera moved", false, 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_and_the_picture_is_redrawn_once_it_settles(string change, bool redrawnAtOnce, int laterRedraws)
    {
        Settle();
        var before = Shot("before");
        Assert.False(before.Stats.StillRedrawn);
        switch (change)
        {
            case "moved": pillar.transform.position += new Vector3(0.6f, 0, 0); break;
            case "recoloured": pillar.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.9f, 0.9f, 0.1f); break;
            case "given another mesh": pillar.GetComponent<MeshFilter>()!.sharedMesh = Mesh.CreateBox(new Vector3(0.4f, 2, 0.4f)); break;
            case "mesh edited":
                var mesh = pillar.GetComponent<MeshFilter>()!.sharedMesh!;
                mesh.vertices = mesh.vertices.Select(v => new Vector3(v.X * 0.4f, v.Y, v.Z * 0.4f)).ToArray();
                break;
            case "texture scrolled": signMaterial.mainTextureOffset = new Vector2(0.5f, 0); break;
            case "disabled": pillar.SetActive(false); break;
            case "camera moved": cam.transform.position += new Vector3(0.5f, 0.2f, 0); break;
        }
        var after = Shot("after");
        Assert.Equal(redrawnAtOnce, after.Stats.StillRedrawn);
        if (!redrawnAtOnce) Assert.Equal(0, after.Stats.StillTriangles);
        Assert.NotEqual(before.Png, after.Png);
        Assert.Equal(Shot("after-full", full: true).Png, after.Png);

        int redraws = 0;
        for (int i = 0; i < RaylibRenderer.SettleFrames + 2; i++)
        {
            Step();
            if (host.Renderer!.LastStats.StillRedrawn) redraws++;
        }
        Assert.Equal(laterRedraws, redraws);
        var settled = Shot("settled");
        Assert.False(settled.Stats.StillRedrawn);
        Assert.Equal(Shot("settled-full", full: true).Png, settled.Png);
    }
}
