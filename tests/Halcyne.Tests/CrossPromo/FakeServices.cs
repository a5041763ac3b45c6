/*
 * Supplies in-memory consent, advertising id and metadata services, so that a test decides the
 * privacy answers the core sees. A test changes PrivacySetup.Current first and then starts the
 * rig, which registers these services; disposing the rig puts the defaults back. The setup belongs
 * to a thread, so it must be changed on the thread that starts the core.
 */
using Halcyne.AdvertisingId;
using Halcyne.Metadata;
using Halcyne.Privacy;

namespace Halcyne.Tests.CrossPromo;

/// <summary>What the fake privacy services answer in the next run started on this thread.</summary>
public sealed class PrivacySetup
{
    /// <summary>
    /// Each thread has its own instance, so tests running in parallel on other threads don't
    /// disturb it. Current creates it on first use, since an initialiser on a thread-static field
    /// runs for one thread only.
    /// </summary>
    [ThreadStatic] private static PrivacySetup? current;
    public static PrivacySetup Current => current ??= new PrivacySetup();
    public static void Reset() => current = new PrivacySetup();

    public ConsentStatus AdvertisingIdentifier = ConsentStatus.Granted;
    public ConsentStatus Analytics = ConsentStatus.Granted;
    /// <summary>
    /// Independent of AdvertisingIdentifier above: changing that status leaves the one inside Info
    /// as it was.
    /// </summary>
    public AdvertisingIdInfo Info = new(true, "4a1c2b3d-0000-4000-8000-00000000beef", ConsentStatus.Granted, "");
    public string AppId = "com.snackwick.factory";
}

public sealed class FakeConsentService : CoreService, IConsentService, ICoreService
{
    /// <summary>
    /// Copied when the service is constructed. Later changes to PrivacySetup don't reach it; use
    /// SetConsentStatus or Decide instead.
    /// </summary>
    private readonly Dictionary<ConsentType, ConsentStatus> statuses = new()
    {
        [ConsentType.AdvertisingIdentifier] = PrivacySetup.Current.AdvertisingIdentifier,
        [ConsentType.Analytics] = PrivacySetup.Current.Analytics,
    };

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>
    /// A consent type without an entry counts as granted.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType) => statuses.GetValueOrDefault(consentType, ConsentStatus.Granted);

    /// <summary>
    /// Changes the status silently; only Decide raises the event.
    /// </summary>
    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => statuses[consentType] = consentStatus;

    /// <summary>Changes a status and announces it, as a decision in the dialog does.</summary>
    public void Decide(ConsentType type, ConsentStatus status)
    {
        // Stored before the event is raised, so a handler that asks for the status gets the new
        // one.
        statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => Task.FromResult(new ConsentViewResult([]));

    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult([]));

    protected override void Initialize() { }

    protected override void Deinitialize() { }
}

public sealed class FakeAdvertisingIdService : CoreService, IAdvertisingIdService, ICoreService
{
    public event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>
    /// Reads the setup at each call, on the calling thread, unlike the consent service's copy.
    /// </summary>
    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync() => Task.FromResult(PrivacySetup.Current.Info);

    public ConsentStatus GetCachedConsentStatus() => PrivacySetup.Current.AdvertisingIdentifier;

    /// <summary>
    /// Reaches only handlers that subscribed before this service was initialised.
    /// </summary>
    protected override void Initialize() => ConsentStatusChanged?.Invoke(PrivacySetup.Current.AdvertisingIdentifier);

    protected override void Deinitialize() { }
}

public sealed class FakeMetadataService : CoreService, IApplicationMetadataService, ICoreService
{
    public string StoreApplicationIdentifier { get; } = PrivacySetup.Current.AppId;
    public string GetPrivacyPolicyUrl() => "";
    public string GetPrivacyPolicyUrl(bool shouldGetMobileView) => "";
    public string GetTermsOfServiceUrl() => "";
    public string GetTermsOfServiceUrl(bool shouldGetMobileView) => "";

    protected override void Initialize() { }

    protected override void Deinitialize() { }
}
