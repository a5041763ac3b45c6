using System.Diagnostics;
using System.Numerics;
using Mossfern.DeveloperUtilities;
using Raylib_cs;
using Snackwick.Engine;
using Snackwick.Engine.Desktop;
using GameEngine = Snackwick.Engine.Engine;
using RlColor = Raylib_cs.Color;

namespace Snackwick.Bench.Production;

/// <summary>
/// The real game in the 540 × 960 window on its busiest line: the app's content (HUD, fader, optimiser,
/// post-processing, production) on a late-game save (every location open, five level-4 cutters each) at
/// time scale 2, uncapped, once with the optimiser's low look and once with its high look (soft shadows,
/// post-processing). In the same window and process a raw reference frame of the window library (clear,
/// 1,000 instanced lit cubes turning, 50 labels) runs in blocks between the game's, so both figures share
/// the machine's load of that moment; the ratio is the game's frame over the reference frame. Prints the
/// engine's per-phase times, the renderer's own split and counts, and main-thread bytes per frame, and
/// writes a screenshot of each look (into SNACKWICK_SHOTS, else the temporary folder).
/// </summary>
public static class RealGameWindow
{
    private const float Frame = 1f / 60f;
    private const int Rounds = 4, GameFrames = 120, ReferenceFrames = 60;

    public static void Run()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("real game window: no DISPLAY (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        var shots = Environment.GetEnvironmentVariable("SNACKWICK_SHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(shots);
        Console.WriteLine($"real game window 540 × 960, late-game save, busiest line at time scale 2, uncapped; physics on {(int.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_PHYSICS_THREADS"), out var t) && t > 0 ? t : PhysicsWorld.DefaultThreadCount)} threads, " +
                          $"{Environment.ProcessorCount} cores, load {Load()}");

        using var engine = new GameEngine(new EngineOptions { PersistPreferences = false, Seed = 1 });
        // SNACKWICK_PHYSICS_THREADS=n steps the physics on n threads instead of the engine's default.
        if (int.TryParse(Environment.GetEnvironmentVariable("SNACKWICK_PHYSICS_THREADS"), out var threads) && threads > 0) engine.PhysicsWorld.threadCount = threads;
        engine.Prefs.SetString(SaveLoadSystem.DataKey, GameSpine.RealGameBench.LateGameSave());
        using var host = new DesktopHost(engine, new HostOptions { Width = 540, Height = 960, TargetFps = 0, Audio = false, Title = "real game bench" });
        // SNACKWICK_STILL_PICTURE=off draws every frame whole (to compare the pictures with and without it).
        bool stillOff = Environment.GetEnvironmentVariable("SNACKWICK_STILL_PICTURE") is "off";
        if (stillOff && host.Renderer is { } whole) whole.StillPicture = StillPictureUse.Off;
        GameContent.Register(engine);
        engine.Scenes.LoadSceneAsync(0);
        if (!engine.RunUntil(() => engine.Scenes.sceneCount >= 2, 10f, Frame)) Console.WriteLine("  (the level did not load)");
        engine.Clock.timeScale = 2f;
        // Fill the line without drawing (faster), then let the window draw a while.
        var draw = engine.Render;
        engine.Render = null;
        engine.RunFor(40f, Frame);
        engine.Render = draw;
        for (int i = 0; i < 60; i++) host.RunFrame(Frame);
        engine.TargetFrameRate = -1;

        Census(engine);
        var optimizer = Snackwick.Engine.Object.FindObjectOfType<PerfomanceOptimizator>();
        if (optimizer is null) { Console.WriteLine("  (no optimiser in the scene)"); return; }
        using var reference = new ReferenceFrame();
        foreach (bool high in new[] { false, true })
        {
            if (high) optimizer.SetHighQuality(); else optimizer.SetLowQuality();
            // The render scale eases over one second of real time.
            for (int i = 0; i < 90; i++) host.RunFrame(Frame);
            var game = new List<double>();
            var refs = new List<double>();
            var phases = new double[EngineTimings.PhaseCount];
            var split = new double[6];
            long bytes = 0, stillTriangles = 0;
            int redrawn = 0;
            var sw = new Stopwatch();
            var fixedParts = new GameSpine.FixedStepParts(engine);
            for (int round = 0; round < Rounds; round++)
            {
                // The game's last frame is shown before the reference draws into the same window.
                host.PresentNow();
                for (int i = 0; i < ReferenceFrames; i++)
                {
                    sw.Restart();
                    reference.Draw();
                    refs.Add(sw.Elapsed.TotalMilliseconds);
                }
                for (int i = 0; i < GameFrames; i++)
                {
                    sw.Restart();
                    host.RunFrame(Frame);
                    game.Add(sw.Elapsed.TotalMilliseconds);
                    for (int p = 0; p < phases.Length; p++) phases[p] += engine.Timings.LastMs((EnginePhase)p);
                    bytes += engine.Timings.LastTotalBytes;
                    fixedParts.AddFrame(engine.Timings.LastMs(EnginePhase.FixedSteps));
                    fixedParts.SampleStages();
                    if (host.Renderer is { } r)
                    {
                        var s = r.LastStats;
                        split[0] += s.ShadowMs; split[1] += s.SceneMs; split[2] += s.PostMs; split[3] += s.UiMs; split[4] += s.GatherMs; split[5] += s.BloomMs;
                        stillTriangles += s.StillTriangles;
                        if (s.StillRedrawn) redrawn++;
                    }
                }
            }
            int n = game.Count;
            var st = host.Renderer?.LastStats;
            double g50 = P(game, 0.5), g95 = P(game, 0.95), r50 = P(refs, 0.5), r95 = P(refs, 0.95);
            string look = high ? "high look (soft shadows, post, scale 1)" : "low look (no shadows, no post, scale 0.7)";
            Console.WriteLine($"real game window, {look}: p50 {g50:F2} ms, p95 {g95:F2} ms per frame; raw reference p50 {r50:F2} ms, p95 {r95:F2} ms; " +
                              $"ratio p50 {g50 / r50:F2}×, p95 {g95 / r95:F2}× ({engine.PhysicsWorld.BodyCount} bodies, render scale {GraphicsSettings.renderPipelineAsset.renderScale:F2}, load {Load()})");
            Console.WriteLine("  engine phases (mean ms): " + string.Join(", ", Enumerable.Range(0, phases.Length)
                .Where(p => phases[p] / n >= 0.05).Select(p => $"{(EnginePhase)p} {phases[p] / n:F2}")));
            Console.WriteLine("  " + fixedParts.Line());
            Console.WriteLine("    " + fixedParts.SplitLine());
            Console.WriteLine("    " + fixedParts.StageLine());
            Console.WriteLine($"  renderer (mean ms): shadow map {split[0] / n:F2}, scene {split[1] / n:F2} (sorting renderers {split[4] / n:F2} of these two), post {split[2] / n:F2} (glow {split[5] / n:F2}), UI {split[3] / n:F2}; " +
                              $"calls: {st?.MeshCalls} mesh, {st?.ShadowCalls} shadow, {st?.UiBatches} UI batches, {st?.OtherCalls} other; {st?.Instances} instances; " +
                              $"triangles {st?.SceneTriangles} scene, {st?.ShadowTriangles} shadow; " +
                              $"still picture: {stillTriangles / (double)n:F0} triangles a frame shown from it, redrawn in {redrawn} of {n} frames; " +
                              $"main-thread bytes per frame {bytes / (double)n:F0}");
            if (host.Renderer is { } synced)
            {
                // The same frames with GL waited for after each part: what each part costs on its own.
                synced.SyncParts = true;
                Array.Clear(split);
                for (int i = 0; i < 60; i++)
                {
                    host.RunFrame(Frame);
                    var s = synced.LastStats;
                    split[0] += s.ShadowMs; split[1] += s.SceneMs; split[2] += s.PostMs; split[3] += s.UiMs; split[4] += s.GatherMs; split[5] += s.BloomMs;
                }
                synced.SyncParts = false;
                Console.WriteLine($"  renderer, each part waited for (mean ms of 60 frames): shadow map {split[0] / 60:F2}, scene {split[1] / 60:F2} (sorting {split[4] / 60:F2}), " +
                                  $"post {split[2] / 60:F2} (glow {split[5] / 60:F2}), UI {split[3] / 60:F2}");
                // And waited for after every draw (each wait costs, so these add up to more than the frame).
                synced.SyncDraws = true;
                var parts = new Dictionary<string, double>();
                for (int i = 0; i < 30; i++)
                {
                    host.RunFrame(Frame);
                    foreach (var (what, ms) in synced.LastPartTimes) parts[what] = parts.GetValueOrDefault(what) + ms / 30;
                }
                synced.SyncDraws = false;
                Console.WriteLine("    dearest draws (ms, each waited for): " + string.Join(", ", parts.OrderByDescending(kv => kv.Value).Take(10).Select(kv => $"{kv.Key} {kv.Value:F2}")));
                if (high)
                    Console.WriteLine("    shadow map draws (ms, each waited for): " + string.Join(", ", parts.Where(kv => kv.Key.StartsWith("shadow", StringComparison.Ordinal)).OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} {kv.Value:F2}")));
            }
            Shot(host, Path.Combine(shots, high ? "realgame-high.png" : "realgame-low.png"));
        }
        if (host.Renderer is { } still && !stillOff)
        {
            // The still picture's worth, in the low look: frames with it, without it, and with it redrawn every
            // frame (what a frame costs when the still renderers change), in turns. Run after both screenshots,
            // so that they show the same moment of the game as the builds before this measurement.
            optimizer.SetLowQuality();
            for (int i = 0; i < 90; i++) host.RunFrame(Frame);
            var sw = Stopwatch.StartNew();
            // Frames under each mode in turns (four rounds of 40, the first two of each block not counted),
            // as "mode p50 / p95" in the modes' order.
            string InTurns<T>(T[] modes, Action<T> use, Func<T, string> name)
            {
                var times = modes.Select(_ => new List<double>()).ToArray();
                for (int round = 0; round < 4; round++)
                    for (int m = 0; m < modes.Length; m++)
                    {
                        use(modes[m]);
                        for (int i = 0; i < 40; i++)
                        {
                            sw.Restart();
                            host.RunFrame(Frame);
                            if (i >= 2) times[m].Add(sw.Elapsed.TotalMilliseconds);
                        }
                    }
                return string.Join(", ", modes.Select((m, k) => $"{name(m)} {P(times[k], 0.5):F2} / {P(times[k], 0.95):F2}"));
            }
            string stillTurns = InTurns([StillPictureUse.On, StillPictureUse.Off, StillPictureUse.RedrawnEveryFrame], m => still.StillPicture = m, m => m.ToString());
            still.StillPicture = StillPictureUse.On;
            Console.WriteLine("  low look, still picture, frames in turns (p50 / p95 ms): " + stillTurns);
            // Each frame shown at the start of the next one's drawing (the host's default) or at the end of its own.
            string shownTurns = InTurns([true, false], late => host.PresentLate = late, late => late ? "late" : "at once");
            host.PresentLate = true;
            Console.WriteLine("  low look, frames in turns, shown (p50 / p95 ms): " + shownTurns);
        }
    }

    /// <summary>The meshes with the most triangles on the line (all renderers, before culling and coarser levels).</summary>
    private static void Census(GameEngine engine)
    {
        var rows = engine.RenderHub.World.Renderers
            .Where(r => r.MeshToDraw is not null && r.gameObject.activeInHierarchy)
            .GroupBy(r => r.MeshToDraw!)
            .Select(g => (Mesh: g.Key, Count: g.Count(), Shadow: g.Count(r => r.castShadows)))
            .OrderByDescending(x => (long)x.Count * x.Mesh.triangles.Length)
            .ToList();
        long tris = rows.Sum(x => (long)x.Count * x.Mesh.triangles.Length / 3);
        Console.WriteLine($"  {engine.RenderHub.World.Renderers.Count} renderers, {rows.Count} meshes, {tris} triangles in all; most: " +
                          string.Join(", ", rows.Take(8).Select(x => $"{x.Mesh.name} {x.Count}×{x.Mesh.triangles.Length / 3} ({x.Shadow} cast)")));
    }

    private static double P(List<double> values, double q)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
    }

    internal static string Load() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static void Shot(DesktopHost host, string path)
    {
        bool? ok = null;
        host.RequestScreenshot(path, r => ok = r);
        host.RunFrame(Frame);
        Console.WriteLine($"  screenshot {path}: {(ok == true ? "written" : "not written")}");
    }

    /// <summary>
    /// The window library on its own, as a yardstick: clear, 1,000 cubes in one instanced call through a small
    /// lit shader (their matrices change every frame), 50 text labels; uncapped.
    /// </summary>
    private sealed unsafe class ReferenceFrame : IDisposable
    {
        private const string Vs = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            layout(location = 10) in mat4 instanceTransform;
            uniform mat4 mvp;
            out vec3 n;
            void main() { n = mat3(instanceTransform) * vertexNormal; gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
            """;
        private const string Fs = """
            #version 330
            in vec3 n;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            out vec4 finalColor;
            void main() { float d = max(dot(normalize(n), -lightDir), 0.0); finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * d), 1.0); }
            """;

        private readonly Raylib_cs.Mesh cube;
        private readonly Raylib_cs.Material material;
        private readonly Matrix4x4[] matrices = new Matrix4x4[1000];
        private readonly string[] labels = Enumerable.Range(0, 50).Select(i => $"label {i}: 12,345").ToArray();
        private int frame;

        public ReferenceFrame()
        {
            cube = Raylib.GenMeshCube(0.4f, 0.4f, 0.4f);
            var shader = Raylib.LoadShaderFromMemory(Vs, Fs);
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)), ShaderUniformDataType.Vec3);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(230, 150, 60, 255);
        }

        public void Draw()
        {
            frame++;
            var spin = Matrix4x4.CreateFromYawPitchRoll(frame * 0.02f, frame * 0.01f, 0);
            for (int i = 0; i < matrices.Length; i++)
                matrices[i] = Matrix4x4.Transpose(spin * Matrix4x4.CreateTranslation(i % 40 * 0.6f - 12f, 0.3f, i / 40 * 0.6f - 6f));
            var cam = new Camera3D(new Vector3(0, 14, -16), new Vector3(0, 0, 2), Vector3.UnitY, 60, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(120, 170, 240, 255));
            Raylib.BeginMode3D(cam);
            fixed (Matrix4x4* p = matrices) Raylib.DrawMeshInstanced(cube, material, p, matrices.Length);
            Raylib.EndMode3D();
            for (int i = 0; i < labels.Length; i++) Raylib.DrawText(labels[i], 10 + i % 3 * 175, 20 + i / 3 * 55, 20, RlColor.White);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadShader(material.Shader);
            Raylib.UnloadMesh(cube);
        }
    }
}
