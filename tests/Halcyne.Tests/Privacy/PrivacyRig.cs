using Halcyne.AdvertisingId;
using Halcyne.Data;
using Halcyne.Localization;
using Halcyne.Metadata;
using Halcyne.Privacy;
using Snackwick.Engine;

namespace Halcyne.Tests.Privacy;

/// <summary>What the scripted views and the scripted identifier service saw and will answer; one per test thread.</summary>
public static class Script
{
    [ThreadStatic] private static List<(string View, IReadOnlyList<ConsentState> States)>? shown;
    [ThreadStatic] private static Func<string, IReadOnlyList<ConsentState>, Task<ConsentViewResult>>? answer;
    [ThreadStatic] private static ConsentStatus? identifierAnswer;

    public static List<(string View, IReadOnlyList<ConsentState> States)> Shown => shown ??= [];

    /// <summary>How views answer; null grants every state they were given.</summary>
    public static Func<string, IReadOnlyList<ConsentState>, Task<ConsentViewResult>>? Answer { get => answer; set => answer = value; }

    /// <summary>What the scripted identifier service answers at once; null holds the answer until <see cref="ScriptedAdvertisingIdService.Answer"/>.</summary>
    public static ConsentStatus? IdentifierAnswer { get => identifierAnswer; set => identifierAnswer = value; }

    public static void Reset()
    {
        Shown.Clear();
        Answer = null;
        IdentifierAnswer = ConsentStatus.Granted;
    }

    internal static Task<ConsentViewResult> Show(string view, IReadOnlyList<ConsentState> states)
    {
        Shown.Add((view, states));
        return Answer?.Invoke(view, states)
            ?? Task.FromResult(new ConsentViewResult(states.Select(s => new ConsentState(s.ConsentType, ConsentStatus.Granted)).ToList()));
    }
}

public class ScriptedPolicyView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;
    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) => Script.Show(nameof(ScriptedPolicyView), consentsStates);
}

public class ScriptedAnalyticsView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.Analytics;
    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) => Script.Show(nameof(ScriptedAnalyticsView), consentsStates);
}

/// <summary>An identifier service whose platform answers when the script says.</summary>
public class ScriptedAdvertisingIdService : AdvertisingIdService, ICoreService
{
    public int FetchCount { get; private set; }

    protected override void FetchAdvertisingIdInfo()
    {
        FetchCount++;
        if (Script.IdentifierAnswer is { } status) Answer(status);
    }

    public void Answer(ConsentStatus status, string id = "0f8fad5b-d9cb-469f-a165-70867728950e") =>
        OnAdvertisingIdInfoReceived(new AdvertisingIdInfo(true, id, status, ""));
}

/// <summary>Initialised before the consent service (no dependencies, registered first), so it hears the automatic ask's changes.</summary>
public class ConsentProbeService : CoreService, ICoreService
{
    [ThreadStatic] private static List<(ConsentType, ConsentStatus)>? changes;

    public static List<(ConsentType Type, ConsentStatus Status)> Changes => changes ??= [];

    protected override void Initialize()
    {
        Changes.Clear();
        if (Halcyne.Core.GetService<IConsentService>() is { } consent) consent.ConsentStatusChanged += (t, s) => Changes.Add((t, s));
    }

    protected override void Deinitialize() { }
}

/// <summary>
/// A service core over a temporary folder with the privacy services (scripted identifier by default),
/// the "consent" node replaced as a test needs it.
/// </summary>
public sealed class PrivacyRig : IDisposable
{
    public const string ScriptedConsent = """
        {"consentTypeViewConfigurations":[
          {"consentType":"PrivacyPolicy","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedPolicyView","askForConsentAutomatically":true},
          {"consentType":"Analytics","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedPolicyView","askForConsentAutomatically":true},
          {"consentType":"Profiling","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedPolicyView","askForConsentAutomatically":true},
          {"consentType":"Over16YearsOld","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedPolicyView","askForConsentAutomatically":true},
          {"consentType":"AdvertisingIdentifier","consentViewTypeName":"Halcyne.Privacy.AdvertisingIdentifierConsentView","askForConsentAutomatically":true}],
         "consentManagementViewTypeName":"Halcyne.Privacy.ConsentManagementView",
         "consentStatusDataTypeName":"Halcyne.Privacy.DataServiceConsentStatusData"}
        """;

    private readonly EngineHost host;

    public PrivacyRig(string? consentNode = ScriptedConsent, Type? identifierService = null, string? persistentRoot = null, bool start = true, Action? beforeStart = null)
    {
        host = persistentRoot == null ? new EngineHost() : new EngineHost(persistentRoot, keepFolder: true);
        host.LogEverything();
        Script.Reset();
        var registry = new ServiceRegistry();
        registry.Register<RoutineHostService>();
        registry.Register<ConsentProbeService>();
        registry.Register<LocalDataService>();
        registry.Register<BuiltinLocalizationService>();
        registry.Register(identifierService ?? typeof(ScriptedAdvertisingIdService));
        registry.Register<ConsentService>();
        registry.Register<ApplicationMetadataService>();
        Halcyne.Core.UseRegistry(registry);
        ConfigTools.LoadConfig();
        if (consentNode != null) ReplaceNode("consent", consentNode);
        else ConfigTools.ApplyPatch("""{"consent":null}""", permanent: false);
        beforeStart?.Invoke();
        if (start) Start();
    }

    public EngineHost Host => host;
    public Engine Engine => host.Engine;
    public ConsentService Consent => Halcyne.Core.GetService<ConsentService>()!;
    public LocalDataService Data => Halcyne.Core.GetService<LocalDataService>()!;
    public ScriptedAdvertisingIdService? Identifier => Halcyne.Core.GetService<ScriptedAdvertisingIdService>();

    /// <summary>Every (type, status) the consent service announced, in order.</summary>
    public List<(ConsentType Type, ConsentStatus Status)> Changes => ConsentProbeService.Changes;

    public void Start()
    {
        bool? result = null;
        Halcyne.Core.Initialize(r => result = r);
        Assert.True(result);
    }

    /// <summary>Replaces a node of the running configuration as a whole (a patch only merges into it).</summary>
    public static void ReplaceNode(string key, string json)
    {
        ConfigTools.ApplyPatch("{\"" + key + "\":null}", permanent: false);
        ConfigTools.ApplyPatch("{\"" + key + "\":" + json + "}", permanent: false);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (continuations run in the frame's main-thread phase).</summary>
    public void StepUntil(Func<bool> condition, int frames = 30)
    {
        for (int i = 0; i < frames && !condition(); i++) Engine.Step(1f / 60f);
        Assert.True(condition());
    }

    public IEnumerable<string> Lines(LogType type) => host.Lines(type);

    /// <summary>The result of a task that must have completed already (the stepped clock never waits).</summary>
    public static T Completed<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.Result;
    }

    public void Dispose() => host.Dispose();
}
