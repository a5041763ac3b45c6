/*
 * Builds one scene that exercises meshes, shadows, animation, particles, text, video, a render
 * feature, post effects and UI. MakeVideo writes the clip first, and its path goes to Build, which
 * creates the objects inside the current engine and keeps those worth checking in the fields.
 * Build also hooks DrawUi to the render hub, so the UI shapes are added again whenever the hub
 * raises UiFilled. Render settings and the pipeline asset are changed along the way, not just the
 * scene's own objects.
 */
using System.Diagnostics;
using System.Numerics;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>A scene with every drawable kind, each where a check can find it.</summary>
internal sealed class SmokeScene
{
    public static readonly Color SkyTop = new(0.05f, 0.10f, 0.45f);
    public static readonly Color CubeRed = new(0.95f, 0.10f, 0.10f);
    public static readonly Color SphereBlue = new(0.10f, 0.20f, 0.95f);
    public static readonly Color UiOrange = new(1.00f, 0.55f, 0.00f);
    /// <summary>
    /// The colour MakeVideo fills its clip with. Lossy coding can shift it a little, so a decoded
    /// pixel need not match exactly.
    /// </summary>
    public static readonly Color Magenta = new(1f, 0f, 1f);

    public Camera Camera = null!;
    public Light Sun = null!;
    public GameObject RedCube = null!, BlueSphere = null!, VideoQuad = null!, Emitter = null!, Ghost = null!;
    /// <summary>
    /// Ground in the red cube's shadow. Going back against the light (0.5, -1, -0.6) for 1.5 steps
    /// gives (1.95, 1.5, -0.3), which is inside the cube. Moving the cube or turning the sun means
    /// working this out again.
    /// </summary>
    public Vector3 ShadowProbe = new(2.7f, 0f, -1.2f);
    /// <summary>
    /// Open ground: the line from here towards the sun runs to lower x and climbs past the
    /// ellipsoid, meeting no piece.
    /// </summary>
    public Vector3 LitProbe = new(-3.5f, 0f, -3.0f);
    public VideoPlayer Video = null!;
    public Material Belt = null!;
    public Animator Spinner = null!;
    public SkinnedMeshRenderer Morph = null!;
    public TextMesh Label = null!;
    public ParticleBurst Burst = null!;
    public Volume Post = null!;
    /// <summary>
    /// Filled by the player's errorReceived event; stays empty while no error is reported.
    /// </summary>
    public readonly List<string> VideoErrors = new();
    /// <summary>
    /// X, y, width and height: the rect ends at 20 + 160 = 180, which leaves a gap of 20 before the
    /// pie at 200.
    /// </summary>
    public Vector4 UiRect = new(20, 20, 160, 70);

    /// <summary>
    /// Needs a current engine, since the last step reaches its RenderHub. Call it once per engine:
    /// another call appends a second highlight feature and a second UI handler.
    /// </summary>
    public static SmokeScene Build(string videoPath)
    {
        var s = new SmokeScene();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 5, -10);
        camGo.transform.LookAt(Vector3.Zero);
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.fieldOfView = 60;
        s.Camera.clearFlags = CameraClearFlags.Skybox;
        RenderSettings.skybox = Material.CreateSkyGradient(SkyTop, new Color(0.5f, 0.7f, 0.95f), new Color(0.8f, 0.85f, 0.9f));
        RenderSettings.ambientLight = new Color(0.35f, 0.35f, 0.38f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.8f, 0.85f, 0.9f);
        // Fog starts beyond the pieces: the camera is about 15 from the torus and just under 30
        // from the ground's far corners, so fog does not tint the colours being checked.
        RenderSettings.fogStartDistance = 30;
        RenderSettings.fogEndDistance = 80;
        RenderSettings.subtractiveShadowColor = new Color(0.2f, 0.22f, 0.3f);

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quat.LookRotation(new Vector3(0.5f, -1f, -0.6f));
        s.Sun = sunGo.AddComponent<Light>();
        s.Sun.intensity = 1.1f;
        s.Sun.color = new Color(1f, 0.97f, 0.9f);
        s.Sun.shadows = LightShadows.Soft;

        Primitive.Create(PrimitiveType.Plane, Vector3.Zero, new Vector3(3, 1, 3), new Material(new Color(0.55f, 0.75f, 0.45f), "Ground"));
        s.RedCube = Primitive.Create(PrimitiveType.Cube, new Vector3(2f, 1f, 0f), new Vector3(1, 2, 1), new Material(CubeRed, "Red"));
        s.BlueSphere = Primitive.Create(PrimitiveType.Sphere, new Vector3(-2f, 1f, 0f), new Vector3(1.6f), new Material(SphereBlue, "Blue"));

        var grey = new Material(new Color(0.85f, 0.8f, 0.7f), "Props");
        Primitive.Create(PrimitiveType.Ellipsoid, new Vector3(-4f, 0.5f, 4f), Vector3.One, grey);
        Primitive.Create(PrimitiveType.Cylinder, new Vector3(-2f, 0.5f, 4f), new Vector3(0.8f, 0.5f, 0.8f), grey);
        Primitive.Create(PrimitiveType.Capsule, new Vector3(0f, 1f, 4f), Vector3.One, grey);
        Primitive.Create(PrimitiveType.Cone, new Vector3(2f, 0.5f, 4f), Vector3.One, grey);
        var torus = Primitive.Create(PrimitiveType.Torus, new Vector3(4f, 0.6f, 4f), new Vector3(1.5f), new Material(new Color(0.9f, 0.6f, 0.2f), "Torus"));
        s.Spinner = torus.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState("Spin");
        // A transition from any state needs no knowledge of the current one, so the trigger set
        // below can lead to Spin from wherever the animator starts.
        controller.AddAnyStateTransition("Spin").When(AnimatorConditionMode.Trigger, "go");
        s.Spinner.runtimeAnimatorController = controller;
        s.Spinner.SetTrigger("go");

        // A checker belt that scrolls by its texture offset.
        var checker = new Texture2D(8, 8, "checker") { smooth = false };
        // Integer division makes cells of 2 by 2 texels: (0,0) and (1,1) sum to 0 and are dark,
        // (2,0) sums to 1 and is light, (2,2) sums to 2 and is dark again.
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) checker.SetPixel(x, y, ((x / 2 + y / 2) % 2 == 0) ? new Color(0.15f, 0.15f, 0.15f) : new Color(0.9f, 0.9f, 0.9f));
        checker.Apply();
        s.Belt = new Material(Color.White, "Belt") { mainTexture = checker, mainTextureScale = new Vector2(1, 4) };
        Primitive.Create(PrimitiveType.Cube, new Vector3(0f, 0.1f, 1.5f), new Vector3(1.2f, 0.2f, 5f), s.Belt);

        // Blend shape: a sphere halfway to a flat ellipsoid.
        var morphGo = new GameObject("Morph");
        morphGo.transform.position = new Vector3(-2.9f, 0.6f, 2.2f);
        var baseMesh = Mesh.CreateSphere(0.5f);
        baseMesh.AddBlendShapeTarget("Flat", Mesh.CreateEllipsoid(new Vector3(0.8f, 0.2f, 0.8f), name: "flat"));
        s.Morph = morphGo.AddComponent<SkinnedMeshRenderer>();
        s.Morph.sharedMesh = baseMesh;
        s.Morph.sharedMaterial = new Material(new Color(0.6f, 0.2f, 0.8f), "Morph");
        // Index 0 is the "Flat" target added above.
        s.Morph.SetBlendShapeWeight(0, 50);

        s.Emitter = new GameObject("Sparks");
        s.Emitter.transform.position = new Vector3(0f, 3.2f, 0f);
        s.Burst = s.Emitter.AddComponent<ParticleBurst>();
        // No speed, no gravity, a very long life and equal start and end looks keep the twelve
        // particles unchanged from frame to frame, so a check does not depend on timing.
        s.Burst.minSpeed = s.Burst.maxSpeed = 0f;
        s.Burst.gravityModifier = 0f;
        s.Burst.minLifetime = s.Burst.maxLifetime = 1000f;
        s.Burst.startSize = s.Burst.endSize = 0.7f;
        s.Burst.startColor = s.Burst.endColor = new Color(1f, 0.95f, 0.1f);
        s.Burst.Emit(12);

        var labelGo = new GameObject("Label");
        labelGo.transform.position = new Vector3(0f, 4.3f, 0f);
        s.Label = labelGo.AddComponent<TextMesh>();
        s.Label.text = "SNACKWICK";
        s.Label.characterSize = 0.6f;
        s.Label.color = Color.White;

        // The video screen: a quad facing the camera, its material overridden by the player.
        s.VideoQuad = Primitive.Create(PrimitiveType.Quad, new Vector3(-0.2f, 1.2f, -3.5f), new Vector3(1.6f, 1.2f, 1f), new Material(Color.White, "Screen") { unlit = true });
        // The target lies beyond the quad on the line from the camera, at (-0.4, -2.6, 3), so the
        // quad's forward axis points away from the viewer. Looking at the camera itself would turn
        // it the other way round.
        s.VideoQuad.transform.LookAt(s.VideoQuad.transform.position + (s.VideoQuad.transform.position - s.Camera.transform.position));
        // Keeps the screen from darkening the ground around the probes.
        s.VideoQuad.GetComponent<MeshRenderer>()!.castShadows = false;
        s.Video = s.VideoQuad.AddComponent<VideoPlayer>();
        s.Video.url = videoPath;
        s.Video.renderMode = VideoRenderMode.MaterialOverride;
        s.Video.isLooping = true;
        // Subscribed before Play, so an error raised while starting is collected too.
        s.Video.errorReceived += (_, m) => s.VideoErrors.Add(m);
        s.Video.Play();

        // A highlighted silhouette through the render-objects feature.
        var ghost = s.Ghost = Primitive.Create(PrimitiveType.Sphere, new Vector3(1.7f, 0.4f, -2.6f), new Vector3(0.7f), new Material(Color.Gray, "Ghost"));
        // Matches the feature's mask, 1 << 8, which selects layer 8 alone. Change both together or
        // the ghost loses its highlight.
        ghost.layer = 8;
        GraphicsSettings.renderPipelineAsset.rendererData.rendererFeatures.Add(new RenderObjects
        {
            name = "Highlight", layerMask = 1 << 8, overrideMaterial = new Material(new Color(0.2f, 1f, 0.3f), "Glow") { unlit = true }, alwaysOnTop = true,
        });

        var volGo = new GameObject("Post");
        s.Post = volGo.AddComponent<Volume>();
        var bloom = s.Post.profile!.Add<Bloom>();
        bloom.intensity.value = 0.6f;
        bloom.threshold.value = 0.95f;
        var vignette = s.Post.profile.Add<Vignette>();
        vignette.intensity.value = 0.3f;
        // A scale below 1 draws the scene smaller than the window, 900 pixels for 1000, so the
        // scaling step is exercised as well.
        GraphicsSettings.renderPipelineAsset.renderScale = 0.9f;
        // DrawUi reads UiRect and Belt each time it runs, so later changes to them reach the UI.
        Engine.Current!.RenderHub.UiFilled += s.DrawUi;
        return s;
    }

    /// <summary>Adds to this frame's UI: a rounded rect, a radial pie, a texture, an outline and text.</summary>
    private void DrawUi(UiDrawList ui)
    {
        ui.Add(UiShape.Rect, UiRect, UiOrange).CornerRadius = 16;
        // The ref local keeps the assignments below on the entry in the list instead of on a local
        // copy.
        ref var pie = ref ui.Add(UiShape.Ellipse, new Vector4(200, 20, 70, 70), new Color(0.1f, 0.8f, 0.9f));
        pie.Fill = UiFill.Radial360;
        // Three quarters of the full turn, 270 degrees, leaving a quarter of the ellipse unfilled.
        pie.FillAmount = 0.75f;
        pie.FillOrigin = 2;
        pie.FillClockwise = true;
        ref var tex = ref ui.Add(UiShape.Texture, new Vector4(290, 20, 70, 70), Color.White);
        // Only the texture is handed over; the belt material's tiling and scroll offset stay
        // behind.
        tex.Texture = Belt.mainTexture;
        tex.Rotation = 20;
        ui.Add(UiShape.Outline, new Vector4(380, 20, 140, 70), Color.White).Thickness = 3;
        // The text box, 390 to 510 across and 35 to 75 down, fits inside the outline just added.
        ref var text = ref ui.Add(UiShape.Text, new Vector4(390, 35, 120, 40), Color.White);
        text.Text = "Coins 42";
        text.FontSize = 24;
    }

    /// <summary>Writes a one-second magenta MP4 with ffmpeg.</summary>
    public static string MakeVideo(string dir)
    {
        // Overwritten on each call, through ffmpeg's -y.
        var path = Path.Combine(dir, "magenta.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Passed as separate arguments, so a path with spaces needs no quoting. The 64 by 48 frame
        // has the 4:3 shape of the 1.6 by 1.2 video quad, and its even sides suit yuv420p, which
        // halves the colour resolution both ways.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=magenta:s=64x48:r=30", "-t", "1", "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: ffmpeg could otherwise block on a full error pipe while
        // this side waits for it to exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not write the test video: " + err);
        return path;
    }
}
