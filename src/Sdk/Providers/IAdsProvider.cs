namespace Tolvane.HyperCasual;

/// <summary>
/// The advertising mediation provider as the SDK drives it. The facade creates the provider as a child
/// of its object during ad initialisation, calls <see cref="SetConsent"/> and then <see cref="Initialize"/>.
/// The mechanisms rely on one of <see cref="EndOfAdEvent"/> or <see cref="AdFailEvent"/> after every
/// interstitial that <see cref="ShowAdWithLocation"/> put on screen, and one of <see cref="VideoSuccessEvent"/>,
/// <see cref="VideoCanceledEvent"/> or <see cref="VideoFailEvent"/> after every <see cref="ShowVideo"/> call.
/// Every event is raised on the main thread; every member is called there.
/// </summary>
public interface IAdsProvider
{
    /// <summary>An interstitial failed to show.</summary>
    event Action? AdFailEvent;

    /// <summary>An interstitial closed.</summary>
    event Action? EndOfAdEvent;

    /// <summary>An interstitial finished loading.</summary>
    event Action? InterstitialCachedSuccessfulEvent;

    /// <summary>An interstitial failed to load.</summary>
    event Action? InterstitialCachedFailEvent;

    /// <summary>An interstitial opened; carries its placement.</summary>
    event Action<string>? InterstitialDisplayEvent;

    /// <summary>An interstitial was clicked.</summary>
    event Action? InterstitialClickedEvent;

    /// <summary>An interstitial was requested.</summary>
    event Action? GetInterstitialRequestEvent;

    /// <summary>A rewarded video became available.</summary>
    event Action? VideoCachedSuccessfulEvent;

    /// <summary>Rewarded videos became unavailable.</summary>
    event Action? VideoCachedFailEvent;

    /// <summary>A rewarded video opened; carries its placement.</summary>
    event Action<string>? VideoDisplayEvent;

    /// <summary>A rewarded video ended and the reward is due.</summary>
    event Action? VideoSuccessEvent;

    /// <summary>A rewarded video failed to show; carries its placement.</summary>
    event Action<string>? VideoFailEvent;

    /// <summary>A rewarded video was closed without reward.</summary>
    event Action? VideoCanceledEvent;

    /// <summary>A rewarded video was clicked.</summary>
    event Action? VideoClickEvent;

    /// <summary>A rewarded video show was requested.</summary>
    event Action? GetVideoRequestEvent;

    /// <summary>A banner was loaded and is displayed.</summary>
    event Action? BannerShowEvent;

    /// <summary>The banner was hidden.</summary>
    event Action? BannerHideEvent;

    /// <summary>The banner could not be shown.</summary>
    event Action? BannerIsNotShownEvent;

    /// <summary>The banner was clicked; carries the name of the network that served it.</summary>
    event Action<string>? ClickOnBannerEvent;

    /// <summary>Starts the mediation; with <paramref name="autoInterstitialCaching"/> the provider loads interstitials by itself.</summary>
    void Initialize(bool autoInterstitialCaching);

    /// <summary>Passes the user's privacy-policy consent to the networks.</summary>
    void SetConsent(bool hasConsent);

    /// <summary>Loads an interstitial if none is ready.</summary>
    void StartCachingInterstitial();

    /// <summary>Whether an interstitial can be shown for <paramref name="placement"/> now.</summary>
    bool IsInterstitialReady(string placement);

    /// <summary>Shows an interstitial for <paramref name="placement"/>.</summary>
    void ShowAdWithLocation(string placement);

    /// <summary>Whether a rewarded video can be shown for <paramref name="placement"/> now.</summary>
    bool IsVideoAvailable(string placement);

    /// <summary>Whether a rewarded video is on screen.</summary>
    bool IsVideoShowed();

    /// <summary>Shows a rewarded video for <paramref name="placement"/>.</summary>
    void ShowVideo(string placement);

    /// <summary>Shows the banner, loading it first if needed.</summary>
    void ShowBanner();

    /// <summary>Hides the banner.</summary>
    void HideBanner();
}
