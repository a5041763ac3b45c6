using Snackwick.Engine;
using Snackwick.Outside.Analytics;

namespace Snackwick.Outside.GameAnalytics;

/// <summary>A progression event's status.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The game analytics SDK as the game calls it: initialise, progression events, design events.</summary>
public interface IGameAnalytics
{
    bool IsInitialized { get; }
    void Initialize();
    void NewProgressionEvent(ProgressionStatus status, string progression);
    void NewDesignEvent(string eventName);
}

/// <summary>
/// The desktop game analytics SDK: every call goes to the "gameanalytics" journal (a JSON-lines file,
/// sent to the publisher server's ingest in batches). Events before initialisation are refused with a
/// warning, as the real service drops them. Main thread only.
/// </summary>
public sealed class GameAnalyticsStandIn : IGameAnalytics
{
    public const string Source = "gameanalytics";

    private readonly Snackwick.Engine.Engine engine;

    private GameAnalyticsStandIn(Snackwick.Engine.Engine engine) => this.engine = engine;

    /// <summary>The game analytics SDK of <paramref name="engine"/> (the desktop one unless a test put another in place).</summary>
    public static IGameAnalytics For(Snackwick.Engine.Engine engine) => StandIns.Get<IGameAnalytics>(engine, e => new GameAnalyticsStandIn(e));

    public bool IsInitialized { get; private set; }

    private EventJournal Journal => EventJournals.Journal(engine, Source);

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Journal.Append("initialize");
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        if (!Ready("progression")) return;
        Journal.Append("progression", new Dictionary<string, object?> { ["status"] = status.ToString(), ["progression"] = progression });
    }

    public void NewDesignEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!Ready("design")) return;
        // The one parameter goes in a kept list: the journal writes it out before Append returns.
        designParameters[0] = new KeyValuePair<string, object?>("event", eventName);
        try { Journal.Append("design", designParameters); }
        finally { designParameters[0] = default; }
    }

    private readonly KeyValuePair<string, object?>[] designParameters = new KeyValuePair<string, object?>[1];

    private bool Ready(string kind)
    {
        if (IsInitialized) return true;
        Debug.LogWarning($"Game analytics: a {kind} event before initialisation is dropped");
        return false;
    }
}
