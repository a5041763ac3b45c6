namespace Halcyne.Privacy;

/// <summary>Where consent statuses are kept. A missing entry reads as <see cref="ConsentStatus.Unknown"/>.</summary>
public interface IConsentStatusData
{
    Task WaitForInitialization();
    ConsentStatus GetConsentStatus(ConsentType consentType);
    void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus);

    /// <summary>Persists the statuses; completes with whether they were saved.</summary>
    Task<bool> SaveConsentStatuses();
}
