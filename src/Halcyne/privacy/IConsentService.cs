namespace Halcyne.Privacy;

/// <summary>
/// The user's privacy decisions: read, asked for through the configured consent views, stored, and
/// announced when they change. Main thread only; the returned tasks complete on the main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreServiceBase
{
    /// <summary>Raised with (single type, new status) for every status an ask or the management view changed, after it was written.</summary>
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The status of one single type; a mask logs a warning and reads <see cref="ConsentStatus.Unknown"/>.</summary>
    ConsentStatus GetConsentStatus(ConsentType consentType);

    /// <summary>Writes <paramref name="consentStatus"/> for every single type in the mask, without saving and without the event.</summary>
    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Asks for the types of the mask through the configured views; applies and saves what changed.</summary>
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    /// <summary>Shows the consent-management view with every type's state; applies and saves what changed.</summary>
    Task<ConsentViewResult> OpenConsentManagementAsync();
}
