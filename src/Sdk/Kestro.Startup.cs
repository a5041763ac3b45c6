/*
 * Builds the facade and brings its services up in stages as consent and configuration arrive.
 * StartKestro creates one persistent object; StartUp loads the local configuration, then creates
 * and wires the ad mechanisms. Core initialisation, consent changes and social-SDK completion each
 * lead to CheckAndInitProviders, which can be repeated because flags and existence checks guard
 * its creation steps. Ads come last: they need the attribution provider, then optionally wait for
 * remote configuration and conversion data before InitAds connects the mediation provider.
 * OnDestroy detaches the handlers from the core, consent and remote-configuration services.
 */
using System.Globalization;
using Halcyne;
using Halcyne.Firebase;
using Halcyne.Privacy;
using Snackwick.Engine;
using Snackwick.Outside.Social;
using Log = Halcyne.Log;

namespace Tolvane.HyperCasual;

public sealed partial class Kestro
{
    /// <summary>Seconds of the first-session wait when the configuration gives none that parses.</summary>
    public const float DefaultDeeplinkWaitSeconds = 6f;

    /// <summary>
    /// Keeps repeated passes of CheckAndInitProviders from attaching the remote-wait handlers
    /// twice.
    /// </summary>
    private bool remoteWaitSubscribed;
    /// <summary>
    /// Stays set after the handlers are removed, so a later core initialisation does not attach
    /// them again.
    /// </summary>
    private bool testerHandlersSubscribed;
    /// <summary>
    /// The service instance that holds our handler, kept so that detaching reaches that same object
    /// even if Consent has since changed.
    /// </summary>
    private IConsentService? subscribedConsent;

    /// <summary>Starts the facade; does nothing when it runs already, was destroyed, or the engine is not running the game.</summary>
    public static void StartKestro()
    {
        var state = State;
        // WasDestroyed is set by OnDestroy, so a destroyed facade cannot be started again on the
        // same state.
        if (state is null || state.WasDestroyed || !Application.isPlaying || state.Instance is not null) return;

        var go = new GameObject("Kestro");
        DontDestroyOnLoad(go);
        var kestro = go.AddComponent<Kestro>();
        // Assigned before StartUp, so a nested StartKestro call finds the instance and returns.
        state.Instance = kestro;
        kestro.StartUp();
    }

    private void StartUp()
    {
        // Text held in the state takes precedence over the built-in resource. The configuration
        // ends up null both when there is no text and when its root is not a dictionary.
        var text = State?.LocalConfigurationText ?? BuiltinResources.LoadText(LocalConfigurationResource);
        configuration = text is null ? null : PropertyListReader.ReadDictionary(text);

        // The reporter is not kept here; constructing it is the whole step. Upper-casing lets
        // "true" and "True" count as well as "TRUE".
        _ = GetLocalParameter("HC_MidCore").ToUpperInvariant() == "TRUE" ? new MidCoreConversionReporter() : (ConversionReporter)new StandardConversionReporter();

        interstitialMechanism = Child<InterstitialMechanism>("InterstitialMechanism");
        rewardedMechanism = Child<RewardedMechanism>("RewardedMechanism");
        // Wiring comes before Initialize so that an event raised during initialisation already
        // reaches the facade.
        WireMechanisms();
        interstitialMechanism.Initialize();
        rewardedMechanism.Initialize();

        // A missing key reads as 1, so the first launch enters here and stores 0; later launches
        // read 0 and skip it. The field keeps the answer for WaitAndInitAds.
        if (PlayerPrefs.GetInt(FirstSessionKey, 1) == 1)
        {
            isFirstSession = true;
            PlayerPrefs.SetInt(FirstSessionKey, 0);
        }

        deviceRegionMechanism = Child<DeviceRegionMechanism>("DeviceRegionMechanism");
        // Created after the mechanisms are running, which is why their handlers allow for a null
        // tracker.
        analyticsTracker = Child<AnalyticsTracker>("AnalyticsTracker");

        // If the core is already up, its event has passed, so the handler is called directly. The
        // subscription covers later initialisations, so the handler can run more than once.
        if (Core.IsInitialized) OnCoreInitialization();
        Core.InitializationSucceeded += OnCoreInitialization;
        Core.WillDeinitialize += OnCoreDeinitialization;
    }

    /// <summary>
    /// Parenting under the facade ties the child's lifetime to it; false keeps the child's local
    /// transform instead of its world position.
    /// </summary>
    private T Child<T>(string name) where T : Component, new()
    {
        var child = new GameObject(name);
        child.transform.SetParent(transform, false);
        return child.AddComponent<T>();
    }

    // Mechanism events reach the facade from the start: the cross-promotion fallback serves requests made
    // before the mediation provider exists, and their results must reach the game too.
    private void WireMechanisms()
    {
        // Each handler looks up State and its game handlers when the event fires, so subscriptions
        // made after wiring are served too.
        var i = interstitialMechanism!;
        i.InterstitialCloseEvent += () => Raise(nameof(InterstitialCloseEvent), State?.Events.InterstitialCloseEvent);
        i.InterstitialDisplayEvent += placement =>
        {
            analyticsTracker?.TrackDisplay(AdType.interstitial, placement);
            Raise(nameof(InterstitialDisplayEvent), State?.Events.InterstitialDisplayEvent);
        };
        i.InterstitialClickEvent += () => Raise(nameof(InterstitialClickEvent), State?.Events.InterstitialClickEvent);
        i.InterstitialFailEvent += () => Raise(nameof(InterstitialFailEvent), State?.Events.InterstitialFailEvent);

        var r = rewardedMechanism!;
        r.VideoCachedSuccessfulEvent += () => analyticsTracker?.TrackFill(AdType.rewarded);
        r.VideoCanceledEvent += () =>
        {
            Raise(nameof(VideoCancelEvent), State?.Events.VideoCancelEvent);
            analyticsTracker?.TrackFill(AdType.rewarded);
        };
        r.VideoClickEvent += () => Raise(nameof(VideoClickEvent), State?.Events.VideoClickEvent);
        r.VideoSuccessEvent += () => Raise(nameof(VideoSuccessEvent), State?.Events.VideoSuccessEvent);
        r.VideoFailEvent += placement =>
        {
            // The routine runs on the tracker, so the tracker must exist and not be destroyed; the
            // game is told of the failure either way.
            if (analyticsTracker is { IsDestroyed: false } tracker) tracker.StartRoutine(tracker.TrackAdFailRoutine(AdType.rewarded, placement));
            Raise(nameof(VideoFailEvent), State?.Events.VideoFailEvent);
        };
        r.VideoDisplayEvent += placement =>
        {
            analyticsTracker?.TrackDisplay(AdType.rewarded, placement);
            Raise(nameof(VideoDisplayEvent), State?.Events.VideoDisplayEvent);
        };
    }

    private void OnCoreInitialization()
    {
        if (IsDestroyed) return;
        Log.Info("Kestro :: OnCoreInitialization");
        if (State is { } state) state.CoreInitialized = true;

        var consent = Consent;
        // Detaches from the previous service first; otherwise a second core initialisation could
        // leave two subscriptions and run the provider check twice per change.
        if (subscribedConsent is not null) subscribedConsent.ConsentStatusChanged -= OnConsentStatusChanged;
        subscribedConsent = consent;
        if (consent is not null) consent.ConsentStatusChanged += OnConsentStatusChanged;

        var remote = RemoteConfig;
        if (remote is not null)
        {
            // Removing a handler that is not attached does nothing, so remove-then-add leaves at
            // most one subscription.
            remote.FirebaseRemoteConfigInitializedSuccessful -= OnRemoteConfigReady;
            if (remote.IsRemoteConfigInitialized)
            {
                Log.Info("Kestro :: OnCoreInitialization :: IsRemoteConfigInitialized");
                // The service is already initialised, so the call is made here instead of waiting
                // for its event.
                OnRemoteConfigReady();
            }
            else
            {
                remote.FirebaseRemoteConfigInitializedSuccessful += OnRemoteConfigReady;
            }
        }

        if (Core.GetService<IFirebaseCrashlyticsService>() is { } crash)
        {
            crash.SetCustomKey("Kestro Version", KestroVersion.Version);
            foreach (var (key, value) in HCCoreModules.Modules) crash.SetCustomKey(key, value);
        }

        CheckAndInitProviders();

        if (remote is not null && !testerHandlersSubscribed)
        {
            testerHandlersSubscribed = true;
            remote.RemoteConfigLoadingFailed += OnTesterRemoteFailed;
            remote.RemoteConfigLoadingSucceeded += OnTesterRemoteSucceeded;
        }
    }

    /// <summary>
    /// Also called by OnDestroy; a second call finds null and does nothing.
    /// </summary>
    private void OnCoreDeinitialization()
    {
        if (subscribedConsent is not null) subscribedConsent.ConsentStatusChanged -= OnConsentStatusChanged;
        subscribedConsent = null;
    }

    /// <summary>
    /// The arguments are ignored because CheckAndInitProviders reads the current statuses itself.
    /// </summary>
    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (!IsDestroyed) CheckAndInitProviders();
    }

    private void OnRemoteConfigReady()
    {
        var remote = RemoteConfig;
        if (remote is null) return;
        // Unsubscribes before fetching, so one initialisation leads to one fetch.
        remote.FirebaseRemoteConfigInitializedSuccessful -= OnRemoteConfigReady;
        Log.Info("Kestro :: OnFirebaseRemoteConfigInitializedSuccessfulEvent");
        Log.Info("Kestro :: FetchRemoteConfig");
        remote.FetchRemoteConfig();
    }

    private void UnsubscribeTesterHandlers()
    {
        if (RemoteConfig is { } remote)
        {
            remote.RemoteConfigLoadingFailed -= OnTesterRemoteFailed;
            remote.RemoteConfigLoadingSucceeded -= OnTesterRemoteSucceeded;
        }
    }

    private void OnTesterRemoteFailed() => UnsubscribeTesterHandlers();

    private void OnTesterRemoteSucceeded(IReadOnlyDictionary<string, string> remoteConfig)
    {
        // The first outcome, success or failure, removes both handlers, so this path adds the
        // tester GUI at most once.
        UnsubscribeTesterHandlers();
        if (IsDestroyed || GetParameter("TESTER_GUI_ON") != "TRUE") return;
        Child<TesterGUI>("TesterGUI");
    }

    /// <summary>Creates what consent now allows: attribution, the banner control, ad initialisation, the social SDK.</summary>
    private void CheckAndInitProviders()
    {
        // Any decided answer, Denied included, creates attribution; CreateAttribution passes the
        // answer on. While it is Unknown, appsFlyer stays null and the ads step below is skipped.
        if (StatusOf(ConsentType.Analytics) != ConsentStatus.Unknown && appsFlyer is null) CreateAttribution();

        // The guard goes by object name, so it must match the name used in CreateBannerMechanism
        // or each pass would add another banner.
        if (GameObject.Find("BannerMechanism") is null) CreateBannerMechanism();

        if (!adsInitialized && appsFlyer is not null)
        {
            var remote = RemoteConfig;
            // Ads wait only if the value is exactly "TRUE" and remote configuration exists but has
            // not loaded; otherwise they start at once.
            if (GetLocalParameter("initialize_after_remote_config") == "TRUE" && remote is not null && !remote.IsRemoteConfigLoaded)
            {
                if (!remoteWaitSubscribed)
                {
                    remoteWaitSubscribed = true;
                    remote.RemoteConfigLoadingSucceeded += OnRemoteLoadedForAds;
                    remote.RemoteConfigLoadingFailed += OnRemoteFailedForAds;
                }
            }
            else
            {
                StartRoutine(WaitAndInitAds());
            }
        }

        var social = Social;
        if (!isFbInitStarted && !social.IsInitialized)
        {
            // Set before Init, because the completion callback re-enters this method and must not
            // start a second Init.
            isFbInitStarted = true;
            social.Init(GetLocalParameter("Facebook_appId"), "en_US", OnSocialInitComplete);
        }
        if (social.IsInitialized)
        {
            if (!isFbCcpaSet && StatusOf(ConsentType.PrivacyPolicy) == ConsentStatus.Granted)
            {
                isFbCcpaSet = true;
                social.SetDataProcessingOptions([]);
            }
            // Set again on each pass to follow consent changes; Unknown leaves the SDK's setting
            // untouched.
            var advertising = StatusOf(ConsentType.AdvertisingIdentifier);
            if (advertising == ConsentStatus.Granted) social.SetAdvertiserTrackingEnabled(true);
            else if (advertising == ConsentStatus.Denied) social.SetAdvertiserTrackingEnabled(false);
        }

        analyticsTracker?.TrackNoTablet();
    }

    /// <summary>
    /// Created on first use and kept in the state; an SDK already placed there is used instead.
    /// Callers need a running engine, as neither State nor Engine.Current is checked.
    /// </summary>
    private static ISocialSdk Social
    {
        get
        {
            var state = State!;
            return state.SocialSdk ??= DesktopSocialSdk.For(Engine.Current!);
        }
    }

    private void OnSocialInitComplete()
    {
        if (IsDestroyed) return;
        Raise(nameof(FbInitComplete), State?.Events.FbInitComplete);
        // Runs the check again so that the steps needing an initialised SDK, skipped earlier, now
        // take effect.
        CheckAndInitProviders();
    }

    /// <summary>
    /// Two adapters because the events differ in signature. Failure ends the wait just as success
    /// does, so ads do not depend on a successful load.
    /// </summary>
    private void OnRemoteLoadedForAds(IReadOnlyDictionary<string, string> remoteConfig) => OnRemoteWaitOver();

    private void OnRemoteFailedForAds() => OnRemoteWaitOver();

    private void OnRemoteWaitOver()
    {
        if (RemoteConfig is { } remote)
        {
            remote.RemoteConfigLoadingSucceeded -= OnRemoteLoadedForAds;
            remote.RemoteConfigLoadingFailed -= OnRemoteFailedForAds;
        }
        // Checked again because a consent change may have started the ads routine in the meantime.
        if (!IsDestroyed && !adsInitialized) StartRoutine(WaitAndInitAds());
    }

    private void CreateAttribution()
    {
        var type = State?.AttributionProviderType;
        // With no provider type, appsFlyer stays null, so CheckAndInitProviders does not start ads
        // either.
        if (type is null)
        {
            Debug.LogWarning("Kestro :: no attribution provider in this build");
            return;
        }
        var child = new GameObject("AppsFlyerProvider");
        child.transform.SetParent(transform, false);
        if (child.AddComponent(type) is not IAttributionProvider provider) return;
        // The field, the handler and the consent are set before Initialize, so the provider starts
        // with the known answer and data raised meanwhile is not lost: the handler reads it
        // through this field.
        appsFlyer = provider;
        provider.ReceivedConversionData += OnProviderConversionData;
        provider.SetConsent(StatusOf(ConsentType.Analytics) == ConsentStatus.Granted);
        provider.Initialize(GetLocalParameter("AppsFlyer_appId"), GetLocalParameter("AppsFlyer_devKey"));
    }

    private void OnProviderConversionData()
    {
        // The provider's event carries no data, so it is read here; null data raises nothing.
        // Raise is bypassed because it cannot pass an argument.
        if (appsFlyer?.ConversionData is { } data) State?.Events.ReceivedConversionData?.Invoke(data);
    }

    private void CreateBannerMechanism()
    {
        var banner = Child<BannerMechanism>("BannerMechanism");
        banner.BannerShown += () => Raise(nameof(BannerDisplayEvent), State?.Events.BannerDisplayEvent);
    }

    /// <summary>Seconds of the first-session deep-link wait from the local configuration.</summary>
    internal float DeeplinkWaitSeconds()
    {
        // Two spellings are accepted and the first wins. With "10" and "4" the wait is 10 seconds;
        // if the first is "abc" the result is the default 6, not 4.
        string key = HasLocal("deeplink_wait_time") ? "deeplink_wait_time" : HasLocal("deepling_wait_time") ? "deepling_wait_time" : "";
        if (key.Length == 0) return DefaultDeeplinkWaitSeconds;
        return float.TryParse(GetLocalParameter(key), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var seconds)
            ? seconds
            : DefaultDeeplinkWaitSeconds;
    }

    private IEnumerator<Wait> WaitAndInitAds()
    {
        // Set on the routine's first step, so later provider checks do not start another.
        adsInitialized = true;
        yield return Wait.EndOfFrame;
        // A first session pauses here, 6 seconds by default, to give conversion data time to
        // arrive. Later sessions skip the pause but still go through the data check below.
        if (isFirstSession && GetLocalParameter("wait_for_deeplink") == "TRUE") yield return Wait.RealSeconds(DeeplinkWaitSeconds());
        if (GetLocalParameter("wait_for_deeplink") == "TRUE" && appsFlyer is { HasConversionData: false } provider)
        {
            // Without data the routine ends and InitAds runs when the data arrives; no time limit
            // applies from here on.
            provider.ReceivedConversionData += InitAds;
            yield break;
        }
        InitAds();
    }

    private void InitAds()
    {
        // InitAds may be running as this event's handler, so it detaches itself first; after a
        // direct call the removal does nothing.
        if (appsFlyer is not null) appsFlyer.ReceivedConversionData -= InitAds;
        var state = State;
        // InitializationComplete lives in the state, not the facade, which limits ad
        // initialisation to once per state. Returning for a missing consent service leaves it
        // unset.
        if (IsDestroyed || state is null || Consent is null || state.InitializationComplete) return;

        state.InitializationComplete = true;
        // Raised before the provider type is looked up, so the game gets it even in a build
        // without mediation.
        Raise(nameof(InitializationStartEvent), state.Events.InitializationStartEvent);

        // Automatic caching is the default; only "TRUE" turns it off.
        bool autoInterstitialCaching = GetLocalParameter("manual_interstitial_caching") != "TRUE";

        var type = state.AdsProviderType;
        if (type is null)
        {
            Debug.LogWarning("Kestro :: no mediation provider in this build");
            return;
        }
        var child = new GameObject(type.Name);
        child.transform.SetParent(transform, false);
        if (child.AddComponent(type) is not IAdsProvider provider) return;
        adsProvider = provider;

        // Consent, the banner handler and the mechanisms' references are all in place before
        // Initialize, so a callback made during it finds everything connected.
        provider.SetConsent(StatusOf(ConsentType.PrivacyPolicy) == ConsentStatus.Granted);
        provider.BannerShowEvent += () =>
        {
            analyticsTracker?.TrackDisplay(AdType.banner, "");
            Raise(nameof(BannerDisplayEvent), State?.Events.BannerDisplayEvent);
        };
        if (state.Banner is { IsDestroyed: false } banner) banner.AdsProvider = provider;
        interstitialMechanism?.AdsProvider = provider;
        rewardedMechanism?.AdsProvider = provider;
        provider.Initialize(autoInterstitialCaching);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only a true-then-false sequence counts as a return; a first call with false raises
        // nothing.
        if (isPaused && !paused) Raise(nameof(BackFromBackgroundEvent), State?.Events.BackFromBackgroundEvent);
        isPaused = paused;
    }

    protected override void OnDestroy()
    {
        // Core's events are static and would otherwise keep the destroyed facade reachable and go
        // on calling it.
        Core.InitializationSucceeded -= OnCoreInitialization;
        Core.WillDeinitialize -= OnCoreDeinitialization;
        OnCoreDeinitialization();
        OnRemoteWaitOverUnsubscribeOnly();
        UnsubscribeTesterHandlers();
        if (State is { } state)
        {
            state.WasDestroyed = true;
            // Clears the reference only if it is this object, so another registered instance is
            // kept.
            if (state.Instance == this) state.Instance = null;
        }
    }

    /// <summary>
    /// Ends the remote wait without starting ads, as OnRemoteWaitOver would; used during
    /// destruction.
    /// </summary>
    private void OnRemoteWaitOverUnsubscribeOnly()
    {
        if (RemoteConfig is { } remote)
        {
            remote.RemoteConfigLoadingSucceeded -= OnRemoteLoadedForAds;
            remote.RemoteConfigLoadingFailed -= OnRemoteFailedForAds;
        }
    }
}
