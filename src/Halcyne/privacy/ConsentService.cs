using Halcyne.Utility;

namespace Halcyne.Privacy;

/// <summary>
/// Records the user's privacy decisions, asks for missing ones through the configured views, stores
/// them and announces changes. Initialised after the metadata, data and localisation services; at
/// initialisation it starts asking for every automatically asked type whose status is still unknown.
/// Main thread only: the views complete on the main thread, so every continuation runs there.
/// </summary>
[InitializeAfterServices("Halcyne.Metadata.IApplicationMetadataService", "Halcyne.IDataService", "Halcyne.ILocalizationService", "Halcyne.AdvertisingId.IAdvertisingIdService")]
public partial class ConsentService : CoreService, IConsentService, ICoreService
{
    /// <summary>The order views are shown in; the advertising identifier comes last although its value is 8.</summary>
    public static readonly IReadOnlyList<ConsentType> ConsentPriority =
        [ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld, ConsentType.AdvertisingIdentifier];

    private readonly IReadOnlyList<ConsentType> consentTypeValues = ConsentTypeNames.SingleTypes;
    private ConsentConfigNode? configNode;
    private ConsentStatusController? consentStatusController;
    private List<ConsentViewInfo>? consentViewsInfo = [];
    private ConsentType supportedConsentTypes;
    private ConsentViewInfo? consentConfigurationView;

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The types some configured view can ask for.</summary>
    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    /// <summary>The last automatic ask started at initialisation (completed when there was nothing to ask).</summary>
    public Task AutomaticAsk { get; private set; } = Task.CompletedTask;

    /// <summary>A view type and every type configured for it.</summary>
    public sealed class ConsentViewInfo(Type viewType)
    {
        public Type ViewType { get; } = viewType;
        public ConsentType ConsentTypes { get; set; }
    }

    protected override void Initialize()
    {
        if (Core.Config == null || !Core.Config.ContainsPropertyTreeKey(ConsentConfigNode.NodeKey))
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", nameof(ConsentConfigNode), nameof(ConsentService));
            return;
        }
        configNode = Core.Config.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.NodeKey);
        consentStatusController = new ConsentStatusController(configNode.consentStatusDataTypeName);
        consentStatusController.ConsentStatusChanged += OnControllerConsentStatusChanged;
        BuildViewInfos();
        using var scope = MainThreadScope.Enter();
        AutomaticAsk = AskForConsentAutomatically();
    }

    protected override void Deinitialize()
    {
        consentViewsInfo = null;
        supportedConsentTypes = ConsentType.None;
        if (consentStatusController != null)
        {
            consentStatusController.ConsentStatusChanged -= OnControllerConsentStatusChanged;
            consentStatusController.Release();
        }
    }

    private void OnControllerConsentStatusChanged(ConsentType type, ConsentStatus status) => ConsentStatusChanged?.Invoke(type, status);

    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        if (ConsentTypeNames.IsSingle(consentType)) return consentStatusController?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;
        Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.", nameof(ConsentService), nameof(GetConsentStatus), "consentType");
        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        foreach (var single in consentTypeValues)
            if ((consentType & single) != 0) consentStatusController?.SetConsentStatus(single, consentStatus);
    }

    /// <summary>Every single type's status.</summary>
    public IReadOnlyDictionary<ConsentType, ConsentStatus> GetConsentStatuses()
    {
        var result = new Dictionary<ConsentType, ConsentStatus>();
        foreach (var single in consentTypeValues) result[single] = ReadStatus(single);
        return result;
    }

    /// <summary>The states of the single types in the mask, in declaration order.</summary>
    public IReadOnlyList<ConsentState> GetConsentStatuses(ConsentType consentTypeMask)
    {
        var result = new List<ConsentState>();
        foreach (var single in consentTypeValues)
            if ((consentTypeMask & single) != 0) result.Add(new ConsentState(single, ReadStatus(single)));
        return result;
    }

    private ConsentStatus ReadStatus(ConsentType single) => consentStatusController?.GetConsentStatus(single) ?? ConsentStatus.Unknown;

    private void BuildViewInfos()
    {
        var byName = new Dictionary<string, ConsentViewInfo>(StringComparer.Ordinal);
        supportedConsentTypes = ConsentType.None;
        foreach (var entry in configNode!.consentTypeViewConfigurations ?? [])
        {
            var info = Lookup(byName, entry.consentViewTypeName);
            if (info == null) continue;
            info.ConsentTypes |= entry.consentType;
            supportedConsentTypes |= entry.consentType;
        }
        consentViewsInfo = byName.Values.OrderBy(i => PriorityIndex(i.ConsentTypes)).ToList();
        consentConfigurationView = string.IsNullOrEmpty(configNode.consentManagementViewTypeName) ? null : Lookup(byName, configNode.consentManagementViewTypeName);
    }

    private static ConsentViewInfo? Lookup(Dictionary<string, ConsentViewInfo> byName, string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        if (byName.TryGetValue(typeName, out var known)) return known;
        var type = TypeLookup.FindType(typeName);
        if (type == null)
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", nameof(ConsentService), typeName, nameof(ConsentConfigNode));
            return null;
        }
        var info = new ConsentViewInfo(type);
        byName[typeName] = info;
        return info;
    }

    /// <summary>The position in <see cref="ConsentPriority"/> of the first type the mask holds; int.MaxValue for none.</summary>
    public static int PriorityIndex(ConsentType mask)
    {
        for (int i = 0; i < ConsentPriority.Count; i++)
            if ((mask & ConsentPriority[i]) != 0) return i;
        return int.MaxValue;
    }
}
