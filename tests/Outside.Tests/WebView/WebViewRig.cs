/*
 * Gives each web-view test its own engine, plugin and folders under one random temporary root,
 * which Dispose deletes. A test writes host pages with Page, builds the content map with Contents,
 * and then calls StepUntil, which runs engine frames until the listener or the plugin shows the
 * expected state. The listener is filled on the plugin's thread and read on the test's, so it
 * keeps its events in a concurrent queue.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Snackwick.Engine;
using Snackwick.Outside.WebView;

namespace Snackwick.Outside.Tests.WebView;

/// <summary>An engine with the web-view plugin, a cache folder for host pages, and a listener that records what arrives and on which thread.</summary>
internal sealed class WebViewRig : IDisposable
{
    public WebViewRig(string? chromium = null)
    {
        // The random part keeps rigs that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "outside-webview-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
        Engine = new Snackwick.Engine.Engine(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            TemporaryCachePath = Path.Combine(Root, "cache"),
            StreamingAssetsPath = Path.Combine(Root, "streaming"),
        });
        Directory.CreateDirectory(Cache);
        Plugin = WebViewAdPlugin.For(Engine);
        // Browser profiles go under the root as well, so that Dispose removes them with the rest.
        Plugin.Options.ProfileRoot = Path.Combine(Root, "profiles");
        // Null keeps the plugin's own setting; a path given here must be set before the first
        // Show.
        if (chromium != null) Plugin.Options.ChromiumPath = chromium;
    }

    public string Root { get; }
    public Snackwick.Engine.Engine Engine { get; }
    public WebViewAdPlugin Plugin { get; }
    /// <summary>
    /// Has to stay the folder that the plugin takes for its asset cache, because Prepare refuses
    /// pages from elsewhere.
    /// </summary>
    public string Cache => Path.Combine(Root, "data", "Temp");
    public Listener Events { get; } = new();

    public string Page(string name, string html)
    {
        string path = Path.Combine(Cache, name);
        File.WriteAllText(path, html);
        return path;
    }

    /// <summary>
    /// Maps the placeholder to the content path as JSON. The serializer escapes the path, so a file
    /// name with quotes still gives a valid object.
    /// </summary>
    public static string Contents(string content) => "{\"$asset_path_0$\": " + System.Text.Json.JsonSerializer.Serialize(content) + "}";

    /// <summary>
    /// The limit is real time, while each step advances the engine by 1/30 s. On a timeout the
    /// failure lists the events so far and the last 20 log lines.
    /// </summary>
    public void StepUntil(Func<bool> done, double seconds = 20, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested first, so one that already holds runs no frame.
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                Assert.Fail("Timed out waiting for " + (what ?? "the condition") + ". Events: " + string.Join(", ", Events.All.Select(e => e.EventId + "=" + e.Data))
                    + "\n" + string.Join("\n", Engine.Log.Capture.Lines.TakeLast(20).Select(l => l.Message)));
            Engine.StepFrames(1, 1f / 30f);
            // The short sleep gives the browser and the plugin's thread real time to work between
            // frames.
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        // The plugin stops before its engine goes, and the files go last. A folder that cannot be
        // deleted is left behind, so that cleanup does not fail the test.
        Plugin.Shutdown();
        Engine.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal sealed class Listener : IWebViewAdEventListener
    {
        private readonly ConcurrentQueue<(string AdId, string EventId, string Data, int Thread)> received = new();

        /// <summary>
        /// Each read copies the queue, so a caller can enumerate it while new events arrive.
        /// </summary>
        public IReadOnlyList<(string AdId, string EventId, string Data, int Thread)> All => received.ToArray();

        /// <summary>
        /// The thread is noted here, inside the callback, since this is the only place where the
        /// delivering thread can be seen.
        /// </summary>
        public void OnAdEventReceived(string adId, string eventId, string data) => received.Enqueue((adId, eventId, data, Environment.CurrentManagedThreadId));

        /// <summary>
        /// Without data any event with this id matches.
        /// </summary>
        public bool Has(string eventId, string? data = null) => All.Any(e => e.EventId == eventId && (data == null || e.Data == data));
    }
}
