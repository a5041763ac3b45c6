/*
 * Times whole frames of a synthetic scene in a desktop window, after first running the real game's
 * window benchmark. A display is found or started before anything opens a window, and one started
 * here is stopped at the end even if a measurement throws. Each measurement makes its own engine
 * and host, builds the scene, runs warm-up and timed frames, and prints one row. The UI is
 * refilled through an event on the engine's render hub, using the frame number the timing loop
 * sets.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Snackwick.Engine;
using Snackwick.Engine.Desktop;
using GameEngine = Snackwick.Engine.Engine;

namespace Snackwick.Bench.Rendering;

/// <summary>
/// Whole-frame drawing cost in the real window: 2,000 lit meshes (moving) and 200 UI elements at
/// 540 × 960, once per shadow mode with and without post-processing; then the game's high preset (soft
/// shadows, post-processing) over 300 meshes, moving and still. Needs an X display; without DISPLAY it
/// starts Xvfb on a free display.
/// </summary>
public static partial class RenderBench
{
    private const int Meshes = 2000, UiElements = 200, Warmup = 30, Frames = 180;

    /// <summary>
    /// `display` is null when the caller already had one; that server is left running.
    /// </summary>
    public static void Run()
    {
        var display = StartDisplayIfNeeded();
        try { RunAll(); }
        finally
        {
            // SIGTERM lets Xvfb remove its lock file.
            if (display is { HasExited: false }) { Kill(display.Id, 15); display.WaitForExit(5000); }
            display?.Dispose();
        }
    }

    private static void RunAll()
    {
        // The real game first: its rows are the ones the goals are set in.
        Production.RealGameWindow.Run();
        Console.WriteLine($"Drawing: {Meshes} lit meshes + {UiElements} UI elements at 540x960, {Frames} frames after {Warmup} warm-up, software GL under X ({Environment.GetEnvironmentVariable("DISPLAY")})");
        foreach (var shadows in new[] { LightShadows.None, LightShadows.Hard, LightShadows.Soft })
            foreach (bool post in new[] { false, true })
                Measure(shadows, post, Meshes, moving: true);
        // The game's high preset: soft shadows and post-processing over a smaller factory, moving and standing still.
        Measure(LightShadows.Soft, post: true, 300, moving: true);
        Measure(LightShadows.Soft, post: true, 300, moving: false);
    }

    /// <summary>
    /// Everything is built anew for each row, so no scene or setting object made for one is reused
    /// in the next. The host is disposed before the engine it was given.
    /// </summary>
    private static void Measure(LightShadows shadows, bool post, int meshes, bool moving)
    {
        using var engine = new GameEngine(new EngineOptions { PersistPreferences = false });
        using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false, Title = "render bench" });
        var movers = Build(engine, shadows, post, meshes);
        var times = new List<double>(Frames);
        var sw = new Stopwatch();
        int frame = 0;
        // The lambda captures the variable `frame`, not its value, so each call sees the number
        // assigned just before `RunFrame`.
        engine.RenderHub.UiFilled += list => FillUi(list, frame);
        for (int i = 0; i < Warmup + Frames; i++)
        {
            frame = i;
            float a = i * 0.02f;
            var spin = Quaternion.CreateFromYawPitchRoll(a, a * 0.5f, 0);
            // In the still case the rotation is written only at i = 0, where the angle is zero;
            // later frames leave the transforms untouched.
            if (moving || i == 0) foreach (var t in movers) t.localRotation = spin;
            sw.Restart();
            host.RunFrame(1f / 60f);
            sw.Stop();
            // The first 30 frames run in full but are not recorded, which keeps start-up costs out
            // of the figures.
            if (i >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        var s = host.Renderer!.LastStats;
        // With 180 sorted times the median is index 90 and p95 is index 171, leaving 8 slower
        // frames above it. The draw counts are read once after the loop and are not averages.
        Console.WriteLine($"  {meshes,4} meshes {(moving ? "moving" : "still ")}, shadows {shadows,-4} post {(post ? "on " : "off")}: median {times[times.Count / 2]:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms; " +
            $"draw calls/frame {s.Total} (mesh {s.MeshCalls}, shadow {s.ShadowCalls}, UI batches {s.UiBatches}, other {s.OtherCalls}), instances {s.Instances}");
    }

    /// <summary>
    /// Sets up camera, sky, fog, sun, optional post-processing, ground and meshes. Returns the
    /// transforms of the meshes only, since those are what the timing loop turns.
    /// </summary>
    private static List<Transform> Build(GameEngine engine, LightShadows shadows, bool post, int meshes)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 18, -22);
        cam.transform.LookAt(new Vector3(0, 0, 4));
        cam.AddComponent<Camera>().fieldOfView = 60;
        RenderSettings.skybox = Material.CreateSkyGradient(new Color(0.2f, 0.4f, 0.8f), new Color(0.7f, 0.8f, 0.9f), new Color(0.9f, 0.9f, 0.9f));
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 20;
        RenderSettings.fogEndDistance = 70;
        var sun = new GameObject("sun");
        sun.transform.rotation = Quat.Euler(50, -30, 0);
        sun.AddComponent<Light>().shadows = shadows;
        if (post)
        {
            var v = new GameObject("post").AddComponent<Volume>();
            v.profile!.Add<Bloom>();
            v.profile.Add<Vignette>();
        }
        Primitive.Create(PrimitiveType.Plane, Vector3.Zero, new Vector3(6, 1, 6), new Material(new Color(0.5f, 0.7f, 0.4f)));
        var kinds = new[] { PrimitiveType.Cube, PrimitiveType.Cube, PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder };
        var mats = new[] { new Material(Color.Red), new Material(Color.Yellow), new Material(new Color(0.9f, 0.5f, 0.2f)), new Material(Color.White) };
        var movers = new List<Transform>(meshes);
        // The fixed seed gives each row the same positions, so rows with equal mesh counts differ
        // only in the settings under test.
        var rng = new Random(7);
        for (int i = 0; i < meshes; i++)
        {
            // Spreads the meshes over x from -20 to 20 and z from -12 to 28, all at height 0.3.
            var pos = new Vector3((float)rng.NextDouble() * 40 - 20, 0.3f, (float)rng.NextDouble() * 40 - 12);
            // Five shapes against four materials repeat as a pair every 20 meshes; three in five
            // are cubes.
            var go = Primitive.Create(kinds[i % kinds.Length], pos, new Vector3(0.4f), mats[i % mats.Length]);
            movers.Add(go.transform);
        }
        _ = engine;
        return movers;
    }

    private static void FillUi(UiDrawList ui, int frame)
    {
        for (int i = 0; i < UiElements; i++)
        {
            // Ten columns, filled row by row: i = 57 lands at x = 10 + 7 * 52 = 374, y = 10 + 5 *
            // 46 = 240. The last element, i = 199, ends at 526 by 924, inside the 540 by 960
            // window.
            float x = 10 + i % 10 * 52, y = 10 + i / 10 * 46;
            switch (i % 4)
            {
                case 0: ui.Add(UiShape.Rect, new Vector4(x, y, 48, 40), new Color(1, 0.6f, 0.1f, 0.9f)).CornerRadius = 8; break;
                case 1: ui.Add(UiShape.Ellipse, new Vector4(x, y, 40, 40), new Color(0.2f, 0.8f, 0.9f)); break;
                case 2:
                    // `Add` returns a reference to the element in the list, so the writes below
                    // reach that element; a plain `var` could leave them on a copy.
                    ref var t = ref ui.Add(UiShape.Text, new Vector4(x, y, 48, 20), Color.White);
                    // The number moves with the frame, so each label's text differs from the one
                    // before: element 2 shows 32 in frame 30 and 33 in the next.
                    t.Text = (frame + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    t.FontSize = 16;
                    break;
                default: ui.Add(UiShape.Outline, new Vector4(x, y, 48, 40), Color.Black).Thickness = 2; break;
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>An Xvfb server on a free display when none is set; disposing stops it.</summary>
    private static Process? StartDisplayIfNeeded()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        // Counts up past display numbers that already have a lock file or a socket: with 150 and
        // 151 taken, it uses 152.
        int n = 150;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        // Redirecting both streams keeps the server's messages out of the benchmark's table.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Waits for the socket, since a window cannot connect earlier. It gives up after 200 waits
        // of 25 ms, about 5 seconds, and carries on.
        for (int i = 0; i < 200 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(25);
        // The window library reads the native environment.
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        // On Unix the managed call above changes only .NET's own copy of the environment, so
        // native code needs this one too. The managed copy still matters: `RunAll` prints its
        // value. Both must be set before the first host is created.
        SetEnv("DISPLAY", $":{n}", 1);
        return p;
    }
}
