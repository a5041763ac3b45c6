using System.Globalization;

namespace Snackwick.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many seconds (real time in the window, stepped time headless).</summary>
    public float? Seconds { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    public float TimeScale { get; init; } = 1f;

    /// <summary>Seed of the engine's random stream; null takes one from the clock (the report shows which).</summary>
    public int? Seed { get; init; }

    /// <summary>PNG written from the last frame (needs the window).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Saved-data folder; null is the user's default folder.</summary>
    public string? DataDir { get; init; }

    public bool Report { get; init; }

    public string Fader { get; init; } = FaderContent.DefaultFader;

    /// <summary>The location (1 = the first) the camera moves to once the level shows, as the arrows would.</summary>
    public int Location { get; init; } = 1;

    /// <summary>A developer tool ("qa", "perf" or "log") opened once the level shows, for screenshots.</summary>
    public string? OpenTool { get; init; }

    /// <summary>A mediated ad ("interstitial", "rewarded" or "banner") shown over the game once it is on screen, for screenshots.</summary>
    public string? AdDemo { get; init; }

    /// <summary>A cross-promotion ad unit ("banner", "interstitial", "rewarded") shown over the game once one is ready.</summary>
    public string? CrossPromo { get; init; }

    /// <summary>An external publisher server to use instead of the embedded one.</summary>
    public string? PublisherUrl { get; init; }

    /// <summary>No publisher server at all: every client meets a refused connection.</summary>
    public bool Offline { get; init; }

    /// <summary>Window size in pixels (default 540 × 960).</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>Opens the settings' privacy choices once the level shows (for screenshots).</summary>
    public bool PrivacyChoices { get; init; }

    /// <summary>"open" plays the QA panel's corner gesture once the panel exists; "video" then presses its video button.</summary>
    public string? QaOverlay { get; init; }

    public const string Usage =
        "usage: Snackwick.App [--headless] [--seconds N] [--frames N] [--time-scale X] [--seed N] [--screenshot FILE] [--data DIR] [--report] [--fader NAME] [--open-tool qa|perf|log|fps] [--location N] [--cross-promo banner|interstitial|rewarded] [--publisher-url URL | --offline] [--window WxH] [--privacy-choices] [--ad-demo interstitial|rewarded|banner] [--qa-overlay open|video]";

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they do not make sense.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        bool headless = false, report = false;
        float? seconds = null;
        int? frames = null;
        float timeScale = 1f;
        int? seed = null;
        string? screenshot = null, data = null;
        string fader = FaderContent.DefaultFader;
        string? openTool = null;
        string? crossPromo = null;
        int location = 1;
        string? publisherUrl = null;
        bool offline = false, privacyChoices = false;
        int windowWidth = 540, windowHeight = 960;
        string? adDemo = null;
        string? qaOverlay = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": headless = true; break;
                case "--report": report = true; break;
                case "--seconds":
                    if (!TryFloat(Next(), out var s) || s < 0) { error = "--seconds needs a number of seconds ≥ 0"; return null; }
                    seconds = s;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0) { error = "--frames needs a whole number ≥ 0"; return null; }
                    frames = n;
                    break;
                case "--time-scale":
                    if (!TryFloat(Next(), out var x) || x < 0 || x > 100) { error = "--time-scale needs a number between 0 and 100"; return null; }
                    timeScale = x;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sd)) { error = "--seed needs a whole number"; return null; }
                    seed = sd;
                    break;
                case "--screenshot":
                    screenshot = Next();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--data":
                    data = Next();
                    if (string.IsNullOrWhiteSpace(data)) { error = "--data needs a folder"; return null; }
                    break;
                case "--fader":
                    var name = Next();
                    if (name is null || !FaderContent.IsKnown(name)) { error = $"--fader needs one of: {string.Join(", ", FaderContent.Names)}"; return null; }
                    fader = name;
                    break;
                case "--location":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out location) || location < 1) { error = "--location needs a whole number ≥ 1"; return null; }
                    break;
                case "--open-tool":
                    openTool = Next();
                    if (openTool is null || !DeveloperToolsContent.ToolNames.Contains(openTool)) { error = $"--open-tool needs one of: {string.Join(", ", DeveloperToolsContent.ToolNames)}"; return null; }
                    break;
                case "--publisher-url":
                    publisherUrl = Next();
                    if (!Uri.TryCreate(publisherUrl, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                    { error = "--publisher-url needs an http:// or https:// address"; return null; }
                    break;
                case "--offline": offline = true; break;
                case "--ad-demo":
                    adDemo = Next();
                    if (adDemo is null || !Tolvane.HyperCasual.MediationDemo.Kinds.Contains(adDemo)) { error = $"--ad-demo needs one of: {string.Join(", ", Tolvane.HyperCasual.MediationDemo.Kinds)}"; return null; }
                    break;
                case "--privacy-choices": privacyChoices = true; break;
                case "--window":
                    var size = Next()?.Split('x');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out windowWidth)
                        || !int.TryParse(size[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out windowHeight)
                        || windowWidth is < 200 or > 8000 || windowHeight is < 200 or > 8000) { error = "--window needs a size WxH, each 200 to 8000 pixels"; return null; }
                    break;
                case "--qa-overlay":
                    qaOverlay = Next();
                    if (qaOverlay is not ("open" or "video")) { error = "--qa-overlay needs open or video"; return null; }
                    break;
                case "--cross-promo":
                    crossPromo = Next();
                    if (crossPromo is null || !CrossPromoShowcase.Names.Contains(crossPromo)) { error = "--cross-promo needs one of: " + string.Join(", ", CrossPromoShowcase.Names); return null; }
                    break;
                default:
                    error = $"unknown argument {a}";
                    return null;
            }
        }
        if (offline && publisherUrl is not null) { error = "--offline and --publisher-url exclude each other"; return null; }
        return new AppOptions
        {
            PublisherUrl = publisherUrl, Offline = offline, QaOverlay = qaOverlay,
            WindowWidth = windowWidth, WindowHeight = windowHeight, PrivacyChoices = privacyChoices,
            Headless = headless, Report = report, Seconds = seconds, Frames = frames, TimeScale = timeScale, Seed = seed,
            Screenshot = screenshot, DataDir = data, Fader = fader, OpenTool = openTool, Location = location, AdDemo = adDemo, CrossPromo = crossPromo,
        };
    }

    private static bool TryFloat(string? s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
