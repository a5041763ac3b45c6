namespace Halcyne.CrossPromo;

/// <summary>
/// Prefetches ad assets for every queue of every unit: at most <see cref="MaximumActiveDownloads"/> at once,
/// one request per address (later askers are attached to it), waiting requests handed out by priority.
/// Lock order is always a queue's lock before <c>requestLock</c>; the completion callbacks take only
/// <c>requestLock</c>, which is re-entrant because a cached asset completes inside the call that started it.
/// </summary>
public sealed class AssetsDownloadManager
{
    private readonly object requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly StablePriorityQueue<AssetRequest> queue = new();
    private readonly Func<ITemporaryResourceDownloader?> downloader;
    private int activeDownloads;
    private int maximumActiveDownloads = 3;
    private int started, succeeded, failed;

    /// <param name="downloader">Resolves the assets service when a download starts; none starts nothing.</param>
    public AssetsDownloadManager(Func<ITemporaryResourceDownloader?> downloader)
    {
        ArgumentNullException.ThrowIfNull(downloader);
        this.downloader = downloader;
    }

    public int MaximumActiveDownloads
    {
        get => Volatile.Read(ref maximumActiveDownloads);
        set => Volatile.Write(ref maximumActiveDownloads, value);
    }

    public int ActiveDownloads => Volatile.Read(ref activeDownloads);

    /// <summary>Raised (on the completing thread) when a host page has arrived: a web-view ad may now be ready.</summary>
    public event Action? HostAssetArrived;

    /// <summary>Counts for the run report: downloads started, finished, failed, and requests known.</summary>
    public (int Started, int Succeeded, int Failed, int Requests, int Waiting) Counts
    {
        get { lock (requestLock) return (started, succeeded, failed, requests.Count, queue.Count); }
    }

    /// <summary>
    /// Asks for <paramref name="remoteUrl"/> on behalf of <paramref name="element"/>; a repeated ask for a waiting
    /// address moves it ahead. True when this ask made a new request (the address was not known yet).
    /// </summary>
    public bool QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        ArgumentNullException.ThrowIfNull(remoteUrl);
        ArgumentNullException.ThrowIfNull(element);
        lock (requestLock)
        {
            bool created = false;
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (!string.IsNullOrEmpty(request.localUrl)) Attach(request, element);
                else if (!request.isBeingDownloaded && queue.TryGetPriority(request, out var current))
                    queue.UpdatePriority(request, Math.Min(current * 0.5f, priority * 0.5f));
            }
            else
            {
                request = new AssetRequest { remoteUrl = remoteUrl, isContent = isContent };
                request.elements.Add(element);
                requests.Add(remoteUrl, request);
                queue.Enqueue(request, priority);
                created = true;
            }
            ProcessNextQueueElement();
            return created;
        }
    }

    /// <summary>True while a request for exactly this address waits in the priority queue (not started, not done).</summary>
    public bool IsQueued(string assetUrl)
    {
        lock (requestLock)
            return requests.TryGetValue(assetUrl, out var request) && queue.Contains(request);
    }

    /// <summary>Drops every waiting download; running ones finish and are processed as usual.</summary>
    public void StopAllDownloads()
    {
        lock (requestLock) queue.Clear();
    }

    // The limit test and the hand-out are one step under the request lock, so completions arriving on
    // worker threads can never start more than the limit or lose a slot.
    private void ProcessNextQueueElement()
    {
        AssetRequest? next;
        ITemporaryResourceDownloader? assets;
        lock (requestLock)
        {
            if (activeDownloads >= MaximumActiveDownloads || queue.Count == 0) return;
            assets = downloader();
            if (assets == null) return;
            activeDownloads++;
            started++;
            next = queue.Dequeue()!;
            next.isBeingDownloaded = true;
            assets.DownloadTemporaryResource(next.remoteUrl, 1, OnSuccess, OnFailure);
        }
    }

    private void OnSuccess(string fileUrl, string destinationPath)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", fileUrl, destinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(fileUrl ?? "", out var request))
            {
                request.localUrl = destinationPath;
                foreach (var element in request.elements) Attach(request, element);
                if (!request.isContent) HostAssetArrived?.Invoke();
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", fileUrl);
            }
            activeDownloads--;
            succeeded++;
            ProcessNextQueueElement();
        }
    }

    private void OnFailure(string fileUrl)
    {
        lock (requestLock)
        {
            activeDownloads--;
            failed++;
        }
        Log.ErrorFormat("[CP] Could not download asset {0}", fileUrl);
        ProcessNextQueueElement();
    }

    private static void Attach(AssetRequest request, AdData element)
    {
        if (request.isContent) element.localContentAssetUrl = request.localUrl;
        else element.localHostAssetUrl = request.localUrl;
    }
}
