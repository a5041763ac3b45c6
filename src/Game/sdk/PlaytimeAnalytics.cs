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
        while (seconds <= Horizon)
        {
            yield return Wait.RealSeconds(1f);
            seconds++;
            PlayerPrefs.SetInt(PlaytimeKey, seconds);
            PlayerPrefs.Save();
            if (seconds % SecondsInMinute == 0)
                AnalyticsHelper.DesignEvent("Playtime:" + (seconds / SecondsInMinute).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
