namespace Halcyne.Privacy;

/// <summary>The storage key of a consent type: "consent_status_" and the type's name.</summary>
public static class ConsentStatusDataUtility
{
    public const string KeyPrefix = "consent_status_";

    public static string GetKey(ConsentType consentType) => KeyPrefix + ConsentTypeNames.Format(consentType);
}
