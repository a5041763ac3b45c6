/*
 * Reports the revenue of paid impressions and connects the provider to the mediation SDK's events.
 * OnImpressionDataReady passes one impression to up to three receivers, each reached independently
 * of the others' conditions. Subscribe attaches the handlers that move the banner, interstitial
 * and rewarded state forward, and Unsubscribe detaches the same set.
 */
using Snackwick.Outside.Attribution;
using Snackwick.Outside.Mediation;

namespace Tolvane.HyperCasual;

public sealed partial class IronSourceProvider
{
    /// <summary>Every paid impression goes to the impression server, analytics and attribution.</summary>
    private void OnImpressionDataReady(ImpressionData data)
    {
        // Only the exact text "TRUE" turns this off; a missing value or "true" keeps sending.
        // Revenue goes out unchanged, so an unknown amount stays null here, while the two
        // receivers below get 0.0.
        if (Links.GetParameter("KESTRO_DISABLE_SENDING_IMPRESSION_DATA_IS") != "TRUE")
            impressionTracker?.TrackImpression(data.AllData, MediationName, data.Revenue);

        // Without analytics only this event is skipped; attribution below still runs.
        if (Links.Analytics() is { } analytics)
        {
            // An impression without revenue is still logged, with value 0.0, so it counts as an
            // impression without adding income. A revenue of 0.012 is logged as 0.012 USD.
            analytics.LogEvent("ad_impression", new Dictionary<string, object>
            {
                ["ad_platform"] = "ironSource",
                ["ad_source"] = data.AdNetwork,
                ["ad_format"] = data.AdUnit,
                ["ad_unit_name"] = data.InstanceName,
                ["currency"] = "USD",
                ["value"] = data.Revenue ?? 0.0,
            });
        }

        // Depends on neither the parameter nor analytics, but needs a current engine when the
        // callback arrives, since the null-forgiving operator checks nothing at run time.
        AttributionSdk.For(Snackwick.Engine.Engine.Current!).LogAdRevenue(new AdRevenueData(
            data.AdNetwork, MediationName, "USD", data.Revenue ?? 0.0,
            new Dictionary<string, string> { ["ad_format"] = data.AdUnit, ["ad_unit_name"] = data.InstanceName }));
    }

    /// <summary>
    /// Pair each call with one Unsubscribe. Adding a handler twice makes it run twice, so a single
    /// paid impression would be reported two times.
    /// </summary>
    private void Subscribe()
    {
        sdk.SdkInitializationCompleted += OnSdkInitializationCompleted;
        sdk.ImpressionDataReady += OnImpressionDataReady;
        sdk.SegmentReceived += OnSegmentReceived;
        sdk.InterstitialAdReady += OnInterstitialReady;
        sdk.InterstitialAdLoadFailed += OnInterstitialLoadFailed;
        sdk.InterstitialAdOpened += OnInterstitialOpened;
        sdk.InterstitialAdShowSucceeded += OnInterstitialShowSucceeded;
        sdk.InterstitialAdShowFailed += OnInterstitialShowFailed;
        sdk.InterstitialAdClicked += OnInterstitialClicked;
        sdk.InterstitialAdClosed += OnInterstitialClosed;
        sdk.RewardedVideoAdOpened += OnRewardedOpened;
        sdk.RewardedVideoAdStarted += OnRewardedStarted;
        sdk.RewardedVideoAdEnded += OnRewardedEnded;
        sdk.RewardedVideoAdRewarded += OnRewarded;
        sdk.RewardedVideoAdClosed += OnRewardedClosed;
        sdk.RewardedVideoAdShowFailed += OnRewardedShowFailed;
        sdk.RewardedVideoAvailabilityChanged += OnRewardedAvailabilityChanged;
        // The two banner handlers clear isBannerCaching; without them a load would seem in flight
        // until its time limit passed.
        sdk.BannerAdLoaded += OnBannerLoaded;
        sdk.BannerAdLoadFailed += OnBannerLoadFailed;
        // Banner clicks, the screens a banner opens and leaving the app need nothing here.
    }

    /// <summary>
    /// Keep this list equal to the one in Subscribe: a handler left attached would still be called
    /// and would keep this provider referenced by the SDK. Removing one that is not attached does
    /// nothing.
    /// </summary>
    private void Unsubscribe()
    {
        sdk.SdkInitializationCompleted -= OnSdkInitializationCompleted;
        sdk.ImpressionDataReady -= OnImpressionDataReady;
        sdk.SegmentReceived -= OnSegmentReceived;
        sdk.InterstitialAdReady -= OnInterstitialReady;
        sdk.InterstitialAdLoadFailed -= OnInterstitialLoadFailed;
        sdk.InterstitialAdOpened -= OnInterstitialOpened;
        sdk.InterstitialAdShowSucceeded -= OnInterstitialShowSucceeded;
        sdk.InterstitialAdShowFailed -= OnInterstitialShowFailed;
        sdk.InterstitialAdClicked -= OnInterstitialClicked;
        sdk.InterstitialAdClosed -= OnInterstitialClosed;
        sdk.RewardedVideoAdOpened -= OnRewardedOpened;
        sdk.RewardedVideoAdStarted -= OnRewardedStarted;
        sdk.RewardedVideoAdEnded -= OnRewardedEnded;
        sdk.RewardedVideoAdRewarded -= OnRewarded;
        sdk.RewardedVideoAdClosed -= OnRewardedClosed;
        sdk.RewardedVideoAdShowFailed -= OnRewardedShowFailed;
        sdk.RewardedVideoAvailabilityChanged -= OnRewardedAvailabilityChanged;
        sdk.BannerAdLoaded -= OnBannerLoaded;
        sdk.BannerAdLoadFailed -= OnBannerLoadFailed;
    }
}
