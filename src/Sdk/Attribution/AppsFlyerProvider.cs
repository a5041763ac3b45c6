/*
 * Asks the attribution SDK where the install came from and publishes the answer. Initialize
 * registers this object as receiver, sets up the purchase connector, starts the SDK and begins a
 * timeout. Success, failure and timeout all end by setting HasConversionData and raising
 * ReceivedConversionData, so whoever waits for attribution is released in each case. A successful
 * answer also stores the media source in PlayerPrefs, where the mediation segment reads it. Module
 * versions are sent separately, once the core is initialised.
 */
using System.Globalization;
using Halcyne;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Snackwick.Engine;
using Snackwick.Outside.Attribution;
using Snackwick.Outside.Mediation;

namespace Tolvane.HyperCasual;

/// <summary>
/// Install attribution: starts the attribution SDK (with its purchase connector when the store's billing
/// client exists), receives the install's conversion data and tells the rest of the SDK whether the install
/// is organic and from which media source ("KESTRO_ad_source"), waiting for the answer at most ten seconds
/// of real time. Lives on the child object "AppsFlyerProvider" of the facade. Main thread only: the
/// attribution SDK delivers its callbacks there.
/// </summary>
public sealed class AppsFlyerProvider : Behaviour, IAttributionProvider, IAttributionReceiver, IPurchaseValidationReceiver
{
    public const string AdSourceKey = "KESTRO_ad_source";
    public const float ConversionTimeoutSeconds = 10f;
    public const string BillingClientClass = "com.android.billingclient.api.BillingClientStateListener";

    private readonly List<string> alreadyBoughtPurchases = new();
    private bool hasGdprConsent;
    /// <summary>
    /// Null until a payload has been parsed; a failure or timeout does not touch it.
    /// </summary>
    private Dictionary<string, object?>? conversionData;
    private AttributionSdk sdk = null!;
    /// <summary>
    /// Tells OnDestroy whether Initialize got as far as subscribing to the core.
    /// </summary>
    private bool subscribedToCore;

    /// <summary>
    /// Can be raised more than once: a timeout at 10 seconds followed by an answer at 12 raises it
    /// twice, so listeners must cope with a repeat.
    /// </summary>
    public event Action? ReceivedConversionData;

    /// <summary>
    /// Means that the wait is over, not that data exists. After a timeout it is true while
    /// ConversionData may still be null.
    /// </summary>
    public bool HasConversionData { get; private set; }

    public IReadOnlyDictionary<string, object?>? ConversionData => conversionData;

    internal bool HasGdprConsent => hasGdprConsent;
    internal IReadOnlyList<string> AlreadyBoughtPurchases => alreadyBoughtPurchases;

    /// <summary>
    /// Replace it before Initialize, which already reads analytics and parameters through it.
    /// </summary>
    internal SdkLinks Links { get; set; } = SdkLinks.Default();

    public void SetConsent(bool hasConsent) => hasGdprConsent = hasConsent;

    public void ChangeConsent(bool hasConsent) => hasGdprConsent = hasConsent;

    public void Initialize(string appId, string devKey)
    {
        Debug.Log("START APPS FLYER INITIALIZE ");
        sdk = AttributionSdk.For(Snackwick.Engine.Engine.Current!);
        sdk.InitSdk(devKey, appId, this);
        // Set before StartSdk so the id is in place when the SDK starts. Without an analytics
        // service, or with an empty instance id, no customer id is set.
        if (Links.Analytics() is { AppInstanceId: { Length: > 0 } instanceId }) sdk.SetCustomerUserId(instanceId);
        StartPurchaseConnector();
        sdk.StartSdk();
        sdk.StartAdRevenue();
        // Started after the SDK, so the ten seconds do not include the set-up above.
        StartRoutine(ConversionTimeout());
        // If the core is already up, its success event may have passed, so the data is sent at
        // once; the subscription covers a core that finishes later.
        if (Core.IsInitialized) SendAdditionalData();
        Core.InitializationSucceeded += SendAdditionalData;
        subscribedToCore = true;
        Debug.Log("END APPS FLYER INITIALIZE ");
    }

    private void StartPurchaseConnector()
    {
        // Without the billing client only purchase tracking is skipped; Initialize carries on and
        // attribution still starts.
        if (!sdk.BillingClientPresent)
        {
            Debug.LogWarning("AppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.");
            return;
        }
        var connector = sdk.PurchaseConnector;
        connector.Init("GooglePlay");
        // Upper-casing makes the test ignore case: "true" and "True" select the sandbox, while "1"
        // or an empty value does not.
        connector.SetIsSandbox(Links.GetParameter("KESTRO_Test_Purchase").ToUpperInvariant() == "TRUE");
        connector.SetAutoLogPurchaseRevenue(AutoLogPurchaseRevenue.AutoRenewableSubscriptions | AutoLogPurchaseRevenue.InAppPurchases);
        // Names this object as listener, so results arrive in the two DidReceivePurchaseRevenue
        // methods below.
        connector.SetPurchaseRevenueValidationListeners(true, this);
        // The options above have to be set before Build, and observing starts only on the built
        // connector.
        connector.Build();
        connector.StartObservingTransactions();
    }

    private IEnumerator<Wait> ConversionTimeout()
    {
        yield return Wait.RealSeconds(ConversionTimeoutSeconds);
        // An answer that came in time, say after 4 seconds, has already set the flag, so nothing
        // happens here at 10.
        if (!HasConversionData) OnConversionDataFail("timeout");
    }

    protected override void OnDestroy()
    {
        // The event is static, so a handler left behind would keep this destroyed object alive and
        // still call it.
        if (subscribedToCore) Core.InitializationSucceeded -= SendAdditionalData;
    }

    /// <summary>
    /// Needs Initialize first, because the SDK field is null until then; the same holds for
    /// SetUninstallToken.
    /// </summary>
    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        sdk.AttributeAndOpenStore(appId, campaign, parameters);

    public void SetUninstallToken(string token) => sdk.UpdateServerUninstallToken(token);

    // ---- callbacks of the attribution SDK ----------------------------------------------------------

    public void OnConversionDataSuccess(string conversionDataJson)
    {
        try
        {
            // The field changes only when parsing succeeds, so a malformed payload leaves the
            // earlier data in place.
            conversionData = Parse(conversionDataJson);
            var analytics = Links.Analytics();
            // With no af_status, neither the ad_network property nor the stored source changes.
            if (conversionData.TryGetValue("af_status", out var status) && status is not null)
            {
                // The comparison is case-sensitive. "Non-organic" with media_source "some_net"
                // stores "some_net"; other statuses, and "Non-organic" without a source, go to the
                // organic branch.
                if (Equals(status, "Non-organic") && conversionData.TryGetValue("media_source", out var source) && source is not null)
                {
                    string mediaSource = Convert.ToString(source, CultureInfo.InvariantCulture) ?? "";
                    analytics?.SetUserPropertyString("ad_network", mediaSource);
                    // Outlives the session, so a provider initialised on a later launch can put
                    // the source in its segment before a new answer arrives.
                    PlayerPrefs.SetString(AdSourceKey, mediaSource);
                }
                else
                {
                    analytics?.SetUserPropertyString("ad_network", "organic");
                    PlayerPrefs.SetString(AdSourceKey, "organic");
                }
            }
            // Independent of the status: an organic install that carries a campaign reports it as
            // well.
            if (conversionData.TryGetValue("campaign", out var campaign) && campaign is not null && analytics is not null)
                analytics.SetUserPropertyString("campaign", Convert.ToString(campaign, CultureInfo.InvariantCulture) ?? "");
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException)
        {
            Debug.LogWarning("AppsFlyerProvider :: onConversionDataSuccess :: " + e.Message);
        }
        // Stands after the catch, so a payload that cannot be parsed still releases those waiting
        // for attribution.
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    public void OnConversionDataFail(string error)
    {
        _ = error;
        // Only the analytics property becomes "unknown"; a source stored in PlayerPrefs by an
        // earlier answer is kept.
        Links.Analytics()?.SetUserPropertyString("ad_network", "unknown");
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    public void OnAppOpenAttribution(string attributionDataJson) => Log.Info(Format("AppsFlyerProvider :: onAppOpenAttribution :: {0}", attributionDataJson));

    public void OnAppOpenAttributionFailure(string error) => Log.Info(Format("AppsFlyerProvider :: onAppOpenAttributionFailure :: {0}", error));

    public void OnInviteLinkGenerated(string link) => Log.Info(Format("AppsFlyerProvider :: onInviteLinkGenerated :: {0}", link));

    public void OnInviteLinkGeneratedFailure(string error) => Log.Info(Format("AppsFlyerProvider :: onInviteLinkGeneratedFailure :: {0}", error));

    public void OnOpenStoreLinkGenerated(string link) => Log.Info(Format("AppsFlyerProvider :: onOpenStoreLinkGenerated :: {0}", link));

    public void DidReceivePurchaseRevenueError(string error) => Log.Info(Format("AppsFlyer Purchase Connector :: didReceivePurchaseRevenueError :: {0}", error));

    public void DidReceivePurchaseRevenueValidationInfo(string validationInfoJson)
    {
        Log.Info(Format("AppsFlyer Purchase Connector :: didReceivePurchaseRevenueValidationInfo :: {0}", validationInfoJson));
        // Runs for each validation message without looking at its content; with no reporter the
        // call is skipped.
        Links.ConversionReporter()?.OnInAppPurchase();
    }

    // ---- additional data ----------------------------------------------------------------------------

    /// <summary>The SDK's and its modules' versions, as the attribution SDK's additional data.</summary>
    internal Dictionary<string, string> AdditionalData()
    {
        static string Version(string module) => HCCoreModules.VersionOf(module);
        // Picks the suffix of the "kestro" entry: "IS" when the chosen advert provider is exactly
        // this type, "AL" in all other cases, including when none is set.
        bool mediated = KestroState.For(Snackwick.Engine.Engine.Current!).AdsProviderType == typeof(IronSourceProvider);
        return new Dictionary<string, string>
        {
            ["kestro"] = KestroVersion.Version + " " + (mediated ? "IS" : "AL"),
            ["iap"] = Version(HCCoreModules.Store) + "," + Version(HCCoreModules.Store) + "," + Version(HCCoreModules.StoreGooglePlay),
            ["cp"] = Version(HCCoreModules.CrossPromo) + "," + Version(HCCoreModules.CrossPromoZelvo),
            ["ads"] = Version(HCCoreModules.Advertisements),
            ["med"] = MediationSdk.PluginVersion,
        };
    }

    private void SendAdditionalData()
    {
        // Runs inside Initialize or the core's success event, so the listed failures are logged
        // here instead of breaking either of them.
        try
        {
            sdk.SetAdditionalData(AdditionalData());
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or IOException)
        {
            Log.Error("AppsFlyerProvider :: SendAdditionalData Problem with ");
            Log.Error(Format("Error while sending AppsFlyer Additional Metadata.\n{0}\n{1}", e.Message, e.StackTrace ?? ""));
        }
    }

    private static Dictionary<string, object?> Parse(string json)
    {
        var token = JToken.Parse(json);
        // JToken.Parse also accepts arrays and bare values. Throwing JsonException sends these
        // down the same logged path as broken JSON.
        if (token is not JObject o) throw new JsonException("conversion data is not an object");
        // The cast on the null branch gives the switch the type object, so values keep their own
        // types: {"a":1,"b":1.5,"c":{"d":2}} yields the long 1, the double 1.5 and the text
        // {"d":2}.
        return o.Properties().ToDictionary(p => p.Name, p => p.Value.Type switch
        {
            JTokenType.String => p.Value.Value<string>(),
            JTokenType.Integer => p.Value.Value<long>(),
            JTokenType.Float => p.Value.Value<double>(),
            JTokenType.Boolean => p.Value.Value<bool>(),
            JTokenType.Null => (object?)null,
            _ => p.Value.ToString(Formatting.None),
        }, StringComparer.Ordinal);
    }

    /// <summary>
    /// Payloads go in as arguments, not as part of the format, because the braces in JSON would be
    /// read as placeholders and throw.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
