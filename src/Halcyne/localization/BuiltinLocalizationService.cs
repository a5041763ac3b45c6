/*
 * Answers text lookups from one fixed table in memory, so GetString needs no earlier Initialize
 * call and depends on no language setting.
 */
namespace Halcyne.Localization;

/// <summary>Texts from the built-in English string table; an unknown key answers itself.</summary>
public class BuiltinLocalizationService : CoreService, ILocalizationService, ICoreService
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "PP_popup_title" is not found. The indexer
    /// form lets a repeated key overwrite the earlier text instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["pp_popup_title"] = "Important Notice",
        ["pp_popup_contents_both"] = "Snackwick keeps a little data to run the game and its adverts. Please read the Privacy Policy and the Terms of Service: by tapping \"Accept & Continue\" you confirm that you have read and accept both.",
        ["pp_popup_contents_pp"] = "Please read our Privacy Policy. By tapping \"Accept & Continue\" you confirm that you have read and accept it.",
        ["pp_privacy_policy_button_label"] = "Privacy Policy",
        ["pp_tos_button_label"] = "Terms of Service",
        ["pp_ack_button_label"] = "Accept & Continue",
        ["pp_cancel_label"] = "You need to accept the privacy policy first.",
        ["privacy_choices_title"] = "Privacy choices",
        ["privacy_choices_personalised_ads"] = "Personalised ads",
    };

    protected override void Initialize() { }

    protected override void Deinitialize() { }

    /// <summary>
    /// A missing key stays visible on screen: "shop_title" comes back as "shop_title". A null key
    /// gives an empty string, so the result is not null.
    /// </summary>
    public string GetString(string key) => key != null && English.TryGetValue(key, out var text) ? text : key ?? string.Empty;
}
