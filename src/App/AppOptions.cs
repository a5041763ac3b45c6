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

    /// <summary>--help: print the usage and leave.</summary>
    public bool Help { get; init; }

    /// <summary>The window's size in pixels at start (it stays resizable).</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>Seed of the engine's random stream (the scripted player's choices among them); null takes one from the clock (the report shows which).</summary>
    public int? Seed { get; init; }

    /// <summary>A mediated ad ("interstitial", "rewarded" or "banner") shown over the game once it is on screen, for screenshots.</summary>
    public string? AdDemo { get; init; }

    /// <summary>A cross-promotion ad unit ("banner", "interstitial", "rewarded") shown over the game once one is ready.</summary>
    public string? CrossPromo { get; init; }

    /// <summary>A card ("speed", "income" or "cutter") whose rewarded price pill is pressed once a video is ready, for screenshots.</summary>
    public string? RewardedDemo { get; init; }

    /// <summary>"open" plays the QA panel's corner gesture once the panel exists; "video" then presses its video button.</summary>
    public string? QaOverlay { get; init; }

    /// <summary>An external publisher server to use instead of the embedded one.</summary>
    public string? PublisherUrl { get; init; }

    /// <summary>No publisher server at all: every client meets a refused connection.</summary>
    public bool Offline { get; init; }

    /// <summary>Opens the settings' privacy choices once the level shows (for screenshots).</summary>
    public bool PrivacyChoices { get; init; }

    /// <summary>The scripted player's strategy ("greedy", "saver" or "tapper"), or null to leave play to the user.</summary>
    public string? Autoplay { get; init; }

    /// <summary>A JSON file laid over the shipped economy tuning (for balancing runs), or null.</summary>
    public string? TuningFile { get; init; }

    public const string Usage =
        "usage: Snackwick.App [--headless] [--seconds N] [--frames N] [--time-scale X] [--screenshot FILE.png] [--data DIR] [--report]\n" +
        "                     [--fader NAME] [--open-tool qa|perf|log] [--location 1-3] [--window WxH] [--seed N]\n" +
        "                     [--autoplay [greedy|saver|tapper]] [--tuning FILE.json] [--publisher-url URL | --offline]\n" +
        "                     [--privacy-choices] [--ad-demo interstitial|rewarded|banner] [--cross-promo banner|interstitial|rewarded]\n" +
        "                     [--qa-overlay open|video] [--rewarded-demo speed|income|cutter] [--help]\n" +
        "  --headless       no window: frames of 1/60 s stepped as fast as the machine allows when --seconds or --frames\n" +
        "                   is given (--seconds then counts game seconds), paced to real time otherwise\n" +
        "  --seconds N      stop after N seconds (real seconds in the window)\n" +
        "  --frames N       stop after N frames\n" +
        "  --time-scale X   game speed, above 0 and at most 100\n" +
        "  --screenshot F   write the last frame to the PNG file F (needs the window)\n" +
        "  --data DIR       saved-game folder (default: the user's data folder)\n" +
        "  --report         print a JSON summary of the run\n" +
        "  --fader NAME     scene transition: " + "BlackScreen, Circle, Cloud, LogosScale, RandomSquare, UpToDown, Wave, WaveSquare\n" +
        "  --open-tool T    unlock the developer tools and open one once the level shows\n" +
        "  --location N     move to location N (1 = the first) once the level shows\n" +
        "  --window WxH     window size at start (at least 360x360; default 540x960)\n" +
        "  --seed N         seed of the engine's random stream (the run is repeatable for a seed)\n" +
        "  --autoplay S     a scripted player taps for you: greedy (default), saver or tapper\n" +
        "  --tuning F       lay the economy tuning in the JSON file F over the shipped one (balancing runs)\n" +
        "  --publisher-url U  use the publisher server at U instead of the embedded one; --offline: none\n" +
        "  --privacy-choices  open the settings' privacy choices once the level shows\n" +
        "  --ad-demo K      show a mediated ad over the game once it is on screen; --cross-promo U: a cross-promotion unit\n" +
        "  --qa-overlay M   open the QA overlay (open), then press its video button (video)\n" +
        "  --rewarded-demo C  press a card's rewarded price pill once a video is ready for it\n" +
        "  keys: Escape closes the open dialog, or quits (saving) when none is open; Q opens the developer prompt";

    /// <summary>The smallest window the layout is made for, either way round.</summary>
    public const int MinimumWindowSide = 360;

    /// <summary>The scripted player's strategies.</summary>
    public static readonly string[] AutoplayNames = ["greedy", "saver", "tapper"];

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they do not make sense.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        bool headless = false, report = false;
        float? seconds = null;
        int? frames = null;
        float timeScale = 1f;
        string? screenshot = null, data = null;
        string fader = FaderContent.DefaultFader;
        string? openTool = null;
        int location = 1;
        bool help = false;
        int width = 540, height = 960;
        int? seed = null;
        string? autoplay = null;
        string? tuning = null;
        string? publisherUrl = null;
        bool offline = false, privacyChoices = false;
        string? adDemo = null, crossPromo = null, qaOverlay = null, rewardedDemo = null;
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
                case "--help" or "-h": help = true; break;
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
                    // 0 would hold the loading cover for ever (it animates on game time): refused rather than meaning "paused".
                    if (!TryFloat(Next(), out var x) || x <= 0 || x > 100) { error = "--time-scale needs a number above 0 and at most 100 (0 is refused: the game could not load)"; return null; }
                    timeScale = x;
                    break;
                case "--screenshot":
                    screenshot = Next();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file name"; return null; }
                    if (screenshot.EndsWith('/') || screenshot.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(screenshot))
                    { error = $"--screenshot needs a file name, not the folder '{screenshot}'"; return null; }
                    break;
                case "--data":
                    data = Next();
                    if (string.IsNullOrWhiteSpace(data)) { error = "--data needs a folder"; return null; }
                    break;
                case "--fader":
                    var name = Next();
                    var known = name is null ? null : Canonical(name, FaderContent.Names);
                    if (known is null) { error = $"--fader needs one of: {string.Join(", ", FaderContent.Names)}"; return null; }
                    fader = known;
                    break;
                case "--location":
                    int count = LevelSceneContent.Locations.Length;
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out location) || location < 1 || location > count)
                    { error = $"--location needs a whole number from 1 to {count}"; return null; }
                    break;
                case "--open-tool":
                    var tool = Next();
                    openTool = tool is null ? null : Canonical(tool, DeveloperToolsContent.ToolNames);
                    if (openTool is null) { error = $"--open-tool needs one of: {string.Join(", ", DeveloperToolsContent.ToolNames)}"; return null; }
                    break;
                case "--window":
                    if (!TryWindow(Next(), out width, out height))
                    { error = $"--window needs a size WxH with both sides at least {MinimumWindowSide} (e.g. 1280x720)"; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sd)) { error = "--seed needs a whole number"; return null; }
                    seed = sd;
                    break;
                case "--tuning":
                    tuning = Next();
                    if (string.IsNullOrWhiteSpace(tuning) || !File.Exists(tuning)) { error = "--tuning needs an existing JSON file"; return null; }
                    break;
                case "--autoplay":
                    // The strategy is optional: a following flag (or nothing) means the default.
                    autoplay = AutoplayNames[0];
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        autoplay = Canonical(args[++i], AutoplayNames);
                        if (autoplay is null) { error = $"--autoplay takes one of: {string.Join(", ", AutoplayNames)}"; return null; }
                    }
                    break;
                case "--publisher-url":
                    publisherUrl = Next();
                    if (!Uri.TryCreate(publisherUrl, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                    { error = "--publisher-url needs an http:// or https:// address"; return null; }
                    break;
                case "--offline": offline = true; break;
                case "--privacy-choices": privacyChoices = true; break;
                case "--ad-demo":
                    adDemo = Next()?.ToLowerInvariant();
                    if (adDemo is null || !Tolvane.HyperCasual.MediationDemo.Kinds.Contains(adDemo)) { error = $"--ad-demo needs one of: {string.Join(", ", Tolvane.HyperCasual.MediationDemo.Kinds)}"; return null; }
                    break;
                case "--qa-overlay":
                    qaOverlay = Next()?.ToLowerInvariant();
                    if (qaOverlay is not ("open" or "video")) { error = "--qa-overlay needs open or video"; return null; }
                    break;
                case "--cross-promo":
                    crossPromo = Next()?.ToLowerInvariant();
                    if (crossPromo is null || !CrossPromoShowcase.Names.Contains(crossPromo)) { error = "--cross-promo needs one of: " + string.Join(", ", CrossPromoShowcase.Names); return null; }
                    break;
                case "--rewarded-demo":
                    rewardedDemo = Next()?.ToLowerInvariant();
                    if (rewardedDemo is null || !Snackwick.App.RewardedDemo.Names.Contains(rewardedDemo)) { error = "--rewarded-demo needs one of: " + string.Join(", ", Snackwick.App.RewardedDemo.Names); return null; }
                    break;
                default:
                    error = $"unknown argument {a}";
                    return null;
            }
        }
        if (headless && screenshot is not null) { error = "--screenshot needs the window: it cannot be used with --headless"; return null; }
        if (offline && publisherUrl is not null) { error = "--offline and --publisher-url exclude each other"; return null; }
        return new AppOptions
        {
            PublisherUrl = publisherUrl, Offline = offline, PrivacyChoices = privacyChoices,
            AdDemo = adDemo, CrossPromo = crossPromo, QaOverlay = qaOverlay, RewardedDemo = rewardedDemo,
            TuningFile = tuning, Help = help, WindowWidth = width, WindowHeight = height, Seed = seed, Autoplay = autoplay,
            Headless = headless, Report = report, Seconds = seconds, Frames = frames, TimeScale = timeScale,
            Screenshot = screenshot, DataDir = data, Fader = fader, OpenTool = openTool, Location = location,
        };
    }

    /// <summary>The list's spelling of <paramref name="name"/>, compared without regard to letter case; null when it is not listed.</summary>
    private static string? Canonical(string name, IEnumerable<string> names) =>
        names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    private static bool TryWindow(string? s, out int width, out int height)
    {
        width = height = 0;
        var parts = s?.ToLowerInvariant().Split('x');
        return parts is { Length: 2 }
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width >= MinimumWindowSide && height >= MinimumWindowSide && width <= 8192 && height <= 8192;
    }

    private static bool TryFloat(string? s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
