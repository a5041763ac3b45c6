/*
 * Builds an SdkLinks whose delegates read state held by the test, so provider code can run without
 * real services. A test adjusts a LinkSet, calls Build and hands the result on; the two recording
 * fakes then show what was logged. The delegates read the set when they are called, so changes
 * made after Build, such as nulling a service or setting RemoteLoaded, still take effect.
 */
using Tolvane.HyperCasual;

namespace Kestro.Tests.Support;

/// <summary>Analytics that remembers what it was told; once-only events are absorbed like the real service does.</summary>
internal sealed class FakeAnalytics : IAnalyticsLink
{
    private readonly HashSet<string> once = new();

    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = new();
    public List<string> OnceLogged { get; } = new();
    public Dictionary<string, string> UserProperties { get; } = new();
    public string AppInstanceId { get; set; } = "instance-1";

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => Events.Add((name, parameters));

    public void LogEventOnce(string name)
    {
        // Add returns false for a known name, so OnceLogged keeps first calls only. These names do
        // not enter Events.
        if (once.Add(name)) OnceLogged.Add(name);
    }

    public void SetUserPropertyString(string name, string value) => UserProperties[name] = value;
}

internal sealed class FakeAppEvents : IAppEventsLink
{
    public bool IsInitialized { get; set; } = true;
    public List<string> Events { get; } = new();

    public void LogAppEvent(string name) => Events.Add(name);

    /// <summary>
    /// Invariant formatting keeps the text the same under any machine culture: 1.5 and "USD" give
    /// "purchase 1.5 USD".
    /// </summary>
    public void LogPurchase(double amount, string currency) => Events.Add(FormattableString.Invariant($"purchase {amount} {currency}"));
}

/// <summary>Parameters, consent and services for one test, handed to the provider pieces as their links.</summary>
internal sealed class LinkSet
{
    public Dictionary<string, string> Parameters { get; } = new();
    public Dictionary<string, string> Local { get; } = new() { ["IronSource_id"] = "test-app-key", ["appId"] = "com.tolvane.snackwick" };
    public bool? AdvertisingId { get; set; } = true;
    public FakeAnalytics? Analytics { get; set; } = new();
    public FakeAppEvents? AppEvents { get; set; } = new();
    public bool RemoteLoaded { get; set; }
    public Dictionary<string, string> Remote { get; } = new();

    /// <summary>
    /// GetParameter tries Parameters, then Local, then gives an empty string, so an entry in
    /// Parameters overrides a local one. RemoteConfig stays null until RemoteLoaded is set, even if
    /// Remote already has entries.
    /// </summary>
    public SdkLinks Build() => new()
    {
        GetParameter = k => Parameters.GetValueOrDefault(k, Local.GetValueOrDefault(k, "")),
        GetLocalParameter = k => Local.GetValueOrDefault(k, ""),
        AdvertisingIdGranted = () => AdvertisingId,
        Analytics = () => Analytics,
        AppEvents = () => AppEvents,
        RemoteConfigLoaded = () => RemoteLoaded,
        RemoteConfig = () => RemoteLoaded ? Remote : null,
        ConversionReporter = () => null,
        DeviceMemoryMegabytes = () => 4096,
    };
}
