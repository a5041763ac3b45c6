namespace Halcyne.Metadata;

/// <summary>The installed application's store identifier and its policy addresses for the device's language.</summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreServiceBase
{
    string StoreApplicationIdentifier { get; }
    string GetPrivacyPolicyUrl();
    string GetPrivacyPolicyUrl(bool shouldGetMobileView);
    string GetTermsOfServiceUrl();
    string GetTermsOfServiceUrl(bool shouldGetMobileView);
}
