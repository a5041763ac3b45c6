/*
 * Journals each call it receives and plays initialisation as a timed wait on the engine's
 * real-time clock. Init queues the caller's callback and sets a deadline; AfterInput polls that
 * deadline and posts the completion to the main thread, where IsInitialized turns true and
 * Complete runs the queued callbacks. The queue and the deadline are shared by these steps without
 * a lock, so calls from other threads would race.
 */
using Snackwick.Engine;
using Snackwick.Outside.Analytics;

namespace Snackwick.Outside.Social;

/// <summary>
/// The desktop social SDK: initialisation completes after <see cref="SocialSdkSettings.InitDelaySeconds"/>
/// of real time, on the main thread; every call it receives (initialisation, data-processing options,
/// advertiser tracking, app events and purchases) goes to the "facebook" journal. Main thread only.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk, IEngineSystem
{
    public const string Source = "facebook";

    private readonly Snackwick.Engine.Engine engine;
    private readonly List<Action> completions = new();
    /// <summary>
    /// Infinity means that no completion is scheduled: the clock never reaches it, so AfterInput
    /// returns at once.
    /// </summary>
    private double completeAt = double.PositiveInfinity;

    private DesktopSocialSdk(Snackwick.Engine.Engine engine) => this.engine = engine;

    /// <summary>The social SDK of <paramref name="engine"/> (the desktop one unless a test put another in place).</summary>
    public static ISocialSdk For(Snackwick.Engine.Engine engine) => StandIns.Get<ISocialSdk>(engine, e =>
    {
        var sdk = new DesktopSocialSdk(e);
        // Registered as an engine system too, because initialisation only completes through
        // AfterInput.
        e.AddSystem(sdk);
        return sdk;
    });

    public SocialSdkSettings Settings { get; set; } = StandInSettings.Shipped().Social;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Null until the first SetAdvertiserTrackingEnabled, which keeps "not set" apart from false.
    /// </summary>
    public bool? AdvertiserTrackingEnabled { get; private set; }

    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    public string AppId { get; private set; } = "";

    public string Locale { get; private set; } = "";

    private EventJournal Journal => EventJournals.Journal(engine, Source);

    public void Init(string appId, string locale, Action? onInitComplete)
    {
        AppId = appId ?? "";
        Locale = locale ?? "";
        Journal.Append("sdk_initialize", new Dictionary<string, object?> { ["app_id"] = AppId, ["locale"] = Locale });
        if (onInitComplete is not null) completions.Add(onInitComplete);
        if (IsInitialized)
        {
            Complete();
            return;
        }
        // Min keeps the earlier deadline: with a delay of 0.25, calls at 10.0 and 10.1 both
        // complete at 10.25. With NeverCompleteInit the callback just stays queued.
        if (!Settings.NeverCompleteInit) completeAt = Math.Min(completeAt, engine.Clock.realtimeSinceStartupAsDouble + Settings.InitDelaySeconds);
    }

    public void SetDataProcessingOptions(IReadOnlyList<string> options, int country = 0, int state = 0)
    {
        ArgumentNullException.ThrowIfNull(options);
        DataProcessingOptions = options.ToArray();
        Journal.Append("data_processing_options", new Dictionary<string, object?> { ["options"] = string.Join(",", options), ["country"] = country, ["state"] = state });
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Journal.Append("advertiser_tracking", new Dictionary<string, object?> { ["enabled"] = enabled });
    }

    public void LogAppEvent(string name, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var values = parameters?.ToDictionary(p => p.Key, p => (object?)p.Value) ?? new Dictionary<string, object?>();
        // Written into the copy after the caller's parameters, so it replaces an entry with the
        // same key.
        if (valueToSum is { } v) values["_valueToSum"] = v;
        Journal.Append(name, values);
    }

    public void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var values = parameters?.ToDictionary(p => p.Key, p => (object?)p.Value) ?? new Dictionary<string, object?>();
        values["amount"] = amount;
        values["currency"] = currency;
        Journal.Append("fb_mobile_purchase", values);
    }

    void IEngineSystem.AfterInput()
    {
        if (engine.Clock.realtimeSinceStartupAsDouble < completeAt) return;
        // Disarmed before posting, so that the next frame does not post the completion again.
        completeAt = double.PositiveInfinity;
        // The completion runs in this frame's main-thread phase, outside the engine's walk over its systems.
        engine.MainThread.Post(() =>
        {
            // Set before the callbacks run: an Init made from inside one then completes at once.
            IsInitialized = true;
            Complete();
        });
    }

    private void Complete()
    {
        // Copied and cleared first, because a callback may call Init, which adds to this list and
        // can re-enter Complete. Each queued callback runs once, and one that throws is logged
        // without stopping the rest.
        var pending = completions.ToArray();
        completions.Clear();
        foreach (var callback in pending)
        {
            try { callback(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
