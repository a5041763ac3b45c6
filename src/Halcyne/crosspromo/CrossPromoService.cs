/*
 * Wires the cross-promotion parts together and routes requests to the controller of the asked ad
 * unit. Initialize creates the configured source, fills and sorts the target lists, prepares the
 * filter and controllers, and only then starts the source, which hands its waterfalls to the
 * controllers. The queues inside them come back here for CanShowAd, for the unit settings and for
 * AssetsDownloadManager. The impression and click methods walk the lists sorted here. Deinitialize
 * undoes this, and before Initialize has read the configuration there is no default placement.
 */
using Halcyne.CrossPromo.Zelvo;

namespace Halcyne.CrossPromo;

/// <summary>
/// The publisher's own ads for its other apps: four unit controllers, the ad filter, the impression and
/// click targets, the waterfall source that fills the controllers, and the asset prefetcher. Public
/// operations are called on the main thread; <see cref="ExecuteImpression"/> and
/// <see cref="ExecuteClickAsync"/> try their targets one after the other and never fail towards the caller.
/// </summary>
[InitializeAfterServices("Halcyne.Privacy.IConsentService", "Halcyne.AdvertisingId.IAdvertisingIdService", "Halcyne.Metadata.IApplicationMetadataService")]
[RequiredServices(Core.AssetsServiceTypeName)]
public sealed partial class CrossPromoService : ICoreServiceBase, ICoreService
{
    private readonly IAdUnitController embeddedSquareController;
    private readonly IAdUnitController interstitialController;
    private readonly IAdUnitController bannerController;
    private readonly IAdUnitController rewardedController;
    private readonly IAdFilter adFilter;
    private readonly List<IImpressionTarget> impressionTargets = [];
    private readonly List<IClickTarget> clickTargets = [];
    private CrossPromoConfigNode? configNode;
    /// <summary>
    /// Raised with Interlocked as events are dispatched and read through DispatchCounts.
    /// Deinitialize leaves them alone, so the totals run on for the lifetime of this instance.
    /// </summary>
    private int impressionsHandled, impressionsUnhandled, clicksHandled, clicksUnhandled;

    public CrossPromoService()
    {
        embeddedSquareController = new EmbeddedSquareController(this);
        interstitialController = new InterstitialController(this);
        bannerController = new BannerController(this);
        rewardedController = new RewardedController(this);
        adFilter = new LocalAdFilter();
        // The lambda reads TemporaryResources when it is invoked, not here, so a downloader
        // assigned after construction can still take effect.
        AssetsDownloadManager = new AssetsDownloadManager(() => TemporaryResources ?? AssetsServiceDownloader.Resolve());
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The waterfall source named by the configuration; none before initialisation or when it could not be made.</summary>
    public IWaterfallsSource? WaterfallsSource { get; private set; }

    public AssetsDownloadManager AssetsDownloadManager { get; }

    /// <summary>The classes <c>waterfallsSource</c> may name.</summary>
    public WaterfallsSourceFactories SourceFactories { get; } = new();

    /// <summary>Where prefetched assets come from; null means the registered assets service.</summary>
    public ITemporaryResourceDownloader? TemporaryResources { get; set; }

    public IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    public IReadOnlyList<IClickTarget> ClickTargets => clickTargets;

    void ICoreServiceBase.Initialize()
    {
        AttachDesktopPlugins();
        // Without a stored node the field defaults apply, which makes the download limit set below
        // 3.
        configNode = Core.Config?.GetConfigNode<CrossPromoConfigNode>(CrossPromoConfigNode.NodeKey) ?? new CrossPromoConfigNode();
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (string.IsNullOrEmpty(configNode.waterfallsSource))
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source is not set!");
            return;
        }
        object? created;
        try
        {
            created = SourceFactories.Create(configNode.waterfallsSource);
        }
#pragma warning disable CA1031 // a source that cannot be built leaves the service without ads, as an unknown name does
        catch (Exception)
        {
            // A factory that throws ends like an unknown name, for which Create returns null: the
            // type check below fails, logs the error and leaves IsInitialized false.
            created = null;
        }
#pragma warning restore CA1031
        if (created is not IWaterfallsSource source)
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            return;
        }
        WaterfallsSource = source;
        // Set before the steps below, so that if one of them throws, Deinitialize still gets past
        // its guard and cleans up.
        IsInitialized = true;

        foreach (var target in CreateImpressionTargets())
        {
            // Added before its Initialize runs, so a target that fails there is still in the list
            // when Deinitialize walks it.
            impressionTargets.Add(target);
            target.Initialize();
        }
        SortByPriority(impressionTargets, t => t.Priority);
        foreach (var target in CreateClickTargets())
        {
            clickTargets.Add(target);
            target.Initialize();
        }
        SortByPriority(clickTargets, t => t.Priority);

        adFilter.Initialize();
        embeddedSquareController.Initialize();
        bannerController.Initialize();
        interstitialController.Initialize();
        rewardedController.Initialize();
        // Comes last because the source may deliver waterfalls through this delegate, and taking
        // one in needs the settings, the filter and the controllers in place.
        source.Initialize(GetAdUnitController);
    }

    void ICoreServiceBase.Deinitialize()
    {
        // The source goes first, while the controllers it fills are still up, mirroring its last
        // place in Initialize.
        WaterfallsSource?.Deinitialize();
        // The flag is false when Initialize stopped early; targets and controllers were not
        // initialised then, so there is nothing of theirs to undo.
        if (!IsInitialized) return;
        foreach (var target in impressionTargets) target.Deinitialize();
        impressionTargets.Clear();
        foreach (var target in clickTargets) target.Deinitialize();
        clickTargets.Clear();
        embeddedSquareController.Deinitialize();
        bannerController.Deinitialize();
        interstitialController.Deinitialize();
        rewardedController.Deinitialize();
        adFilter.Deinitialize();
        AssetsDownloadManager.StopAllDownloads();
        configNode = null;
        IsInitialized = false;
    }

    // The web view starts its browser once the first HTML ad can be shown; store deep links open the
    // publisher server's store page on this machine.
    private void AttachDesktopPlugins()
    {
        // Without a running engine there is no web view or address opener to attach, and the rest
        // of the service works without them.
        if (Snackwick.Engine.Engine.Current is not { } engine) return;
        var webView = Snackwick.Outside.WebView.WebViewAdPlugin.For(engine);
        // Removing a handler that is not attached does nothing, so this pair leaves a single
        // subscription even when Initialize runs again on the same instance.
        AssetsDownloadManager.HostAssetArrived -= PrewarmWebView;
        AssetsDownloadManager.HostAssetArrived += PrewarmWebView;
        // With the option off the field is null and PrewarmWebView does nothing, although it stays
        // subscribed.
        prewarm = webView.Options.PrewarmWhenReady ? webView : null;
        Snackwick.Outside.Opening.StoreLinks.Install(Snackwick.Outside.Opening.AddressOpener.For(engine), Snackwick.Outside.Publisher.PublisherAddress.For(engine));
    }

    private Snackwick.Outside.WebView.WebViewAdPlugin? prewarm;

    private void PrewarmWebView() => prewarm?.Prewarm();

    /// <summary>Targets of the system, in creation order (sorted by priority afterwards).</summary>
    private IEnumerable<IImpressionTarget> CreateImpressionTargets()
    {
        yield return new DefaultImpressionTarget();
        yield return new ZelvoImpressionTarget();
    }

    private IEnumerable<IClickTarget> CreateClickTargets()
    {
        yield return new RedirectAndOpenStoreClickTarget();
        yield return new DefaultClickTarget();
    }

    // A stable sort, highest priority first.
    private static void SortByPriority<T>(List<T> list, Func<T, int> priority)
    {
        // OrderByDescending keeps equal priorities in creation order, which List.Sort does not
        // promise: A, B, C with priorities 1, 5, 5 become B, C, A. ToList must run before Clear,
        // because the query is lazy and would otherwise read the emptied list.
        var sorted = list.OrderByDescending(priority).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, DefaultPlacement(adUnit));

    public bool IsAdAvailable(AdUnit adUnit, string? placement)
    {
        // DefaultPlacement gives an empty name while there is no configuration, so the overload
        // without a placement answers false then instead of failing.
        if (string.IsNullOrEmpty(placement)) return false;
        return GetAdUnitController(adUnit)?.IsAdAvailableForPlacement(placement) ?? false;
    }

    public IAd? GetAd(AdUnit adUnit) => GetAd(adUnit, DefaultPlacement(adUnit));

    public IAd? GetAd(AdUnit adUnit, string placement) => GetAdUnitController(adUnit)?.GetAdForPlacement(placement);

    /// <summary>
    /// The cast yields null when the controller returns no ad or one of another class, so callers
    /// need to check the result.
    /// </summary>
    public T? GetAd<T>() where T : class, IAd => GetAd(UnitOf<T>()) as T;

    public T? GetAd<T>(string placement) where T : class, IAd => GetAd(UnitOf<T>(), placement) as T;

    public bool IsAdAvailable<T>() where T : class, IAd => IsAdAvailable(UnitOf<T>());

    public bool IsAdAvailable<T>(string placement) where T : class, IAd => IsAdAvailable(UnitOf<T>(), placement);

    /// <summary>
    /// Compares exact types: IAd itself or a class derived from Banner satisfies the generic
    /// constraint but ends in the ArgumentException. A new ad class needs a line here as well as a
    /// controller.
    /// </summary>
    private static AdUnit UnitOf<T>()
    {
        var type = typeof(T);
        if (type == typeof(Banner)) return AdUnit.Banner;
        if (type == typeof(EmbeddedSquare)) return AdUnit.EmbeddedSquare;
        if (type == typeof(Interstitial)) return AdUnit.Interstitial;
        if (type == typeof(Rewarded)) return AdUnit.Rewarded;
        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported ad type: {0}", type.Name));
    }

    private string DefaultPlacement(AdUnit adUnit) => GetAdUnitConfiguration(adUnit)?.defaultPlacementIdentifier ?? "";

    /// <summary>The unit's settings from the configuration node; none before initialisation.</summary>
    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => configNode?.embeddedSquareConfiguration,
        AdUnit.Banner => configNode?.bannerConfiguration,
        AdUnit.Interstitial => configNode?.interstitialConfiguration,
        AdUnit.Rewarded => configNode?.rewardedConfiguration,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit)),
    };

    /// <summary>
    /// Covers the four defined units and throws for other values, so a new AdUnit member needs an
    /// arm here and in GetAdUnitConfiguration; CrossPromoReport.Snapshot calls this for each enum
    /// value.
    /// </summary>
    public IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit)),
    };

    /// <summary>The live configuration node; none before initialisation and after deinitialisation.</summary>
    public CrossPromoConfigNode? ConfigNode => configNode;

    /// <summary>
    /// AdQueue asks this before it prefetches an element or counts it as ready, and asks again each
    /// time, so an app installed in the meantime drops out of later results.
    /// </summary>
    public bool CanShowAd(AdFilterArgs args) => adFilter?.CanShowAd(args) ?? false;
}
