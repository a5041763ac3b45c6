using Snackwick.Engine;
using Snackwick.Outside.GameAnalytics;

/// <summary>
/// The game's progression and design events to game analytics. The analytics level number ("AH_GA_Level",
/// from 1) counts completed levels on its own, apart from the game's level counter; each start is paired
/// with at most one completion or failure. Every event is also written to the engine's log.
/// </summary>
public static class AnalyticsHelper
{
    public const string LevelKey = "AH_GA_Level";

    private sealed class State : IEngineSystem
    {
        public bool levelWasStarted;
        // Design events' log lines are built here: the once-a-minute playtime event costs no string.
        public readonly LogLine line = new();
    }

    private static State S
    {
        get => (Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("AnalyticsHelper needs a running engine"))
            .GetOrAdd(static _ => new State());
    }

    /// <summary>Whether a level start waits for its completion or failure.</summary>
    public static bool levelWasStarted => S.levelWasStarted;

    private static IGameAnalytics GA => GameAnalyticsStandIn.For(Snackwick.Engine.Engine.Current!);

    private static int Number => PlayerPrefs.GetInt(LevelKey, 1);

    private static string LevelName => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level_{0}", Number);

    public static void Init()
    {
        GA.Initialize();
        Mossfern.Analytics.PlaytimeAnalytics.Initialize();
        Debug.Log("Analytics - Init");
    }

    public static void StartLevel()
    {
        S.levelWasStarted = true;
        GA.NewProgressionEvent(ProgressionStatus.Start, LevelName);
        Debug.Log("Analytics - StartLevel:" + Number);
    }

    public static void CompleteLevel()
    {
        var s = S;
        if (!s.levelWasStarted) return;
        int number = Number;
        GA.NewProgressionEvent(ProgressionStatus.Complete, LevelName);
        Debug.Log("Analytics - CompleteLevel:" + number);
        PlayerPrefs.SetInt(LevelKey, number + 1);
        PlayerPrefs.Save();
        s.levelWasStarted = false;
    }

    public static void FailLevel()
    {
        var s = S;
        if (!s.levelWasStarted) return;
        GA.NewProgressionEvent(ProgressionStatus.Fail, LevelName);
        Debug.Log("Analytics - FailLevel:" + Number);
        s.levelWasStarted = false;
    }

    public static void CutterLevel(levelTypeEnum type, int level) => Design("Progress:Type:{0}:Cutter:{1}", type, level);

    public static void CutterMergeLevel(levelTypeEnum type, int level) => Design("Progress:Type:{0}:Merge:{1}", type, level);

    public static void IncomeLevel(int level) => Design("Progress:Income:{0}", level);

    public static void SpeedLevel(int level) => Design("Progress:Speed:{0}", level);

    public static void LocationLevel(int level) => Design("Progress:LocationOpen:{0}", level);

    /// <summary>Sends a design event by name (and logs it like the others).</summary>
    public static void DesignEvent(string name)
    {
        GA.NewDesignEvent(name);
        Debug.Log(S.line.Clear().Append("Analytics - ").Append(name).Span);
    }

    private static void Design(string format, params object[] args) =>
        DesignEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
