using Halcyne.Metadata;

namespace Halcyne.Privacy;

#pragma warning disable CA1051, CA1002, CA2227, CA1056 // configuration records: the fields are their data, addresses are texts

/// <summary>The privacy dialog's texts (localisation keys and literal fallbacks), pausing, and the desktop stand-in's headless answer.</summary>
public class PrivacyPolicyViewConfigNode : ConfigNode
{
    public const string NodeKey = "core.default_pp_screen";
    public const string DefaultNodeFileName = "Privacy Policy View Config Node";

    public string? termsOfServiceUrl;
    public string? privacyPolicyUrl;
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = [];
    public int companyIndex;
    public bool pauseGameWhenDisplayingPopup = true;
    public bool useLocalizationModule = true;
    public string popupTitleKey = "pp_popup_title";
    public string popupContentKey = "pp_popup_contents_both";
    public string privacyPolicyButtonLabelKey = "pp_privacy_policy_button_label";
    public string termsOfServiceButtonLabelKey = "pp_tos_button_label";
    public string acknowledgeButtonLabelKey = "pp_ack_button_label";
    public string cancelMessageKey = "pp_cancel_label";
    public string popupTitleText = "Important Notice";
    public string popupContentText = "I confirm I have read and accept the Privacy Policy and Terms of Service.";
    public string privacyPolicyButtonLabelText = "Privacy Policy";
    public string termsOfServiceButtonLabelText = "Terms of Service";
    public string acknowledgeButtonLabelText = "Accept & Continue";
    public string cancelMessageText = "You need to accept the privacy policy first.";

    /// <summary>In a run without a window, the desktop dialog accepts by itself after this many seconds of real time; below 0 never.</summary>
    public float headlessAcceptDelaySeconds = 1f;

    public override string Key => NodeKey;
}
#pragma warning restore CA1051, CA1002, CA2227, CA1056
