/// <summary>The remote numbers <see cref="AddsManager"/> reads, and their defaults.</summary>
public static class AddsSettings
{
    public const int InterstitialDelay = 60;
    public const int MinLevelToShowBanner = 4;
    public const int MinLevelToStartShowInterstitial = 4;

    /// <summary>The remote parameter's value when it parses as a 32-bit integer, else <paramref name="fallback"/>.</summary>
    public static int Read(string name, int fallback) => KestroHelper.TryGetParameter(name, out var v) ? v : fallback;
}

/// <summary>The remote parameter names of <see cref="AddsSettings"/>.</summary>
public static class AddsSettingsNames
{
    public const string InterstitialDelay = "InterstitialDelay";
    public const string MinLevelToShowBanner = "MinLevelToShowBanner";
    public const string MinLevelToStartShowInterstitial = "MinLevelToStartShowInterstitial";
}
