/*
 * Starts the mediation SDK and holds the state that the advert callbacks share. Initialize looks
 * up the SDKs, creates the impression tracker, sends the segment, attaches the callbacks and
 * applies consent, and calls sdk.Init after all of that. The provider counts as ready only once
 * OnSdkInitializationCompleted sets ironSourceInitialized; until then rewarded requests are turned
 * away. Work that should not run inside an SDK callback goes through AtEndOfFrame.
 */
using Halcyne;
using Snackwick.Engine;
using Snackwick.Outside.Mediation;

namespace Tolvane.HyperCasual;

/// <summary>
/// The mediation provider: loads and shows interstitials with a back-off retry, shows rewarded videos and
/// decides success or cancel a second after the video closes, keeps one bottom banner, passes consent and
/// a user segment to the mediation, and fans every paid impression out to revenue tracking. Lives on the
/// child object "IronSourceProvider" of the facade, which calls <see cref="SetConsent"/> and then
/// <see cref="Initialize"/>. Main thread only: the mediation SDK raises its callbacks there.
/// </summary>
public sealed partial class IronSourceProvider : Behaviour, IAdsProvider
{
    public const float ResetAdsCacheTime = 5.0f;
    public const string MediationName = "IronSource";
    public const string CustomSegmentNamePrefix = "ironsource_custom_segment_name_";
    public const string CustomSegmentValuePrefix = "ironsource_custom_segment_value_";
    /// <summary>
    /// Net count of rewarded videos shown: raised before each show and lowered again when the show
    /// fails.
    /// </summary>
    public const string ShowedVideoKey = "kestro_showed_video";
    public const string CanceledVideoKey = "kestro_canceled_video";

    /// <summary>The longest wait between two interstitial loads after failures, in seconds.</summary>
    public const float MaxInterstitialRetryDelay = 64f;

    /// <summary>
    /// Set by the reward callback, cleared by the next show, and read one second after the video
    /// closes.
    /// </summary>
    private bool wasRewarded;
    private bool isVideoShowed;
    private bool isBannerVisible, isBannerCached, bannerShowed, isBannerCaching;
    private bool interstitialCaching;
    /// <summary>
    /// False until SetConsent is called, so initialising without that call reports a refusal to the
    /// SDKs.
    /// </summary>
    private bool consent;
    private bool isAdShow;
    private bool whileCachingInterstitial;
    private float lastInterstitialCacheTime, lastBannerCacheTime;
    private string lastInterstitialPlacement = "";
    private string lastRewardedPlacement = "";
    private AdImpressionTracker? impressionTracker;
    private float retryInterstitialAttempt;
    /// <summary>
    /// Turns true in the SDK's completion callback, not when Initialize returns.
    /// </summary>
    private bool ironSourceInitialized;

    /// <summary>
    /// Null until Initialize assigns it, in spite of the declared type; engine callbacks that may
    /// come earlier have to test for that.
    /// </summary>
    private MediationSdk sdk = null!;
    private RoutineHandle bannerRetry;

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
#pragma warning disable CS0067 // part of the provider contract; the mediation reports nothing that would raise it
    public event Action? GetInterstitialRequestEvent;
#pragma warning restore CS0067
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
#pragma warning disable CS0067 // as above: rewarded clicks are not reported to the provider
    public event Action? VideoClickEvent;
#pragma warning restore CS0067
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
#pragma warning disable CS0067 // as above: the banner's click callback does nothing here
    public event Action<string>? ClickOnBannerEvent;
#pragma warning restore CS0067

    /// <summary>Parameters, consent, analytics and the rest this provider reads; set before <see cref="Initialize"/>.</summary>
    internal SdkLinks Links { get; set; } = SdkLinks.Default();

    /// <summary>The impression tracker on the child object "AdImpressionTracker" (after initialisation).</summary>
    public AdImpressionTracker? ImpressionTracker => impressionTracker;

    internal bool IronSourceInitialized => ironSourceInitialized;
    internal float RetryInterstitialAttempt => retryInterstitialAttempt;
    internal bool IsBannerVisible => isBannerVisible;
    internal bool IsBannerCached => isBannerCached;
    internal bool BannerWanted => bannerShowed;
    internal bool IsAdShow => isAdShow;

    /// <summary>Stores the privacy-policy consent; the initialisation passes it on.</summary>
    public void SetConsent(bool hasConsent) => consent = hasConsent;

    public void Initialize(bool autoInterstitialCaching)
    {
        Log.Info("START Init IronSource");
        // Only remembered here; the first load starts from OnSdkInitializationCompleted when this
        // is true.
        interstitialCaching = autoInterstitialCaching;
        string appKey = Links.GetLocalParameter("IronSource_id");
        var engine = Snackwick.Engine.Engine.Current!;
        sdk = MediationSdk.For(engine);
        AdQualitySdk.For(engine).Initialize(sdk, appKey);
        // The local copy lets the lambda hold the SDK object alone; using the field would capture
        // this provider and keep it reachable through KestroState.
        var network = sdk;
        KestroState.For(engine).IntegrationValidation = () => network.ValidateIntegration();

        var trackerObject = new GameObject("AdImpressionTracker");
        trackerObject.transform.SetParent(transform, worldPositionStays: false);
        impressionTracker = trackerObject.AddComponent<AdImpressionTracker>();
        // Handed over before the tracker's Initialize, so that it starts with the same links as
        // this provider.
        impressionTracker.Links = Links;
        impressionTracker.Initialize();

        // Reads the stored media source and purchase flags as they are now; a source that
        // attribution stores later is not in this segment.
        SendSegment();

        sdk.SetClientSideCallbacks(true);
        // Attached before sdk.Init, so a completion reported early is not missed.
        Subscribe();

        isBannerVisible = false;
        bannerShowed = false;
        isBannerCaching = false;
        // Passes on the flag as it stands at this moment. SetConsent merely stores a value, so it
        // has to run before Initialize to have an effect here.
        ApplyConsent();

        sdk.SetUserId(Snackwick.Outside.Attribution.AttributionSdk.For(engine).GetDeviceId());
        sdk.ShouldTrackNetworkState(true);
        sdk.Init(appKey);
        Log.Info("END Init IronSource");
    }

    private void ApplyConsent()
    {
        var engine = Snackwick.Engine.Engine.Current!;
        // The same arguments are sent whether or not consent was given.
        AudienceNetworkSettings.For(engine).SetDataProcessingOptions(Array.Empty<string>(), 0, 0);
        AdQualitySdk.For(engine).SetUserConsent(consent);
        sdk.SetConsent(consent);
        // The flag is the reverse of consent: consent true sends "false", consent false sends
        // "true".
        sdk.SetMetaData("do_not_sell", consent ? "false" : "true");
    }

    private void SendSegment()
    {
        var segment = new MediationSegment();
        // For "2" this reads ironsource_custom_segment_name_2 and
        // ironsource_custom_segment_value_2; a pair with either half empty is left out.
        foreach (var n in new[] { "1", "2", "3" })
        {
            string key = Links.GetParameter(CustomSegmentNamePrefix + n);
            string value = Links.GetParameter(CustomSegmentValuePrefix + n);
            if (!string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(value)) segment.SetCustom(key, value);
        }
        // Invariant formatting keeps the number the same under every device culture.
        segment.SetCustom("RAMMemory", Links.DeviceMemoryMegabytes().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // AppsFlyerProvider writes this key when conversion data arrives; without it the segment
        // carries no AdSource.
        if (PlayerPrefs.HasKey(AppsFlyerProvider.AdSourceKey))
        {
            // Drops hyphens, underscores and spaces, so "my-ad_net one" is sent as "myadnetone".
            string source = PlayerPrefs.GetString(AppsFlyerProvider.AdSourceKey).Replace("-", "", StringComparison.Ordinal)
                .Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
            segment.SetCustom("AdSource", source);
        }
        // Either flag equal to 1 is enough; otherwise IsPaying keeps the segment's own default
        // instead of being set to 0.
        if (PlayerPrefs.GetInt("HC_HAVE_PURCHASE") == 1 || PlayerPrefs.GetInt("HC_HAVE_SUBSCRIPTION") == 1) segment.IsPaying = 1;
        sdk.SetSegment(segment);
    }

    private void WarnConsent()
    {
        // The link returns bool?, so the comparison with false leaves out null: with no consent
        // service there is no warning. The warning does not stop the caller.
        if (Links.AdvertisingIdGranted() == false) Log.Warning("Advertising identifier consent not granted!");
    }

    /// <summary>
    /// The engine can pause the application before Initialize has assigned the SDK, hence the null
    /// test.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => sdk?.OnApplicationPause(paused);

    protected override void OnDestroy()
    {
        // A provider destroyed before Initialize has no SDK to detach from.
        if (sdk is not null) Unsubscribe();
    }

    private void OnSdkInitializationCompleted()
    {
        Log.Info("IronSourceProvider :: CompleteIronSourceInitialization");
        ironSourceInitialized = true;
        // Waits for the end of the frame so that the load does not run inside the SDK's own
        // callback.
        if (interstitialCaching) StartRoutine(AtEndOfFrame(LoadInterstitial));
    }

    /// <summary>
    /// Runs the action once, after the current frame ends. The rewarded failure paths use it too,
    /// so their listeners are called after ShowVideo or the SDK callback has returned.
    /// </summary>
    private static IEnumerator<Wait> AtEndOfFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action();
    }

    private void OnSegmentReceived(string segment) => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "IronSourceProvider :: onSegmentReceivedEvent :: {0}", segment));
}
