/*
 * Stands in for the consent and remote configuration services with state the test drives directly.
 * Both classes derive from CoreService so that the service core can register them, and their
 * lifecycle hooks do nothing. Where a method both changes state and raises an event, the state is
 * changed first, so a handler that reads the service sees the new values.
 */
using Halcyne;
using Halcyne.Firebase;
using Halcyne.Privacy;

namespace Kestro.Tests.Support;

/// <summary>A consent service whose statuses the test sets; each change is announced as the real one does.</summary>
public sealed class FakeConsentService : CoreService, IConsentService, ICoreService
{
    private readonly Dictionary<ConsentType, ConsentStatus> statuses = new();

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public List<ConsentType> Asked { get; } = new();

    /// <summary>When set, asking throws (a popup that breaks).</summary>
    public bool ThrowOnAsk { get; set; }

    /// <summary>
    /// A type that was never set gives the default value of ConsentStatus.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType) => statuses.GetValueOrDefault(consentType);

    /// <summary>
    /// Stores the status silently; use Change when listeners must hear of it.
    /// </summary>
    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus) => statuses[consentType] = consentStatus;

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        // Recorded before the throw, so an ask that breaks still shows in Asked. The exception
        // leaves the call itself, not a faulted task.
        Asked.Add(consentType);
        if (ThrowOnAsk) throw new InvalidOperationException("popup broke");
        return Task.FromResult(new ConsentViewResult(new List<ConsentState>()));
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult(new List<ConsentState>()));

    /// <summary>Changes a status and raises the change event.</summary>
    public void Change(ConsentType type, ConsentStatus status)
    {
        statuses[type] = status;
        ConsentStatusChanged?.Invoke(type, status);
    }

    protected override void Initialize() { }
    protected override void Deinitialize() { }
}

/// <summary>A remote configuration whose loads the test performs.</summary>
public sealed class FakeRemoteConfigService : CoreService, IFirebaseRemoteConfigService, ICoreService
{
    private readonly Dictionary<string, string> map = new(StringComparer.Ordinal);

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }
    /// <summary>
    /// Follows the content, not the event: Load() with no values raises success yet leaves this
    /// false.
    /// </summary>
    public bool IsRemoteConfigLoaded => map.Count > 0;
    /// <summary>
    /// The live map, so a later Load changes what earlier readers hold.
    /// </summary>
    public IReadOnlyDictionary<string, string> RemoteConfig => map;
    public int Fetches { get; private set; }

    /// <summary>
    /// Only counts the request; the test completes it with Load or Fail.
    /// </summary>
    public void FetchRemoteConfig() => Fetches++;

    public void MarkInitialized()
    {
        IsRemoteConfigInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    public void Load(params (string Key, string Value)[] values)
    {
        // Each load replaces the previous values, and for a repeated key the last value wins.
        map.Clear();
        foreach (var (k, v) in values) map[k] = v;
        RemoteConfigLoadingSucceeded?.Invoke(map);
    }

    /// <summary>
    /// Leaves the map alone, so values from an earlier load stay readable.
    /// </summary>
    public void Fail() => RemoteConfigLoadingFailed?.Invoke();

    protected override void Initialize() { }
    protected override void Deinitialize() { }
}

