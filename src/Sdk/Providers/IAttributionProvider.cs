namespace Tolvane.HyperCasual;

/// <summary>
/// The install attribution provider as the facade uses it: created as the child object "AppsFlyerProvider"
/// once the user has decided on analytics consent, given its consent flag, then initialised with the local
/// configuration's keys. Ad initialisation may wait for its conversion data. Main thread only.
/// </summary>
public interface IAttributionProvider
{
    /// <summary>Conversion data arrived, failed or timed out; raised again when a late success follows a timeout.</summary>
    event Action? ReceivedConversionData;

    /// <summary>Conversion data arrived, failed or timed out.</summary>
    bool HasConversionData { get; }

    /// <summary>The parsed conversion data, or null when none arrived (or it could not be read).</summary>
    IReadOnlyDictionary<string, object?>? ConversionData { get; }

    /// <summary>Starts attribution; only <paramref name="devKey"/> is used on this platform.</summary>
    void Initialize(string appId, string devKey);

    /// <summary>Stores the GDPR consent flag (analytics consent granted).</summary>
    void SetConsent(bool hasGdprConsent);

    /// <summary>Overwrites the GDPR consent flag later in the run.</summary>
    void ChangeConsent(bool hasGdprConsent);

    /// <summary>Attributes a cross-promotion click and opens the store page of <paramref name="appId"/>.</summary>
    void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters);

    /// <summary>Passes the push token used for uninstall measurement.</summary>
    void SetUninstallToken(string token);
}
