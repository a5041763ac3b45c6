using Halcyne.Privacy;

namespace Halcyne.AdvertisingId;

/// <summary>
/// The device's advertising identifier and its ad-tracking status (limited = <see cref="ConsentStatus.Denied"/>).
/// The consent service reads the <see cref="ConsentType.AdvertisingIdentifier"/> status from here.
/// Main thread only; tasks complete and events are raised on the main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IAdvertisingIdService : ICoreServiceBase
{
    /// <summary>Raised with the new status whenever an answer's status differs from the cached one (also for the first answer).</summary>
    event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>Asks the platform; requests made before it answers share one answer.</summary>
    Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync();

    /// <summary>The status of the last answer kept; <see cref="ConsentStatus.Unknown"/> before the first.</summary>
    ConsentStatus GetCachedConsentStatus();
}
