using System.Numerics;
using Raylib_cs;
using Snackwick.Engine;
using Snackwick.Outside.Analytics;
using Snackwick.Outside.Display;
using Tolvane.HyperCasual;

namespace Snackwick.App;

/// <summary>
/// The SDK's part of the app: the tablet check reads the window's monitor, the run report carries the
/// facade's state with the analytics journals, and --qa-overlay plays the QA panel's corner gesture (and
/// optionally presses its video button) through the engine's pointer input, as a tester's drag would.
/// </summary>
internal static class KestroAppSetup
{
    /// <summary>Called once the window is open: the display metrics come from the monitor the window is on.</summary>
    public static void WindowOpened(Snackwick.Engine.Engine engine)
    {
        DisplayMetricsSource.Use(engine, new MonitorDisplay(() =>
        {
            int m = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), Raylib.GetMonitorPhysicalWidth(m), Raylib.GetMonitorPhysicalHeight(m));
        }));
    }

    /// <summary>Adds the gesture player when --qa-overlay asked for it.</summary>
    public static void Start(AppOptions options)
    {
        if (options.QaOverlay is not { } mode) return;
        var go = new GameObject("QaOverlayDriver");
        Snackwick.Engine.Object.DontDestroyOnLoad(go);
        go.AddComponent<QaOverlayDriver>().PressVideo = mode == "video";
    }

    public static object Report(Snackwick.Engine.Engine engine) => new
    {
        facade = Tolvane.HyperCasual.Kestro.GetReport(),
        overlay = TesterGUI.Instance is { } panel ? (panel.Hidden ? "closed" : "open") : "absent",
        journals = EventJournals.For(engine).All.ToDictionary(j => j.Source, j => new { received = j.Received, acknowledged = j.Acknowledged, pending = j.Pending, failedPosts = j.FailedPosts }),
    };

    /// <summary>Feeds the panel's opening gesture as pointer events, one a frame, once the panel exists.</summary>
    private sealed class QaOverlayDriver : Behaviour
    {
        private readonly Queue<Action<InputState>> steps = new();
        private bool planned;
        private int wait;

        public bool PressVideo { get; set; }

        protected override void Update()
        {
            if (wait > 0) { wait--; return; }
            if (!planned)
            {
                if (TesterGUI.Instance is not { SequenceArray.Count: > 0 } panel || !panel.Hidden) return;
                Plan(panel);
                planned = true;
            }
            if (steps.TryDequeue(out var step)) step(Snackwick.Engine.Engine.Current!.Input);
        }

        private void Plan(TesterGUI panel)
        {
            float w = Screen.width, h = Screen.height;
            Vector2 At(string code) => code switch
            {
                "TL" => new(0.05f * w, 0.95f * h),
                "TR" => new(0.95f * w, 0.95f * h),
                "BL" => new(0.05f * w, 0.05f * h),
                _ => new(0.95f * w, 0.05f * h),
            };
            var middle = new Vector2(w / 2, h / 2);
            var codes = panel.SequenceArray;
            steps.Enqueue(i => i.PointerDown(At(codes[0])));
            steps.Enqueue(_ => { });
            foreach (var code in codes.Skip(1))
            {
                var to = At(code);
                steps.Enqueue(i => i.PointerMove(Vector2.Lerp(to, middle, 0.5f)));
                steps.Enqueue(i => i.PointerMove(to));
            }
            steps.Enqueue(i => i.PointerUp(At(codes[^1])));
            if (!PressVideo) return;
            // "Show Video" sits at the top left: 0.2 of the width, 0.1 of the height.
            var video = new Vector2(0.1f * w, 0.95f * h);
            steps.Enqueue(_ => wait = 30);
            steps.Enqueue(i => i.PointerDown(video));
            steps.Enqueue(i => i.PointerUp(video));
        }
    }
}
