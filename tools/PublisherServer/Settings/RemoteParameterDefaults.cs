namespace Snackwick.PublisherServer.Settings;

/// <summary>The remote parameters a fresh settings file starts with: the SDK's switches and the core configuration patch.</summary>
internal static class RemoteParameterDefaults
{
    public static SortedDictionary<string, string> Create() => new(StringComparer.Ordinal)
    {
        // The core configuration patch, merged over the shipped configuration at start-up.
        ["CORE_CONFIG_DIFF"] = """{"diagnostics":{"throwExceptions":false}}""",
        // Facade.
        ["KESTRO_SHOW_IDFA_POPUP"] = "FALSE",
        ["TESTER_GUI_ON"] = "FALSE",
        // Interstitials, rewarded videos, banners and their cross-promotion rotation.
        ["CpInterstitialPossibleFirst"] = "FALSE",
        ["ZelvoInterstitialInterval"] = "3",
        ["CpRewardedPossibleFirst"] = "FALSE",
        ["ZelvoRewardedInterval"] = "3",
        ["ZelvoBannerInterval"] = "3",
        ["BannerRefreshTime"] = "20",
        // Revenue tracking and attribution.
        ["FB_TRACKING_IMPRESSION"] = "TRUE",
        ["KESTRO_DISABLE_SENDING_IMPRESSION_DATA_IS"] = "FALSE",
        ["KESTRO_Test_Purchase"] = "TRUE",
        // Game-side glue.
        ["InterstitialDelay"] = "60",
        ["MinLevelToShowBanner"] = "4",
        ["MinLevelToStartShowInterstitial"] = "4",
        // Mediation segment.
        ["ironsource_custom_segment_name_1"] = "build",
        ["ironsource_custom_segment_value_1"] = "desktop",
    };
}
