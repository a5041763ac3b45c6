namespace Halcyne.CrossPromo;

/// <summary>
/// The ads of one placement in waterfall order, with the position of the next one to show. An element may
/// be handed out only once its assets are local; elements passed over while their assets were missing are
/// remembered and offered first as soon as they are ready. <c>queueLock</c> guards the lists and the
/// position; prefetching takes the download scheduler's request lock inside it, never the other way round.
/// </summary>
public sealed class AdQueue
{
    private readonly object queueLock = new();
    private readonly CrossPromoService service;
    private readonly List<AdData> queue = [];
    private readonly List<int> notReadyElements = [];
    private int currentAdIndex;
    private bool isAnyAdReady;

    public AdQueue(string placementId, CrossPromoService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        this.placementId = placementId ?? "";
        this.service = service;
    }

    public string placementId { get; }

    public int Count { get { lock (queueLock) return queue.Count; } }

    public int CurrentAdIndex { get { lock (queueLock) return currentAdIndex; } }

    /// <summary>A snapshot of the elements in waterfall order.</summary>
    public IReadOnlyList<AdData> Elements { get { lock (queueLock) return queue.ToArray(); } }

    /// <summary>Elements ready to be shown now (report and tests).</summary>
    public int ReadyCount
    {
        get
        {
            lock (queueLock)
            {
                int n = 0;
                for (int i = 0; i < queue.Count; i++) if (queue[i].HostAssetReady && queue[i].ContentAssetReady && Accepts(queue[i])) n++;
                return n;
            }
        }
    }

    internal void Add(AdData element)
    {
        lock (queueLock) queue.Add(element);
    }

    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int length;
        lock (queueLock) length = queue.Count;
        int runs = Math.Min(adsDownloadedInAdvance, length);
        for (int i = 0; i < runs; i++) QueueNextAdForDownload();
    }

    /// <summary>The element to show next, or null; see the class summary for the order.</summary>
    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        if (!Volatile.Read(ref isAnyAdReady))
        {
            lock (queueLock)
            {
                bool found = false;
                for (int i = 0; i < queue.Count && !found; i++) found = IsReady(i, requireHostContent, requireAssetContent, remember: false);
                if (!found) return null;
                isAnyAdReady = true;
            }
        }
        lock (queueLock)
        {
            if (currentAdIndex >= queue.Count) currentAdIndex = 0;
            for (int n = 0; n < notReadyElements.Count; n++)
            {
                int idx = notReadyElements[n];
                if (!IsReady(idx, requireHostContent, requireAssetContent, remember: false)) continue;
                notReadyElements.RemoveAt(n);
                return queue[idx];
            }
            if (queue.Count == 0) return null;
            int steps = 0;
            while (notReadyElements.Contains(currentAdIndex) || !IsReady(currentAdIndex, requireHostContent, requireAssetContent, remember: true))
            {
                currentAdIndex = (currentAdIndex + 1) % queue.Count;
                if (++steps >= queue.Count) return null;
            }
            return queue[currentAdIndex];
        }
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) != null;

    /// <summary>Moves past the ad just shown and prefetches the next one.</summary>
    public void Advance()
    {
        lock (queueLock) currentAdIndex++;
        QueueNextAdForDownload();
    }

    /// <summary>
    /// Prefetches the first element that still misses an asset nobody has asked for yet. An element whose
    /// missing assets are already being fetched (or failed) is attached to those requests and passed, so
    /// <c>n</c> runs prefetch <c>n</c> distinct elements rather than asking <c>n</c> times for the first.
    /// </summary>
    public void QueueNextAdForDownload()
    {
        var downloads = service.AssetsDownloadManager;
        lock (queueLock)
        {
            foreach (var element in queue)
            {
                if (element.ContentAssetReady && element.HostAssetReady) continue;
                if (!Accepts(element)) continue;
                bool queued = false;
                if (!element.ContentAssetReady && !downloads.IsQueued(element.remoteContentAssetUrl))
                    queued = downloads.QueueAssetDownload(element.remoteContentAssetUrl, true, element, 2);
                if (!element.HostAssetReady && !downloads.IsQueued(element.remoteHostAssetUrl))
                    queued |= downloads.QueueAssetDownload(element.remoteHostAssetUrl, false, element, 2);
                if (queued) return;
            }
        }
    }

    private bool Accepts(AdData element) =>
        service.CanShowAd(new AdFilterArgs(element.internalIdentifier, element.internalIdentifier, "", "", element.name));

    private bool IsReady(int index, bool requireHostContent, bool requireAssetContent, bool remember)
    {
        if (index < 0 || index >= queue.Count) return false;
        var element = queue[index];
        if (requireHostContent && string.IsNullOrEmpty(element.remoteHostAssetUrl)) return false;
        if (requireAssetContent && string.IsNullOrEmpty(element.remoteContentAssetUrl)) return false;
        if (!Accepts(element)) return false;
        if (element.ContentAssetReady && element.HostAssetReady) return true;
        if (remember) notReadyElements.Add(index);
        return false;
    }
}
