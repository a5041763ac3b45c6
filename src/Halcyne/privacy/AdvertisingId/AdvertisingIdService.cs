using Halcyne.Privacy;

namespace Halcyne.AdvertisingId;

/// <summary>
/// Asks the platform for the advertising identifier and caches the status of its answers. Requests made
/// while one is outstanding share its answer; the platform part calls <see cref="OnAdvertisingIdInfoReceived"/>
/// on the main thread.
/// </summary>
public abstract class AdvertisingIdService : CoreService, IAdvertisingIdService
{
    private bool awaitingNativeResponse;
    private TaskCompletionSource<AdvertisingIdInfo>? pending;
    private AdvertisingIdInfo? cachedAdvertisingIdInfo;

    public event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>The last answer kept (the earliest one of an unchanged status), or null.</summary>
    public AdvertisingIdInfo? CachedAdvertisingIdInfo => cachedAdvertisingIdInfo;

    protected override void Initialize() { }

    protected override void Deinitialize() { }

    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        Log.InfoFormat("{0}::GetAdvertisingIdInfo", GetType().Name);
        if (awaitingNativeResponse && pending != null) return pending.Task;
        awaitingNativeResponse = true;
        pending = new TaskCompletionSource<AdvertisingIdInfo>();
        var task = pending.Task;
        FetchAdvertisingIdInfo();
        return task;
    }

    /// <summary>True while a request waits for the platform's answer.</summary>
    protected bool IsAwaitingNativeResponse => awaitingNativeResponse;

    public ConsentStatus GetCachedConsentStatus() => cachedAdvertisingIdInfo?.ConsentStatus ?? ConsentStatus.Unknown;

    /// <summary>Asks the platform; it answers through <see cref="OnAdvertisingIdInfoReceived"/>.</summary>
    protected abstract void FetchAdvertisingIdInfo();

    /// <summary>The platform's answer, on the main thread.</summary>
    public void OnAdvertisingIdInfoReceived(AdvertisingIdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Log.InfoFormat("{0}::OnAdvertisingIdInfoReceived AdvertisingIdInfo.ConsentStatus: {1} AdvertisingIdInfo.Id: {2}", GetType().Name, info.ConsentStatus.ToString(), info.Id);
        var completion = pending;
        pending = null;
        awaitingNativeResponse = false;
        if (cachedAdvertisingIdInfo == null || cachedAdvertisingIdInfo.ConsentStatus != info.ConsentStatus)
        {
            cachedAdvertisingIdInfo = info;
            ConsentStatusChanged?.Invoke(info.ConsentStatus);
        }
        // Completed last: a continuation that runs at once already sees the new status and may ask again.
        completion?.TrySetResult(info);
    }
}
