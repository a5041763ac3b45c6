using Snackwick.Engine;

namespace Halcyne.Privacy;

/// <summary>Statuses as integers in the engine's preference store, which persists them by itself.</summary>
public class PreferenceStoreConsentStatusData : IConsentStatusData
{
    public Task WaitForInitialization() => Task.CompletedTask;

    public ConsentStatus GetConsentStatus(ConsentType consentType) =>
        (ConsentStatus)PlayerPrefs.GetInt(ConsentStatusDataUtility.GetKey(consentType), 0);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) =>
        PlayerPrefs.SetInt(ConsentStatusDataUtility.GetKey(consentType), (int)consentStatus);

    public Task<bool> SaveConsentStatuses() => Task.FromResult(true);
}
