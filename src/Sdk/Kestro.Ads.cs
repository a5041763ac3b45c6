/*
 * Carries out the game's static requests for interstitials, rewarded videos, banners, consent
 * prompts, region and Wi-Fi settings. Ad requests go through Live to a mechanism of the running
 * facade; with none, queries answer false and commands do nothing. The readiness and show calls
 * first run CheckConsent, which can log but not block. Region and Wi-Fi settings need only a
 * running engine.
 */
using Halcyne.Privacy;
using Snackwick.Engine;
using Snackwick.Outside.Native;
using Log = Halcyne.Log;

namespace Tolvane.HyperCasual;

public sealed partial class Kestro
{
    /// <summary>The intent action that opens the system's Wi-Fi settings.</summary>
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    /// <summary>Warns when the privacy policy or advertising-identifier consent is still undecided; the call goes on.</summary>
    private static void CheckConsent()
    {
        // Only Unknown warns: Denied is a decided answer and passes silently, as does a missing
        // consent service.
        if (Engine.Current is null || Consent is not { } consent) return;
        if (consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Unknown
            || consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Unknown)
            Log.Warning("Consent is undefined! Configure the Consent Config Node.");
    }

    public static bool IsInterstitialReady(string placement)
    {
        CheckConsent();
        return Live?.interstitialMechanism is { } mechanism && mechanism.IsInterstitialReady(placement);
    }

    public static void ShowInterstitial(string placement)
    {
        CheckConsent();
        if (Live?.interstitialMechanism is not { } mechanism) return;
        // The banner hears of the ad before it opens, and only if one is ready, so a request that
        // cannot be served leaves it alone. ShowInterstitial is called either way; the mechanism
        // deals with an unready placement.
        if (mechanism.IsInterstitialReady(placement)) BannerMechanism.Instance?.FullscreenAdShowed();
        mechanism.ShowInterstitial(placement);
    }

    public static bool IsRewardedReady(string placement, bool withCP)
    {
        CheckConsent();
        return Live?.rewardedMechanism is { } mechanism && mechanism.IsRewardedReady(placement, withCP);
    }

    public static void ShowRewarded(string placement)
    {
        CheckConsent();
        if (Live?.rewardedMechanism is not { } mechanism) return;
        // Readiness is tested with withCP true, so the answer can differ from what the game got by
        // calling IsRewardedReady with false.
        if (mechanism.IsRewardedReady(placement, true)) BannerMechanism.Instance?.FullscreenAdShowed();
        mechanism.ShowRewarded(placement);
    }

    public static bool IsRewardedShowed() => Live?.rewardedMechanism is { } mechanism && mechanism.IsRewardedShowed();

    /// <summary>
    /// Does nothing until InitAds has set adsProvider.
    /// </summary>
    public static void StartCachingInterstitial() => Live?.adsProvider?.StartCachingInterstitial();

    public static void ShowBanner()
    {
        CheckConsent();
        // The banner is reached through its own Instance, so this test is what ties the call to a
        // running facade.
        if (Live is null) return;
        BannerMechanism.Instance?.ShowBanner();
    }

    public static void HideBanner()
    {
        if (Live is null) return;
        BannerMechanism.Instance?.HideBanner(true);
    }

    /// <summary>Asks for the privacy policy and analytics consent and waits; the answer is not used here.</summary>
    public static async Task ShowConsent()
    {
        if (Engine.Current is null || Consent is not { } consent) return;
        // Both flags go into one request rather than two in turn.
        _ = await consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics);
    }

    /// <summary>In review mode, asks once per run for the advertising-identifier consent unless "KESTRO_SHOW_IDFA_POPUP" is "false".</summary>
    public static void SetReviewMode(bool reviewMode)
    {
        if (!reviewMode || Live is not { } kestro || kestro.reviewPopupShowed) return;
        // Tested before the flag is set, so a call suppressed by configuration does not use up the
        // run's one prompt.
        if (GetParameter("KESTRO_SHOW_IDFA_POPUP").ToUpperInvariant() == "FALSE") return;
        // Set before the request starts, so a second call while the popup is open returns early.
        kestro.reviewPopupShowed = true;
        _ = AskForAdvertisingIdentifier();
    }

    /// <summary>
    /// SetReviewMode discards this task, so an exception must be caught here or nobody would see
    /// it. A Denied answer is not asked again.
    /// </summary>
    private static async Task AskForAdvertisingIdentifier()
    {
        try
        {
            var consent = Consent;
            if (consent is null || consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied) return;
            _ = await consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        }
#pragma warning disable CA1031 // a failing popup must never reach the game
        catch (Exception)
        {
            Log.Error("Error while showing popup");
        }
#pragma warning restore CA1031
    }

    /// <summary>The device's two-letter country code ("US" when unknown).</summary>
    public static string GetDeviceRegion()
    {
        if (Live?.deviceRegionMechanism is { IsDestroyed: false } region) return region.GetDeviceRegion();
        if (Engine.Current is not { } engine) return DeviceRegionMechanism.DefaultRegion;
        // With an engine but no live region child, the native code goes through the same table.
        return DeviceRegionMechanism.ToRegion(NativeUtilities.For(engine).getISOCountry());
    }

    public static void TrackNoRewardedVideo(string placement)
    {
        if (Live?.analyticsTracker is not { IsDestroyed: false } tracker) return;
        // Starts the same routine as a failed rewarded video, but without raising VideoFailEvent.
        tracker.StartRoutine(tracker.TrackAdFailRoutine(AdType.rewarded, placement));
    }

    public static void ShowWifiSettings()
    {
        if (Engine.Current is { } engine) DesktopIntentLauncher.For(engine).StartActivity(WifiSettingsAction);
    }
}
