using Snackwick.Engine;

namespace Mossfern.Analytics;

/// <summary>
/// Reports the first ten minutes of play, once per install: "Playtime:1" … "Playtime:10", one a minute of
/// real time while the game runs (the count is stored every second, so a restart goes on from it).
/// </summary>
public class PlaytimeAnalytics : Behaviour
{
    public const string PlaytimeKey = "Playtime";
    public const int SecondsInMinute = 60;
    public const int Horizon = 600;

    /// <summary>Creates the counting object (kept across scene loads) unless the ten minutes are done.</summary>
    public static void Initialize()
    {
        if (PlayerPrefs.GetInt(PlaytimeKey, 0) > Horizon) return;
        var go = new GameObject("PlaytimeAnalytics");
        go.AddComponent<PlaytimeAnalytics>();
        DontDestroyOnLoad(go);
    }

    protected override void Start() => StartRoutine(Count());

    private static IEnumerator<Wait> Count()
    {
        int seconds = PlayerPrefs.GetInt(PlaytimeKey, 0);
        // "Playtime:1" ... "Playtime:10", made when counting starts rather than in the minute they are sent.
        var names = new string[Horizon / SecondsInMinute + 1];
        for (int m = 1; m < names.Length; m++) names[m] = "Playtime:" + m.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (seconds <= Horizon)
        {
            yield return Wait.RealSeconds(1f);
            seconds++;
            PlayerPrefs.SetInt(PlaytimeKey, seconds);
            PlayerPrefs.Save();
            if (seconds % SecondsInMinute == 0) AnalyticsHelper.DesignEvent(names[seconds / SecondsInMinute]);
        }
    }
}
