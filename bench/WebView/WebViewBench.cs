/*
 * Compares frames of a desktop window with and without a web page shown over it as an ad. Idle
 * frames are timed first, then an animated page is shown and frames are run until it covers the
 * window. After that, a ten-second loop times each frame while counters on the plugin and its
 * overlay tell how many page frames came through. A still page is measured last in the same
 * window. The timing loops pace themselves to 60 frames a second outside the timed part, and the
 * pages and engine data live in a temporary directory that is removed at the end.
 */
using System.Diagnostics;
using Snackwick.Engine;
using Snackwick.Engine.Desktop;
using Snackwick.Outside.WebView;
using GameEngine = Snackwick.Engine.Engine;

namespace Snackwick.Bench.WebView;

/// <summary>
/// The web view at 540 × 960 in the real window: a full-window page that changes every animation frame,
/// streamed by headless Chromium into the overlay's texture while the host runs at its 60 fps target.
/// Prints frames delivered by the page per second, frames drawn per second, the main thread's cost per
/// drawn frame (taking the frame into the texture; then the whole frame with and without the ad), and the
/// game's frame rate meanwhile. Needs a display (run under xvfb-run) and /usr/bin/chromium.
/// </summary>
public static class WebViewBench
{
    private const double Seconds = 10;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("webview: needs a display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return;
        }
        // The random suffix keeps runs apart. Both engine paths lie below this directory, so
        // deleting it also removes what the engine stored there.
        string root = Path.Combine(Path.GetTempPath(), "webview-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var engine = new GameEngine(new EngineOptions { PersistPreferences = false, PersistentDataPath = Path.Combine(root, "data"), TemporaryCachePath = Path.Combine(root, "cache") });
            using var host = new DesktopHost(engine, new HostOptions { TargetFps = 0, Audio = false, Title = "web view bench" });
            var plugin = WebViewAdPlugin.For(engine);
            // Returning from inside the `try` still disposes the host and the engine first and
            // then deletes the directory.
            if (!plugin.BrowserFound)
            {
                Console.WriteLine("webview: no browser at " + plugin.Options.ChromiumPath);
                return;
            }
            string cache = Path.Combine(root, "data", "Temp");
            Directory.CreateDirectory(cache);
            string page = Path.Combine(cache, "bench.html");
            // Each animation frame changes both the number and the background. The hue moves 3
            // degrees a step, so colours repeat after 120 frames while the number keeps rising.
            // The script reports `shown` through the bridge once its first animation frame is
            // requested.
            File.WriteAllText(page, """
                <!doctype html><html><body style="margin:0;height:100vh;font:bold 60px sans-serif;color:#fff;display:flex;align-items:center;justify-content:center">
                <div id="n">0</div>
                <script>
                let i = 0;
                function frame() { i++; document.body.style.background = 'hsl(' + (i * 3 % 360) + ',70%,45%)'; document.getElementById('n').textContent = i; requestAnimationFrame(frame); }
                requestAnimationFrame(frame);
                window.snackwickAdBridge('shown', 'true');
                </script></body></html>
                """);

            // Must come before `Show`: this is the figure without the ad that the later medians
            // are compared with.
            double idle = FrameTimes(host, 120);
            plugin.Show(WebViewAdKind.Interstitial, "bench", page, "{\"$asset_path_0$\": \"\"}");
            // Keeps running frames rather than sleeping, so the host goes on working while the
            // page loads. The wait ends after 30 seconds at the latest.
            var wait = Stopwatch.StartNew();
            while (plugin.Overlay is not { FullWindowVisible: true } && wait.Elapsed.TotalSeconds < 30) host.RunFrame(1f / 60f);
            if (plugin.Overlay is not { } overlay)
            {
                Console.WriteLine("webview: the page never drew");
                return;
            }
            // The counters have already moved while the page was loading, so their values are kept
            // here and subtracted after the loop.
            long delivered0 = plugin.State.FramesDelivered, drawn0 = overlay.FramesDrawn;
            var cost0 = overlay.MainThreadTime;
            var clock = Stopwatch.StartNew();
            int frames = 0;
            var times = new List<double>();
            // Frames are split by whether the overlay's drawn count changed during them, which
            // separates the cost of taking in a new page frame from that of drawing the old
            // texture again.
            var withNew = new List<double>();
            var withoutNew = new List<double>();
            var sw = new Stopwatch();
            while (clock.Elapsed.TotalSeconds < Seconds)
            {
                long before = overlay.FramesDrawn;
                sw.Restart();
                host.RunFrame(1f / 60f);
                // Read before `Pace`, so the sleep is not part of the frame's time.
                double ms = sw.Elapsed.TotalMilliseconds;
                times.Add(ms);
                (overlay.FramesDrawn != before ? withNew : withoutNew).Add(ms);
                frames++;
                Pace(clock, frames);
            }
            withNew.Sort();
            withoutNew.Sort();
            double elapsed = clock.Elapsed.TotalSeconds;
            long delivered = plugin.State.FramesDelivered - delivered0, drawn = overlay.FramesDrawn - drawn0;
            // Spreads the overlay's main-thread time over the frames it drew: 150 ms over 300
            // frames gives 0.5 ms. The `Max` avoids dividing by zero when nothing was drawn.
            double syncMs = (overlay.MainThreadTime - cost0).TotalMilliseconds / Math.Max(1, drawn);
            times.Sort();
            Console.WriteLine($"Web view, 540x960 full-window page animating every frame, {Seconds:F0} s, software GL under X ({Environment.GetEnvironmentVariable("DISPLAY")}), {Environment.ProcessorCount} cores");
            Console.WriteLine($"  page -> texture: {delivered / elapsed:F1} frames/s delivered by the browser, {drawn / elapsed:F1} frames/s drawn (goal >= 30)");
            Console.WriteLine($"  main thread per drawn frame, taking it into the texture: {syncMs:F3} ms (goal <= 1 ms)");
            Console.WriteLine($"  busy part of a frame (update + render + texture upload): median {times[times.Count / 2]:F2} ms with the ad vs {idle:F2} ms without; game {frames / elapsed:F1} fps (target 60)");
            // The same page standing still: the browser idles, the overlay keeps drawing its last frame.
            StillPage(plugin, host, cache);
            // Either list can be empty, for instance when each game frame brought a new page
            // frame, and indexing its median would then throw.
            if (withNew.Count > 0 && withoutNew.Count > 0)
                Console.WriteLine($"  frames that took a new page frame (texture upload): median {withNew[withNew.Count / 2]:F2} ms; frames drawing the same texture again: {withoutNew[withoutNew.Count / 2]:F2} ms");
        }
        finally
        {
            // A directory that cannot be deleted is left behind rather than turning a finished run
            // into a failure.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Expects the plugin and host of the animated run, with `cache` already created. Called after
    /// that run's counters are read, so its frames do not enter those figures.
    /// </summary>
    private static void StillPage(WebViewAdPlugin plugin, DesktopHost host, string cache)
    {
        string still = Path.Combine(cache, "still.html");
        File.WriteAllText(still, "<!doctype html><html><body style=\"margin:0;height:100vh;background:hsl(200,70%,45%)\"><script>window.snackwickAdBridge('shown','true');</script></body></html>");
        plugin.Show(WebViewAdKind.Interstitial, "still", still, "{\"$asset_path_0$\": \"\"}");
        // These 120 frames are neither timed nor paced; they give the new page time to replace the
        // moving one before the 240 measured frames.
        for (int i = 0; i < 120; i++) host.RunFrame(1f / 60f);
        Console.WriteLine($"  the same window with a still page (browser idle, the overlay drawn each frame): median {FrameTimes(host, 240):F2} ms");
    }

    // The game's 60 fps pacing done here, so the frame's own work can be timed apart from the wait.
    private static void Pace(Stopwatch clock, int frames)
    {
        // Compares with the schedule since the clock started, not with the last frame, so an
        // overlong sleep is made up later. After 30 frames at 0.48 s the loop is 0.02 s ahead and
        // sleeps 20 ms; when behind, it does not sleep.
        double ahead = frames / 60.0 - clock.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>
    /// Returns the median in milliseconds of `count` paced frames, which must be at least 1. For
    /// 120 frames that is index 60 of the sorted times, so a few slow frames hardly move it.
    /// </summary>
    private static double FrameTimes(DesktopHost host, int count)
    {
        var times = new List<double>();
        var sw = new Stopwatch();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            sw.Restart();
            host.RunFrame(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
            Pace(clock, i + 1);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
