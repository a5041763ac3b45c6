using PuppeteerSharp;

namespace Snackwick.Outside.WebView;

/// <summary>
/// The one browser process of a game's life: the installed Chromium started headless over the DevTools
/// protocol with our own flags (no sandbox only where running as root requires it), a fresh profile in a
/// temporary folder. <see cref="Crashed"/> is raised when the process goes away without being closed.
/// </summary>
internal sealed class ChromiumBrowser : IAsyncDisposable
{
    private readonly IBrowser browser;
    private readonly string profile;
    private volatile bool closing;

    private ChromiumBrowser(IBrowser browser, string profile)
    {
        this.browser = browser;
        this.profile = profile;
        browser.Disconnected += (_, _) =>
        {
            if (!closing) Crashed?.Invoke();
        };
        // A run that ends without quitting (a test host, a killed window) must not leave the browser behind.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            closing = true;
            Kill();
        };
    }

    public event Action? Crashed;

    public bool IsConnected => browser.IsConnected && !closing;

    /// <summary>The browser's process id, for tests that end it on purpose.</summary>
    public int? ProcessId => browser.Process?.Id;

    /// <summary>The flags every launch gets, beyond the driver's own.</summary>
    public static List<string> LaunchFlags(bool runningAsRoot)
    {
        var flags = new List<string>
        {
            "--mute-audio",
            "--autoplay-policy=no-user-gesture-required",
            "--hide-scrollbars",
            "--disable-gpu",
            "--disable-extensions",
            "--disable-background-networking",
            "--disable-renderer-backgrounding",
            "--disable-background-timer-throttling",
            "--disable-backgrounding-occluded-windows",
            "--no-first-run",
            "--no-default-browser-check",
            "--disable-dev-shm-usage",
        };
        // The browser's sandbox refuses to start as root; outside root it stays on.
        if (runningAsRoot) flags.Add("--no-sandbox");
        return flags;
    }

    public static async Task<ChromiumBrowser> LaunchAsync(WebViewOptions options)
    {
        string root = options.ProfileRoot ?? Path.GetTempPath();
        string profile = Path.Combine(root, "snackwick-webview-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(profile);
        var launch = new LaunchOptions
        {
            ExecutablePath = options.ChromiumPath,
            Headless = true,
            Args = [.. LaunchFlags(Environment.IsPrivilegedProcess)],
            UserDataDir = profile,
            DefaultViewport = null,
            Timeout = (int)options.LaunchTimeout.TotalMilliseconds,
            Browser = SupportedBrowser.Chromium,
        };
        var browser = await Puppeteer.LaunchAsync(launch).ConfigureAwait(false);
        return new ChromiumBrowser(browser, profile);
    }

    /// <summary>
    /// A new page in a browser context (and so a window) of its own. Pages that share a window are its tabs,
    /// and only the front one is visible: the others pause their muted videos and stream black frames.
    /// </summary>
    public async Task<IPage> NewPageAsync()
    {
        var context = await browser.CreateBrowserContextAsync().ConfigureAwait(false);
        return await context.NewPageAsync().ConfigureAwait(false);
    }

    /// <summary>Ends the browser process at once (tests of a crash).</summary>
    public void Kill()
    {
        try
        {
            browser.Process?.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    public async ValueTask DisposeAsync()
    {
        closing = true;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await browser.CloseAsync().WaitAsync(timeout.Token).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // a browser that will not close is killed
        catch (Exception)
        {
            Kill();
        }
#pragma warning restore CA1031
        await browser.DisposeAsync().ConfigureAwait(false);
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
