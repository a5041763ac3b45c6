using Snackwick.Engine;

namespace Halcyne.Metadata;

/// <summary>Answers the store identifier and the policy addresses for the device's language.</summary>
public class ApplicationMetadataService : CoreService, IApplicationMetadataService, ICoreService
{
    /// <summary>Appended to an address for its mobile layout (also when the address has a query already).</summary>
    public const string MobileViewSuffix = "?layout=mobile";

    private ApplicationMetadataConfigNode configNode = new();

    public string StoreApplicationIdentifier { get; private set; } = string.Empty;

    protected override void Initialize()
    {
        StoreApplicationIdentifier = Snackwick.Engine.Engine.Current != null ? Application.identifier : string.Empty;
        configNode = Core.Config?.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.NodeKey) ?? new ApplicationMetadataConfigNode();
    }

    protected override void Deinitialize() { }

    public string GetPrivacyPolicyUrl() => GetPrivacyPolicyUrl(false);

    public string GetPrivacyPolicyUrl(bool shouldGetMobileView) => Choose(configNode.privacyPolicyUrl, static l => l.privacyPolicyUrl, shouldGetMobileView);

    public string GetTermsOfServiceUrl() => GetTermsOfServiceUrl(false);

    public string GetTermsOfServiceUrl(bool shouldGetMobileView) => Choose(configNode.termsOfServiceUrl, static l => l.termsOfServiceUrl, shouldGetMobileView);

    private string Choose(string fallback, Func<LocalizedPrivacyPolicyUrls, string> pick, bool mobile)
    {
        string address = fallback ?? string.Empty;
        if (configNode.localizedUrls is { Count: > 0 } localized)
        {
            string language = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();
            var match = localized.Find(l => string.Equals(l.isoLanguageCode, language, StringComparison.OrdinalIgnoreCase));
            if (match != null) address = pick(match) ?? string.Empty;
        }
        return mobile ? address + MobileViewSuffix : address;
    }

    /// <summary>The ad attribution report address with the publisher prefix left for the caller to resolve.</summary>
    public string AdvertisingAttributionReportEndpoint => configNode.advertisingAttributionReportEndpoint;
}
