/*
 * Turns a flat waterfall into one AdQueue per placement and answers lookups against the latest
 * set. SetWaterfallsData builds the new queues aside, swaps them in under the lock, starts
 * prefetching and then marks the unit available. Availability checks and AdvanceQueue find their
 * queue by placement name and leave the choice of element to it. Subclasses name their unit and
 * override GetAdForPlacement, which gives no ad here.
 */
using System.Globalization;

namespace Halcyne.CrossPromo;

/// <summary>
/// One unit's placement queues. Unavailable until the first waterfall; each waterfall replaces every queue
/// (ads handed out earlier keep their own copies). <see cref="AdvanceQueue"/> may be called from the web
/// view's thread: the queues guard themselves.
/// </summary>
public abstract class AdUnitControllerBase : IAdUnitController
{
    /// <summary>
    /// Guards just the reference to the dictionary. A published dictionary is not changed again,
    /// and each queue locks its own content.
    /// </summary>
    private readonly object queuesLock = new();
    private Dictionary<string, AdQueue> placementQueues = new(StringComparer.Ordinal);
    private volatile bool isAvailable;

    protected AdUnitControllerBase(CrossPromoService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        Service = service;
    }

    protected CrossPromoService Service { get; }

    public abstract AdUnit SupportedAdUnit { get; }

    public bool IsAvailable => isAvailable;

    /// <summary>The queue of <paramref name="placement"/>, or null.</summary>
    public AdQueue? GetQueue(string? placement)
    {
        if (placement == null) return null;
        lock (queuesLock) return placementQueues.GetValueOrDefault(placement);
    }

    public IReadOnlyList<AdQueue> Queues
    {
        // The copied array lets callers such as the run report walk the queues outside the lock.
        get { lock (queuesLock) return placementQueues.Values.ToArray(); }
    }

    public virtual void Initialize() { }

    public virtual void Deinitialize() { }

    public virtual IAd? GetAdForPlacement(string placement) => null;

    public virtual void SetWaterfallsData(IReadOnlyList<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // The doubled braces survive this first formatting as {0}, which the log call then fills:
        // Banner with 3 entries gives "Received waterfalls for Banner. Entries: 3".
        string pattern = string.Format(CultureInfo.InvariantCulture, "[CP] Received waterfalls for {0}. Entries: {{0}}", SupportedAdUnit);
        Log.InfoFormat(pattern, entries.Count);
        var queues = new Dictionary<string, AdQueue>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            string placement = entry.targetPlacement ?? "";
            // Entry order is kept within each placement: entries for a, b, a give queue a the
            // first and third, and queue b the second.
            if (!queues.TryGetValue(placement, out var queue)) queues[placement] = queue = new AdQueue(placement, Service);
            queue.Add(new AdData
            {
                internalIdentifier = entry.internalId ?? "",
                name = entry.displayName ?? "",
                remoteHostAssetUrl = entry.hostAssetUrl ?? "",
                remoteContentAssetUrl = entry.contentAssetsUrl?.GetValueOrDefault("video") ?? "",
                impressionUrl = entry.impressionUrl ?? "",
                clickUrl = entry.clickUrl ?? "",
                creationId = entry.creationId ?? "",
                mediaType = entry.mediaType ?? "",
                appStoreProductPageId = entry.appStoreProductPageId ?? "",
                alternativeClickUrl = entry.alternativeClickUrl ?? "",
            });
        }
        lock (queuesLock) placementQueues = queues;
        Log.InfoFormat("[CP] Finished setting waterfalls data for {0}", SupportedAdUnit);
        int inAdvance = Service.GetAdUnitConfiguration(SupportedAdUnit)?.adsDownloadedInAdvance ?? 1;
        // Each queue prefetches on its own account: with 2 in advance, a queue of five makes 2
        // runs and a queue of one makes 1.
        foreach (var queue in queues.Values) queue.StartDownloadingAssets(inAdvance);
        isAvailable = true;
    }

    /// <summary>
    /// Asks for an element that has a content asset address, so one with only a host asset does not
    /// count. The lookup can move the queue's position past elements that are not ready yet.
    /// </summary>
    public bool IsAdAvailableForPlacement(string placement) =>
        IsAvailable && GetQueue(placement) is { } queue && queue.GetNextReadyQueueElement(false, true) != null;

    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            Exceptions.Throw(new ArgumentException("The placement must not be empty.", nameof(placement)));
            return;
        }
        // A placement without a queue is ignored, as before the first waterfall.
        GetQueue(placement)?.Advance();
    }

    /// <summary>What a web-view ad or embedded square shows for <paramref name="element"/>.</summary>
    protected static DisplayedAdInfo InfoFor(string placement, AdData element) => new(
        placement, element.creationId, element.internalIdentifier, element.name, element.clickUrl,
        element.impressionUrl, element.mediaType, element.appStoreProductPageId, element.alternativeClickUrl);
}
