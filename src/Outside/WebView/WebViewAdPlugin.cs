using Snackwick.Engine;

namespace Snackwick.Outside.WebView;

/// <summary>
/// The publisher's web-view advert plugin on the desktop: HTML host pages rendered by the installed
/// Chromium (headless, over the DevTools protocol), their frames drawn over the game by the renderer, the
/// window's pointer forwarded to the page, and the page's events (through <c>window.snackwickAdBridge</c>)
/// delivered to the listeners on the plugin's own thread. The browser starts in the background when first
/// needed (<see cref="Prewarm"/>, or the first show), lives for the game's life and is closed at quit; a
/// crash is logged, the showing ad is told, and a later show starts a new browser. Without Chromium every
/// show answers "shown" with "false". Calls are accepted from any thread; drawing happens on the main thread.
/// </summary>
public sealed partial class WebViewAdPlugin : IEngineSystem, IDisposable
{
    private readonly Snackwick.Engine.Engine engine;
    private readonly WebViewEvents events;
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly WebViewSurface bannerSurface = new(isBanner: true);
    private readonly WebViewSurface fullSurface = new(isBanner: false);
    private volatile ChromiumBrowser? browser;
    private int browserFound = -1;
    private int missingLogged;
    private volatile bool started;
    private volatile bool disposed;
    private int launches, crashes, shows, showsFailed;
    private WebViewOverlay? overlay;

    private WebViewAdPlugin(Snackwick.Engine.Engine engine)
    {
        this.engine = engine;
        events = new WebViewEvents(engine.Log.Error);
        Options.AllowedRoots.Add(engine.Paths.PersistentData);
        Options.AllowedRoots.Add(engine.Paths.TemporaryCache);
    }

    public static WebViewAdPlugin For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<WebViewAdPlugin>() is { } existing) return existing;
        var created = new WebViewAdPlugin(engine);
        engine.AddSystem(created);
        return created;
    }

    public static WebViewAdPlugin? Current => Snackwick.Engine.Engine.Current is { } e ? For(e) : null;

    public WebViewOptions Options { get; } = new();

    /// <summary>The managed id of the thread listeners are called on.</summary>
    public int EventThreadId => events.ThreadId;

    /// <summary>True when the configured browser file exists (checked once).</summary>
    public bool BrowserFound
    {
        get
        {
            if (browserFound < 0) Interlocked.CompareExchange(ref browserFound, File.Exists(Options.ChromiumPath) ? 1 : 0, -1);
            return browserFound == 1;
        }
    }

    public WebViewState State => new(BrowserFound, started, Volatile.Read(ref launches), Volatile.Read(ref crashes),
        Volatile.Read(ref shows), Volatile.Read(ref showsFailed), bannerSurface.Frames.Produced + fullSurface.Frames.Produced,
        bannerSurface.Active ? bannerSurface.AdId : null, fullSurface.Active ? fullSurface.AdId : null);

    /// <summary>The browser is running (started and not crashed since).</summary>
    public bool IsBrowserRunning => browser?.IsConnected == true;

    /// <summary>The browser's process id while it runs (tests end it to play a crash).</summary>
    public int? BrowserProcessId => browser?.ProcessId;

    /// <summary>Ends the browser process as a crash would (tests and the developer tools).</summary>
    public void KillBrowserForTesting() => browser?.Kill();

    public void SetAdEventListener(WebViewAdKind kind, IWebViewAdEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        events.SetListener(kind, listener);
    }

    /// <summary>Starts the browser in the background, if there is one and it is not running yet.</summary>
    public void Prewarm()
    {
        if (disposed || !BrowserFound || IsBrowserRunning) return;
        _ = RunAsync(async () => await EnsureBrowserAsync().ConfigureAwait(false));
    }

    /// <summary>Closes the browser (at quit); waits a few seconds at most.</summary>
    public void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        var closing = Task.Run(async () =>
        {
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                var b = browser;
                browser = null;
                bannerSurface.Page = fullSurface.Page = null;
                if (b != null) await b.DisposeAsync().ConfigureAwait(false);
            }
            finally
            {
                gate.Release();
            }
        });
        closing.Wait(TimeSpan.FromSeconds(8));
        events.Dispose();
    }

    public void Dispose() => Shutdown();

    private void LogInfo(string text) => engine.Log.Info(text);
    private void LogWarning(string text) => engine.Log.Warning(text);
    private void LogError(string text) => engine.Log.Error(text);

    /// <summary>Runs a browser command after the ones before it; a failure is logged and reported by <paramref name="onFailure"/>.</summary>
    private async Task RunAsync(Func<Task> command, Action<Exception>? onFailure = null)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (!disposed) await command().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // the browser's failures end in a log line and the ad's failure event
        catch (Exception e)
        {
            LogWarning("[webview] " + e.GetType().Name + ": " + e.Message);
            onFailure?.Invoke(e);
        }
#pragma warning restore CA1031
        finally
        {
            gate.Release();
        }
    }

    private async Task<ChromiumBrowser> EnsureBrowserAsync()
    {
        if (browser is { IsConnected: true } running) return running;
        Interlocked.Increment(ref launches);
        var launched = await ChromiumBrowser.LaunchAsync(Options).ConfigureAwait(false);
        launched.Crashed += () => OnCrashed(launched);
        browser = launched;
        started = true;
        bannerSurface.Page = fullSurface.Page = null;
        LogInfo("[webview] Browser started: " + Options.ChromiumPath);
        return launched;
    }

    private void OnCrashed(ChromiumBrowser which)
    {
        if (!ReferenceEquals(browser, which) || disposed) return;
        Interlocked.Increment(ref crashes);
        LogError("[webview] The browser process ended unexpectedly; HTML ads start a new one on the next show.");
        browser = null;
        foreach (var surface in new[] { bannerSurface, fullSurface })
        {
            surface.Page = null;
            if (!surface.Active || surface.AdId is not { } id) continue;
            surface.Deactivate();
            if (!surface.ShownReported) events.Raise(surface.Kind, id, "shown", "false");
            else events.Raise(surface.Kind, id, "hidden", "false");
        }
    }
}
