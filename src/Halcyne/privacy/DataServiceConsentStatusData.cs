/*
 * Keeps each status as a property, named by ConsentStatusDataUtility.GetKey, in one data-service
 * container whose key is looked up afresh on access. Reads and writes pass through IsValid first,
 * which logs and turns them into Unknown or a no-op when the service or the container key is
 * missing. Callers await WaitForInitialization before reading and call SaveConsentStatuses after
 * writing, since SetConsentStatus itself requests no save.
 */
namespace Halcyne.Privacy;

/// <summary>
/// Statuses as <see cref="ConsentStatus"/> properties of the data service's default local container.
/// Needs the data service; without it, construction reports the usage error and every read is Unknown.
/// </summary>
public class DataServiceConsentStatusData : IConsentStatusData
{
    private readonly IDataService? dataService;

    public DataServiceConsentStatusData()
    {
        dataService = Core.GetService<IDataService>();
        if (dataService == null)
            Exceptions.Throw(new InvalidOperationException(
                "DataServiceConsentStatusData requires Data module that is not installed. Either install Data module or change '$consentStatusDataTypeName' in '$ConsentConfigNode'."));
    }

    private string ContainerKey => dataService?.DefaultLocalContainerKey ?? string.Empty;

    public Task WaitForInitialization()
    {
        var data = dataService;
        // The key is held for the whole wait, so the handler compares against the container
        // checked here even if the default key changes later.
        string key = ContainerKey;
        if (data == null || data.IsContainerInitialized(key)) return Task.CompletedTask;
        var done = new TaskCompletionSource();
        void OnInitialized(string container)
        {
            // Another container's success leaves the handler subscribed and the task pending.
            if (container != key) return;
            data.ContainerInitializationSucceeded -= OnInitialized;
            done.TrySetResult();
        }
        data.ContainerInitializationSucceeded += OnInitialized;
        return done.Task;
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (!IsValid()) return ConsentStatus.Unknown;
        // PrivacyPolicy, for example, is read from "consent_status_PrivacyPolicy", the same key
        // SetConsentStatus writes.
        return dataService!.GetProperty(ContainerKey, ConsentStatusDataUtility.GetKey(consentType), ConsentStatus.Unknown);
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (!IsValid()) return;
        dataService!.SetProperty(ContainerKey, ConsentStatusDataUtility.GetKey(consentType), consentStatus);
    }

    public Task<bool> SaveConsentStatuses()
    {
        if (dataService == null) return Task.FromResult(false);
        // Turns the service's callback into a task whose result is the callback's flag;
        // TrySetResult lets a repeated callback pass without throwing.
        var saved = new TaskCompletionSource<bool>();
        dataService.SaveContainer(ContainerKey, ok => saved.TrySetResult(ok));
        return saved.Task;
    }

    private bool IsValid()
    {
        if (dataService == null)
        {
            Log.ErrorFormat("{0} not found. Make sure Data module is installed when using '{1}'.", "IDataService", nameof(DataServiceConsentStatusData));
            return false;
        }
        if (string.IsNullOrEmpty(ContainerKey))
        {
            Log.ErrorFormat("{0} requires '{1}' to be set. Setting/Getting status of consents will not work.", nameof(DataServiceConsentStatusData), "DefaultLocalContainerKey");
            return false;
        }
        return true;
    }
}
