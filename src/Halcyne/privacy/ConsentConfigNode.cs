namespace Halcyne.Privacy;

#pragma warning disable CA1051, CA1002, CA2227 // configuration records: the fields are their data

/// <summary>Which views ask for which consent types, which view manages them, and where statuses are stored.</summary>
public class ConsentConfigNode : ConfigNode
{
    public const string NodeKey = "consent";
    public const string DefaultNodeFileName = "Consent Config Node";

    /// <summary>The views by type; null when the configuration has no list (then every unknown type is asked for automatically).</summary>
    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;

    public string consentManagementViewTypeName = string.Empty;
    public string consentStatusDataTypeName = string.Empty;

    // Configurations written before the list got its present name.
    [SerializeAs("consentViewDefinitions")]
    private List<ConsentTypeViewConfiguration>? formerConsentViewDefinitions = null;

    public override string Key => NodeKey;

    public override void OnDeserialization()
    {
        if (consentTypeViewConfigurations == null && formerConsentViewDefinitions != null)
            consentTypeViewConfigurations = formerConsentViewDefinitions;
    }
}

/// <summary>One entry of the consent configuration: a type, the view that asks for it, and whether it is asked for at start.</summary>
public class ConsentTypeViewConfiguration
{
    public ConsentType consentType;
    public string consentViewTypeName = string.Empty;
    public bool askForConsentAutomatically;
}
#pragma warning restore CA1051, CA1002, CA2227
