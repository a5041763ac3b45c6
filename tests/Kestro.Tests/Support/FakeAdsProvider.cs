using Snackwick.Engine;
using Tolvane.HyperCasual;

namespace Kestro.Tests.Support;

/// <summary>A mediation provider whose readiness the test sets and whose calls it reads back; callbacks are raised by the test.</summary>
public sealed class FakeAdsProvider : Behaviour, IAdsProvider
{
    /// <summary>
    /// Interstitials and videos start out ready, so a test has to switch them off to reach the
    /// not-ready paths.
    /// </summary>
    public bool InterstitialReady { get; set; } = true;
    public bool VideoAvailable { get; set; } = true;
    /// <summary>
    /// ShowVideo and the Raise methods leave this alone. A test that needs a video on screen sets
    /// it, and clears it again itself.
    /// </summary>
    public bool VideoShowing { get; set; }
    /// <summary>
    /// Null means SetConsent was never called, which a test can tell apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }
    public bool? AutoCaching { get; private set; }
    /// <summary>
    /// Holds the calls in order, with the placement after a colon, as in "ShowVideo:Home".
    /// Readiness queries are not recorded, so polling does not disturb an exact comparison.
    /// </summary>
    public List<string> Calls { get; } = new();

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;

    public void Initialize(bool autoInterstitialCaching) { AutoCaching = autoInterstitialCaching; Calls.Add("Initialize"); }
    public void SetConsent(bool hasConsent) { Consent = hasConsent; Calls.Add("SetConsent"); }
    public void StartCachingInterstitial() => Calls.Add("StartCachingInterstitial");
    /// <summary>
    /// The placement is ignored: one switch answers for all of them.
    /// </summary>
    public bool IsInterstitialReady(string placement) => InterstitialReady;
    public void ShowAdWithLocation(string placement) => Calls.Add("ShowAdWithLocation:" + placement);
    public bool IsVideoAvailable(string placement) => VideoAvailable;
    public bool IsVideoShowed() => VideoShowing;
    public void ShowVideo(string placement) => Calls.Add("ShowVideo:" + placement);
    public void ShowBanner() => Calls.Add("ShowBanner");
    public void HideBanner() => Calls.Add("HideBanner");

    /// <summary>
    /// An event can be invoked only inside its declaring class, so tests need these methods to fire
    /// it. Without a subscriber they do nothing.
    /// </summary>
    public void RaiseEndOfAd() => EndOfAdEvent?.Invoke();
    public void RaiseAdFail() => AdFailEvent?.Invoke();
    public void RaiseInterstitialDisplay(string placement) => InterstitialDisplayEvent?.Invoke(placement);
    public void RaiseInterstitialClicked() => InterstitialClickedEvent?.Invoke();
    public void RaiseVideoCached() => VideoCachedSuccessfulEvent?.Invoke();
    public void RaiseVideoDisplay(string placement) => VideoDisplayEvent?.Invoke(placement);
    public void RaiseVideoSuccess() => VideoSuccessEvent?.Invoke();
    public void RaiseVideoFail(string placement) => VideoFailEvent?.Invoke(placement);
    public void RaiseVideoCanceled() => VideoCanceledEvent?.Invoke();
    public void RaiseBannerShow() => BannerShowEvent?.Invoke();

    // Members of the contract the SDK does not listen to; raised only so the compiler sees them used.
    internal void RaiseUnused()
    {
        InterstitialCachedSuccessfulEvent?.Invoke(); InterstitialCachedFailEvent?.Invoke(); GetInterstitialRequestEvent?.Invoke();
        VideoCachedFailEvent?.Invoke(); VideoClickEvent?.Invoke(); GetVideoRequestEvent?.Invoke(); BannerHideEvent?.Invoke();
        BannerIsNotShownEvent?.Invoke(); ClickOnBannerEvent?.Invoke("");
    }
}

/// <summary>An attribution provider whose conversion data the test delivers.</summary>
public sealed class FakeAttribution : Behaviour, IAttributionProvider
{
    public event Action? ReceivedConversionData;
    public bool HasConversionData { get; private set; }
    public IReadOnlyDictionary<string, object?>? ConversionData { get; private set; }
    public bool? GdprConsent { get; private set; }
    public string? DevKey { get; private set; }

    /// <summary>
    /// Keeps the key and drops the app id, so a test can't check the latter here.
    /// </summary>
    public void Initialize(string appId, string devKey) => DevKey = devKey;
    public void SetConsent(bool hasGdprConsent) => GdprConsent = hasGdprConsent;
    /// <summary>
    /// Writes the same property as SetConsent, so the last call wins and the two can't be told
    /// apart afterwards.
    /// </summary>
    public void ChangeConsent(bool hasGdprConsent) => GdprConsent = hasGdprConsent;
    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) { }
    public void SetUninstallToken(string token) { }

    /// <summary>
    /// Each call replaces the earlier data. An empty call still counts as received, with an empty
    /// dictionary, and a repeated key makes ToDictionary throw before the flag is set or the event
    /// raised.
    /// </summary>
    public void Deliver(params (string Key, object? Value)[] data)
    {
        ConversionData = data.ToDictionary(d => d.Key, d => d.Value);
        // Data and flag are set before the event, because a handler may read both as soon as it
        // runs.
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }
}
