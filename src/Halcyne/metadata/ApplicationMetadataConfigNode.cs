namespace Halcyne.Metadata;

#pragma warning disable CA1051, CA1002, CA2227, CA1056 // configuration records: the fields are their data, addresses are texts

/// <summary>The store identifier, the policy addresses (default and by language) and the attribution report address.</summary>
public class ApplicationMetadataConfigNode : ConfigNode
{
    public const string NodeKey = "core_applicationMetadata";
    public const string DefaultNodeFileName = "Application Metadata Config Node";

    /// <summary>The publisher's ad attribution report address of this build.</summary>
    public const string DefaultAdvertisingAttributionReportEndpoint = "${publisher}/api/attribution";

    /// <summary>The address earlier builds shipped, replaced on load.</summary>
    public const string FormerAdvertisingAttributionReportEndpoint = "https://reports.tolvane.example/attribution";

    public int companyIndex;
    public string termsOfServiceUrl = string.Empty;
    public string privacyPolicyUrl = string.Empty;
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = [];
    public string advertisingAttributionReportEndpoint = DefaultAdvertisingAttributionReportEndpoint;
    public string appStoreId = string.Empty;

    public override string Key => NodeKey;

    public override void OnDeserialization() => Upgrade();

    /// <summary>Replaces the former default report address by the current one; true when the node changed.</summary>
    public bool Upgrade()
    {
        if (advertisingAttributionReportEndpoint != FormerAdvertisingAttributionReportEndpoint) return false;
        advertisingAttributionReportEndpoint = DefaultAdvertisingAttributionReportEndpoint;
        return true;
    }
}

/// <summary>The policy addresses for one language.</summary>
public class LocalizedPrivacyPolicyUrls
{
    /// <summary>Two-letter language code, compared ignoring case.</summary>
    public string isoLanguageCode = string.Empty;
    public string privacyPolicyUrl = string.Empty;
    public string termsOfServiceUrl = string.Empty;
}
#pragma warning restore CA1051, CA1002, CA2227, CA1056
