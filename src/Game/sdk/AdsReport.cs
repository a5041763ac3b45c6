/*
 * Gathers advert and analytics counters into plain values for a report, changing none of them.
 * Snapshot joins three sources: the SDK's event counts, the bubble UI and the impression tracker
 * found in the scene, and the stored revenue when no tracker exists. Analytics reads the given
 * engine's event journals instead, in ordinal order of source; two journals with one source name
 * would make ToDictionary throw.
 */
using Snackwick.Outside.Analytics;
using Tolvane.HyperCasual;

/// <summary>The run report's "ads" and "analytics" parts: what the adverts and the analytics did this run.</summary>
public static class AdsReport
{
    public sealed class Ads
    {
        public int InterstitialsShown { get; init; }
        public int InterstitialsFailed { get; init; }
        public int RewardedSuccess { get; init; }
        public int RewardedCancel { get; init; }
        public int RewardedFail { get; init; }
        public int BannersShown { get; init; }
        /// <summary>
        /// Zero either when nobody tapped or when no bubble object was found; the report does not
        /// tell the two apart.
        /// </summary>
        public int BubbleTaps { get; init; }
        public int BubbleBonuses { get; init; }
        public int ImpressionsTracked { get; init; }
        public int ImpressionsAcknowledged { get; init; }
        public int ImpressionsQueued { get; init; }
        /// <summary>
        /// A running total rather than a count for this run, rounded to six decimals: 0.1234567
        /// becomes 0.123457.
        /// </summary>
        public double LifetimeRevenue { get; init; }
    }

    public static Ads Snapshot()
    {
        var sdk = Kestro.GetReport();
        // Inactive objects are searched too, so a hidden bubble or tracker still reports its
        // counts.
        var bubble = Snackwick.Engine.Object.FindObjectOfType<X2BubleUI>(includeInactive: true);
        var tracker = Snackwick.Engine.Object.FindObjectOfType<AdImpressionTracker>(includeInactive: true);
        // An event that never fired has no key and counts as 0; a misspelt key would also read 0,
        // without an error.
        int Count(Dictionary<string, int> d, string key) => d.GetValueOrDefault(key);
        return new Ads
        {
            InterstitialsShown = Count(sdk.Interstitial, "InterstitialDisplayEvent"),
            InterstitialsFailed = Count(sdk.Interstitial, "InterstitialFailEvent"),
            RewardedSuccess = Count(sdk.Rewarded, "VideoSuccessEvent"),
            RewardedCancel = Count(sdk.Rewarded, "VideoCancelEvent"),
            RewardedFail = Count(sdk.Rewarded, "VideoFailEvent"),
            BannersShown = Count(sdk.Banner, "BannerDisplayEvent"),
            BubbleTaps = bubble?.Taps ?? 0,
            BubbleBonuses = bubble?.Bonuses ?? 0,
            ImpressionsTracked = tracker?.Tracked ?? 0,
            ImpressionsAcknowledged = tracker?.Acknowledged ?? 0,
            ImpressionsQueued = tracker?.Queue.Count ?? 0,
            LifetimeRevenue = Math.Round(tracker?.LifetimeRevenue ?? StoredRevenue(), 6),
        };
    }

    /// <summary>
    /// Parsed with the invariant culture, so the decimal mark is a point on any device ("0,5" would
    /// read as 5); text that does not parse gives 0.
    /// </summary>
    private static double StoredRevenue() =>
        double.TryParse(Snackwick.Engine.PlayerPrefs.GetString(AdImpressionTracker.LifetimeRevenueKey, ""),
            System.Globalization.NumberStyles.Any, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Events each analytics source received this run (and how many the ingest acknowledged).</summary>
    public static Dictionary<string, object> Analytics(Snackwick.Engine.Engine engine) =>
        EventJournals.For(engine).All.OrderBy(j => j.Source, StringComparer.Ordinal)
            .ToDictionary(j => j.Source, j => (object)new { received = j.Received, acknowledged = j.Acknowledged, pending = j.Pending });
}
