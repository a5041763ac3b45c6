namespace Snackwick.Outside.Social;

/// <summary>The social network's app-events SDK, shaped after the calls the SDK facade and the revenue tracking make. Main thread only.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread once it is ready.</summary>
    void Init(string appId, string locale, Action? onInitComplete);

    /// <summary>Limits data processing; an empty list lifts the limits.</summary>
    void SetDataProcessingOptions(IReadOnlyList<string> options, int country = 0, int state = 0);

    void SetAdvertiserTrackingEnabled(bool enabled);

    void LogAppEvent(string name, double? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);

    void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, object>? parameters = null);
}
