/*
 * Watches the left mouse button for a drag through the screen's corners and, when the visited
 * corners match a configured list, toggles a panel of SDK test buttons. Awake registers the single
 * live panel and reads the configured sequence, and Start then validates it and computes the
 * zones. Each frame Update feeds the pointer to Track, which records changes of corner, and
 * CheckGesture compares the latest ones with the sequence. OnGUI draws and handles the buttons
 * only while the panel is open. The event loggers are attached at the first opening and stay until
 * the panel is destroyed, so closing it does not stop the log.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Halcyne;
using Halcyne.Firebase;
using Snackwick.Engine;

namespace Tolvane.HyperCasual;

/// <summary>
/// The hidden QA panel, created by the facade when the remote parameter "TESTER_GUI_ON" is "TRUE". A
/// tester opens (and closes) it by one continuous drag through the screen corners in the order of
/// <see cref="Sequence"/>; it then offers nine buttons that drive the SDK and writes every facade event
/// to the engine log. Corner zones are in screen pixels with the origin at the bottom left, y upward;
/// the buttons are laid out from the top left. Main thread only.
/// </summary>
public sealed partial class TesterGUI : GuiBehaviour
{
    public const string TopLeft = "TL";
    public const string TopRight = "TR";
    public const string BottomLeft = "BL";
    public const string BottomRight = "BR";

    /// <summary>The opening gesture when the configuration names none: five corners.</summary>
    public const string DefaultSequence = "TL;TR;BR;BL;TL";

    /// <summary>The parameter that may name another opening gesture.</summary>
    public const string SequenceParameter = "TESTER_GUI_SEQUENCE";

    /// <summary>The placement the panel's video and interstitial buttons use.</summary>
    public const string TestPlacement = "DefaultRewardedVideo";

    /// <summary>
    /// Matches a run of corner codes, each with its semicolon. It is not anchored, so Start must
    /// check that the match covers the whole text.
    /// </summary>
    [GeneratedRegex("(TL;|TR;|BL;|BR;)+", RegexOptions.CultureInvariant)]
    private static partial Regex SequencePattern();

    /// <summary>
    /// When false, both gesture tracking and drawing stop.
    /// </summary>
    public bool EnableGUI = true;
    /// <summary>
    /// Read once in Start; a later change has no effect on the accepted gesture.
    /// </summary>
    public string Sequence = DefaultSequence;
    /// <summary>
    /// Fraction of the screen's width and height that each zone takes. Below 0.5 the zones cannot
    /// overlap.
    /// </summary>
    public float CornerSize = 0.2f;
    /// <summary>
    /// The inner corner point of each zone, the one nearest the middle of the screen.
    /// </summary>
    public Vector2 vTopLeft, vBottomLeft, vTopRight, vBottomRight;
    /// <summary>
    /// The zone at the last tracked position, including None, so that resting in a corner records
    /// it once.
    /// </summary>
    private ScreenCorner lastCorner = ScreenCorner.None;
    public bool Hidden = true;
    /// <summary>
    /// Holds the screen size in pixels, so any resize counts as a change, not just a rotation.
    /// </summary>
    private (int Width, int Height) orientation;
    /// <summary>
    /// Stays empty when the sequence is invalid, which keeps the gesture from ever matching.
    /// </summary>
    private readonly List<string> sequenceArray = new();
    private readonly List<string> inputSequence = new();
    /// <summary>
    /// True once the loggers are attached; it prevents a second subscription on reopening and tells
    /// OnDestroy whether there is anything to detach.
    /// </summary>
    private bool initialized;
    /// <summary>
    /// Whether the buttons accept clicks; cleared at each opening.
    /// </summary>
    private bool armed;

    /// <summary>The live panel, or null.</summary>
    public static TesterGUI? Instance => KestroState.Current?.Tester is { IsDestroyed: false } t ? t : null;

    public IReadOnlyList<string> SequenceArray => sequenceArray;

    public IReadOnlyList<string> InputSequence => inputSequence;

    public ScreenCorner LastCorner => lastCorner;

    protected override void Awake()
    {
        // The count includes this panel, so more than one means another is alive. Returning before
        // registration leaves that other panel as the current one.
        if (FindObjectsOfType<TesterGUI>(includeInactive: true).Count(t => !t.IsDestroyed) > 1)
        {
            Destroy(gameObject);
            return;
        }
        if (KestroState.Current is { } state) state.Tester = this;
        orientation = CurrentOrientation();
        // Only a root object is marked here; a panel with a parent shares its parent's lifetime.
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
        var configured = Kestro.GetParameter(SequenceParameter);
        if (configured.Length > 0) Sequence = configured;
    }

    protected override void Start()
    {
        var text = Sequence ?? "";
        // The pattern needs a semicolon after every code, including the last.
        if (!text.EndsWith(';')) text += ";";
        // Accepts U and D as other names for T and B: "ul;dr" becomes "UL;DR;" and then "TL;BR;",
        // which gives the two steps TL and BR.
        text = text.ToUpperInvariant().Replace("UL", "TL", StringComparison.Ordinal).Replace("DL", "BL", StringComparison.Ordinal)
            .Replace("DR", "BR", StringComparison.Ordinal).Replace("UR", "TR", StringComparison.Ordinal);
        var match = SequencePattern().Match(text);
        // Text with no valid code at all also ends here, not just empty text. "TL;XX;BR;" does
        // match, but only its first 3 of 9 characters, so the next branch rejects it.
        if (!match.Success) Debug.LogError("Sequence is empty! You must enter a sequence!");
        else if (match.Index != 0 || match.Length != text.Length) Debug.LogError("Sequence is invalid. Not possible to unlock screen with this sequence.");
        else sequenceArray.AddRange(text[..^1].Split(';'));
        ComputeCorners();
        useGUILayout = !Hidden;
    }

    protected override void OnDestroy()
    {
        // The comparison keeps a discarded duplicate from clearing the registration of the live
        // panel.
        if (KestroState.Current is { } state && state.Tester == this) state.Tester = null;
        if (initialized) UnsubscribeLoggers();
    }

    protected override void OnDisable()
    {
        if (!Hidden) Close();
    }

    private static (int, int) CurrentOrientation() => (Screen.width, Screen.height);

    /// <summary>Recomputes the four corner zones from the screen's size.</summary>
    public void ComputeCorners()
    {
        // On a 1000 by 500 screen with a size of 0.2, the points are TL (200, 400), BL (200, 100),
        // TR (800, 400) and BR (800, 100).
        float w = Screen.width, h = Screen.height, c = CornerSize;
        vTopLeft = new Vector2(c * w, (1 - c) * h);
        vBottomLeft = new Vector2(c * w, c * h);
        vTopRight = new Vector2((1 - c) * w, (1 - c) * h);
        vBottomRight = new Vector2((1 - c) * w, c * h);
    }

    /// <summary>The corner zone of a point in screen pixels (origin bottom left).</summary>
    public ScreenCorner CornerOf(Vector2 p)
    {
        // Borders belong to the zone. With the points of a 1000 by 500 screen, (150, 450) is top
        // left and (500, 450) is in no corner.
        if (p.X <= vTopLeft.X && p.Y >= vTopLeft.Y) return ScreenCorner.TopLeft;
        if (p.X <= vBottomLeft.X && p.Y <= vBottomLeft.Y) return ScreenCorner.BottomLeft;
        if (p.X >= vTopRight.X && p.Y >= vTopRight.Y) return ScreenCorner.TopRight;
        if (p.X >= vBottomRight.X && p.Y <= vBottomRight.Y) return ScreenCorner.BottomRight;
        return ScreenCorner.None;
    }

    protected override void Update()
    {
        if (!EnableGUI) return;
        var now = CurrentOrientation();
        // The size is stored at once, so one change starts one routine; the old zones apply until
        // it finishes.
        if (now != orientation)
        {
            orientation = now;
            StartRoutine(RecomputeAfterTwoFrames());
        }
        // The drag that opened the panel ends with a release over its buttons; only a later press may click them.
        if (!Hidden && !armed && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) armed = true;
        // The desktop has no touch screen: the left mouse button stands in for the finger.
        if (Input.GetMouseButtonDown(0)) ResetTracking();
        else if (Input.GetMouseButton(0)) Track(Input.mousePosition);
    }

    private IEnumerator<Wait> RecomputeAfterTwoFrames()
    {
        // Waits until the end of the next frame, so the zones are computed from the screen size as
        // it stands then.
        yield return Wait.EndOfFrame;
        yield return Wait.NextFrame;
        yield return Wait.EndOfFrame;
        ComputeCorners();
    }

    private void ResetTracking()
    {
        inputSequence.Clear();
        lastCorner = ScreenCorner.None;
    }

    /// <summary>Follows the finger to <paramref name="position"/>; a completed gesture toggles the panel.</summary>
    public void Track(Vector2 position)
    {
        var corner = CornerOf(position);
        // Only a change of zone counts. Leaving a corner for the middle and coming back records
        // that corner twice, which lets a sequence repeat a code.
        if (corner == lastCorner) return;
        if (Code(corner) is { } code) inputSequence.Add(code);
        // Must precede CheckGesture, whose reset sets lastCorner back to None. A finger still
        // resting in the final corner is therefore recorded again on the next frame, as the
        // possible start of another gesture.
        lastCorner = corner;
        CheckGesture();
    }

    private static string? Code(ScreenCorner corner) => corner switch
    {
        ScreenCorner.TopLeft => TopLeft,
        ScreenCorner.TopRight => TopRight,
        ScreenCorner.BottomLeft => BottomLeft,
        ScreenCorner.BottomRight => BottomRight,
        _ => null,
    };

    private void CheckGesture()
    {
        if (sequenceArray.Count == 0 || inputSequence.Count < sequenceArray.Count) return;
        // Keeps only the latest corners, so a false start does no harm: with the default sequence,
        // TR;TL;TR;BR;BL;TL loses its first entry and then matches. After a mismatch the rest
        // stays for the next corner to complete.
        inputSequence.RemoveRange(0, inputSequence.Count - sequenceArray.Count);
        for (int i = 0; i < sequenceArray.Count; i++)
            if (inputSequence[i] != sequenceArray[i]) return;
        ResetTracking();
        if (Hidden) Open();
        else Close();
    }

    private void Open()
    {
        Hidden = false;
        // The button is still held when the gesture completes, so Update must see it released
        // before clicks count.
        armed = false;
        useGUILayout = true;
        if (initialized) return;
        initialized = true;
        SubscribeLoggers();
    }

    private void Close()
    {
        Hidden = true;
        useGUILayout = false;
    }

    protected override void OnGUI()
    {
        if (!EnableGUI || Hidden) return;
        Gui.depth = 0;
        // Until the panel is armed, the buttons are drawn but do not react.
        Gui.enabled = armed;
        float w = Screen.width, h = Screen.height;
        // Positions and sizes are fractions of the screen: on 1000 by 500, At(0.8, 0.1) is a 200
        // by 50 button at (800, 50).
        Rect At(float x, float y) => new(x * w, y * h, 0.2f * w, 0.1f * h);

        if (Gui.Button(At(0f, 0f), "Show Video")) Kestro.ShowRewarded(TestPlacement);
        if (Gui.Button(At(0.2f, 0f), "Show Interstitial")) Kestro.ShowInterstitial(TestPlacement);
        if (Gui.Button(At(0.4f, 0f), "Show Banner")) Kestro.ShowBanner();
        if (Gui.Button(At(0.6f, 0f), "Hide Banner")) Kestro.HideBanner();
        if (Gui.Button(At(0.8f, 0f), "Exit Tester Mode")) Close();
        if (Gui.Button(At(0f, 0.1f), "Firebase Log Event")) LogTestEvent();
        if (Gui.Button(At(0.2f, 0.1f), "Firebase Fetch RemoteConfig")) Core.GetService<IFirebaseRemoteConfigService>()?.FetchRemoteConfig();
        if (Gui.Button(At(0.8f, 0.1f), "CRASH TEST")) TestCrash();
        if (Gui.Button(At(0f, 0.2f), "IronSource integration test")) ValidateIntegration();
    }

    private static void LogTestEvent()
    {
        // Covers a float, a string and an integer value in one event. Without an analytics service
        // the click does nothing.
        Core.GetService<IFirebaseAnalyticsService>()?.LogEvent("testEvent", new Dictionary<string, object>
        {
            ["keyA"] = 1.0f,
            ["keyB"] = "val2",
            ["keyC"] = 15,
        });
    }

    /// <summary>Records a test crash with the crash reporter and ends the application, as an uncaught exception would.</summary>
    private static void TestCrash()
    {
        // The exception is handed to the reporter and never thrown. Without a crash service, file
        // is null and the log line simply omits the report.
        var crash = new InvalidOperationException("This is a test crash, ignore.");
        var file = Core.GetService<IFirebaseCrashlyticsService>()?.RecordCrash(crash);
        Debug.LogError("Test crash: " + crash.Message + (file is null ? "" : " (report " + file + ")"));
        // Comes last, so that the crash is recorded and logged before the application is asked to
        // end.
        Application.Quit();
    }

    private static void ValidateIntegration()
    {
        // The check is a delegate held in the shared state; with no state or no delegate, only a
        // log line is written.
        var validate = KestroState.Current?.IntegrationValidation;
        if (validate is null) Debug.Log("IronSource integration test: no mediation SDK in this build");
        else validate();
    }

    private void SubscribeLoggers()
    {
        // Every line here needs its counterpart in UnsubscribeLoggers, or the facade's event would
        // keep a destroyed panel referenced and logging.
        Kestro.VideoSuccessEvent += LogVideoSuccess;
        Kestro.VideoFailEvent += LogVideoFail;
        Kestro.VideoCancelEvent += LogVideoCancel;
        Kestro.VideoDisplayEvent += LogVideoDisplay;
        Kestro.VideoClickEvent += LogVideoClick;
        Kestro.InterstitialCloseEvent += LogInterstitialClose;
        Kestro.InterstitialDisplayEvent += LogInterstitialDisplay;
        Kestro.InterstitialClickEvent += LogInterstitialClick;
        Kestro.InterstitialFailEvent += LogInterstitialFail;
        Kestro.BannerDisplayEvent += LogBannerDisplay;
    }

    private void UnsubscribeLoggers()
    {
        // With no current state, the events are left untouched. Otherwise each removal works
        // because it names the same method on the same panel as the subscription did.
        if (KestroState.Current is null) return;
        Kestro.VideoSuccessEvent -= LogVideoSuccess;
        Kestro.VideoFailEvent -= LogVideoFail;
        Kestro.VideoCancelEvent -= LogVideoCancel;
        Kestro.VideoDisplayEvent -= LogVideoDisplay;
        Kestro.VideoClickEvent -= LogVideoClick;
        Kestro.InterstitialCloseEvent -= LogInterstitialClose;
        Kestro.InterstitialDisplayEvent -= LogInterstitialDisplay;
        Kestro.InterstitialClickEvent -= LogInterstitialClick;
        Kestro.InterstitialFailEvent -= LogInterstitialFail;
        Kestro.BannerDisplayEvent -= LogBannerDisplay;
    }

    /// <summary>
    /// The common prefix lets a tester filter the engine log for these events.
    /// </summary>
    private static void Write(string eventName) => Debug.Log("TestKestro :: " + eventName);

    private void LogVideoSuccess() => Write("VideoSuccessEvent");
    private void LogVideoFail() => Write("VideoFailEvent");
    private void LogVideoCancel() => Write("VideoCancelEvent");
    private void LogVideoDisplay() => Write("VideoDisplayEvent");
    private void LogVideoClick() => Write("VideoClickEvent");
    private void LogInterstitialClose() => Write("InterstitialCloseEvent");
    private void LogInterstitialDisplay() => Write("InterstitialDisplayEvent");
    private void LogInterstitialClick() => Write("InterstitialClickEvent");
    private void LogInterstitialFail() => Write("InterstitialFailEvent");
    private void LogBannerDisplay() => Write("BannerDisplayEvent");
}
