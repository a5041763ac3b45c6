/*
 * Routes consent reads to one of two sources: the advertising identifier's status comes from that
 * service's cache, other types from a storage object built from a type name. Writes and saves go
 * to the storage. Either source may be missing; reads then give Unknown and saving gives false.
 * The constructor subscribes to the service, so Release has to be called when the controller is
 * dropped, and awaiting WaitForInitialization before the first read lets both sources become
 * ready.
 */
using Halcyne.AdvertisingId;
using Halcyne.Utility;

namespace Halcyne.Privacy;

/// <summary>
/// Owns the status storage named by the configuration and answers the advertising-identifier status from
/// the advertising identifier service, whose changes it passes on.
/// </summary>
public class ConsentStatusController
{
    private readonly IAdvertisingIdService? advertisingIdService;

    public ConsentStatusController(string consentStatusDataTypeName)
    {
        Storage = CreateStorage(consentStatusDataTypeName);
        advertisingIdService = Core.GetService<IAdvertisingIdService>();
        if (advertisingIdService != null) advertisingIdService.ConsentStatusChanged += OnAdvertisingIdConsentStatusChanged;
    }

    /// <summary>The storage, or null when the configured type could not be created.</summary>
    public IConsentStatusData? Storage { get; }

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (consentType == ConsentType.AdvertisingIdentifier)
            return advertisingIdService?.GetCachedConsentStatus() ?? ConsentStatus.Unknown;
        return Storage?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => Storage?.SetConsentStatus(consentType, consentStatus);

    /// <summary>
    /// Without a storage nothing is written, and the caller learns it from a false result rather
    /// than an exception.
    /// </summary>
    public Task<bool> SaveConsentStatuses() => Storage?.SaveConsentStatuses() ?? Task.FromResult(false);

    public async Task WaitForInitialization()
    {
        // The advertising-identifier status is only current after the service's first answer.
        if (advertisingIdService != null) await advertisingIdService.GetAdvertisingIdInfoAsync().ConfigureAwait(true);
        if (Storage != null) await Storage.WaitForInitialization().ConfigureAwait(true);
    }

    /// <summary>Lets go of the advertising identifier service's event.</summary>
    public void Release()
    {
        if (advertisingIdService != null) advertisingIdService.ConsentStatusChanged -= OnAdvertisingIdConsentStatusChanged;
    }

    private void OnAdvertisingIdConsentStatusChanged(ConsentStatus status) =>
        ConsentStatusChanged?.Invoke(ConsentType.AdvertisingIdentifier, status);

    private static IConsentStatusData? CreateStorage(string typeName)
    {
        object? instance = null;
        var type = TypeLookup.FindType(typeName);
        // An unknown name, an abstract type or one without a public parameterless constructor
        // skips creation and ends in the logged error below and a null storage, as does a type
        // that isn't an IConsentStatusData.
        if (type != null && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
        {
            try
            {
                instance = Activator.CreateInstance(type);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                // An exception from the storage's own constructor leaves here with its stack
                // trace, not in reflection's wrapper, so callers can catch its real type.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        if (instance is IConsentStatusData storage) return storage;
        Log.ErrorFormat("{0} could not create instance of '{1}'. Consent statuses won't be saved. Check '{2}'", nameof(ConsentStatusController), typeName, nameof(ConsentConfigNode));
        return null;
    }
}
