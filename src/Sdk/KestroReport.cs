/*
 * Carries a snapshot of the facade's flags and advert event counts, which Kestro.GetReport fills
 * by passing the name arrays to KestroState.Counts.
 */
namespace Tolvane.HyperCasual;

/// <summary>The facade's state and its advert events by kind, for the run report.</summary>
public sealed class KestroReport
{
    /// <summary>
    /// Names are looked up ordinally among the counted events, so they must match the counted
    /// spelling exactly; a name never counted still appears in the report, with 0.
    /// </summary>
    internal static readonly string[] InterstitialEvents = ["InterstitialDisplayEvent", "InterstitialCloseEvent", "InterstitialClickEvent", "InterstitialFailEvent"];
    internal static readonly string[] RewardedEvents = ["VideoDisplayEvent", "VideoSuccessEvent", "VideoCancelEvent", "VideoFailEvent", "VideoClickEvent"];
    internal static readonly string[] BannerEvents = ["BannerDisplayEvent"];

    public bool Started { get; init; }
    public bool Destroyed { get; init; }
    public bool CoreInitialized { get; init; }
    public bool AttributionStarted { get; init; }
    public bool AdsInitialized { get; init; }
    public bool ProviderCreated { get; init; }
    public bool FirstSession { get; init; }
    public Dictionary<string, int> Interstitial { get; init; } = new();
    public Dictionary<string, int> Rewarded { get; init; } = new();
    public Dictionary<string, int> Banner { get; init; } = new();
}
