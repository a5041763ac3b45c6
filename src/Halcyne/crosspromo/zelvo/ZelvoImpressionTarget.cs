/*
 * Sends an event to the cross-promotion server when an ad is displayed, within the limits of the
 * user's consent. Initialize reads the app identifier, fetches the advertising identifier if
 * consent is granted or no consent service exists, and follows later consent changes until
 * Deinitialize. ExecuteImpression checks consent again for each display, builds the payload and
 * hands it to SendEventAsync, which posts it and logs a failed request instead of passing it on.
 */
using System.Globalization;
using Halcyne.Privacy;

namespace Halcyne.CrossPromo.Zelvo;

/// <summary>
/// Reports displays of ads without their own impression address to the server's "api/event" as "display"
/// events. Declines everything while analytics consent is denied; sends the all-zero identifier unless the
/// advertising-identifier consent is granted. The event call never fails and is not retried.
/// </summary>
public sealed class ZelvoImpressionTarget : IImpressionTarget
{
    public const string DefaultIdfa = ZelvoHttp.AllZeroIdfa;

    private readonly HttpClient httpClient = new();
    private IConsentService? consentService;

    public int Priority { get; set; } = -10;

    public string idfa { get; private set; } = DefaultIdfa;
    public string? idfv { get; private set; }
    public string appId { get; private set; } = "";

    /// <summary>Events sent and how many of them the server accepted (run report).</summary>
    public int EventsSent { get; private set; }
    /// <summary>
    /// Counts success answers only, so it stays behind EventsSent after a rejection or failure and
    /// while a request is running.
    /// </summary>
    public int EventsAccepted { get; private set; }

    /// <summary>
    /// HttpClient refuses a new timeout once its first request has started, so set this before any
    /// event goes out.
    /// </summary>
    public TimeSpan Timeout
    {
        get => httpClient.Timeout;
        set => httpClient.Timeout = value;
    }

    public void Initialize() => MainThreadFlow.Run(InitializeCore);

    private void InitializeCore()
    {
        _ = ReadNode();
        appId = Snackwick.Engine.Engine.Current != null ? Snackwick.Engine.Application.identifier : "";
        idfv = null;
        consentService = Core.GetService<IConsentService>();
        if (consentService == null)
        {
            Log.Warning("[zelvo] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            _ = RequestIdentifierAsync();
            return;
        }
        var status = consentService.GetConsentStatus(ConsentType.AdvertisingIdentifier);
        // Unknown and Denied fetch nothing yet; the subscription below fetches when the status
        // becomes Granted.
        if (status == ConsentStatus.Granted) _ = RequestIdentifierAsync();
        else if (status is not (ConsentStatus.Unknown or ConsentStatus.Denied))
            Exceptions.Throw(new ArgumentOutOfRangeException(nameof(status)));
        consentService.ConsentStatusChanged += OnConsentStatusChanged;
    }

    public void Deinitialize()
    {
        // The field is null when Initialize has not run or found no service, and then there is no
        // subscription to remove.
        if (consentService != null) consentService.ConsentStatusChanged -= OnConsentStatusChanged;
    }

    /// <summary>
    /// Asked for at each event rather than cached here; without a configuration or a stored node
    /// the default service address applies.
    /// </summary>
    private static ZelvoConfigNode ReadNode() => Core.Config?.GetConfigNode<ZelvoConfigNode>(ZelvoConfigNode.NodeKey) ?? new ZelvoConfigNode();

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        // Only a grant needs action: a withdrawal leaves idfa in place, because ExecuteImpression
        // asks for the status again before using it.
        if (type == ConsentType.AdvertisingIdentifier && status == ConsentStatus.Granted) MainThreadFlow.Run(() => _ = RequestIdentifierAsync());
    }

    private async Task RequestIdentifierAsync()
    {
        try
        {
            // A null answer (no service, an unsupported platform or a reported error) resets idfa
            // to the default.
            idfa = await ZelvoIdentifier.FetchAsync() ?? DefaultIdfa;
        }
#pragma warning disable CA1031 // the identifier stays as it was
        catch (Exception e)
        {
            Log.Error("[zelvo] Error fetching Advertising Identifier. " + e.Message);
        }
#pragma warning restore CA1031
    }

    /// <summary>
    /// Returns false when this target declines the display, and true once sending was attempted,
    /// even if the server rejected the event.
    /// </summary>
    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        if (!string.IsNullOrEmpty(adInfo.impressionTrackingUrl)) return false;
        string identifier = idfa;
        if (consentService != null)
        {
            // Only a denied analytics consent stops the event. With both consents Unknown, for
            // example, it is still sent, but with DefaultIdfa.
            if (consentService.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Denied) return false;
            identifier = consentService.GetConsentStatus(ConsentType.AdvertisingIdentifier) switch
            {
                ConsentStatus.Unknown or ConsentStatus.Denied => DefaultIdfa,
                ConsentStatus.Granted => idfa,
                var other => throw new ArgumentOutOfRangeException(nameof(adInfo), other, "consent status"),
            };
        }
        // A unit outside the four listed throws here, before anything is counted or sent.
        var payload = new EventPayload
        {
            appId = appId,
            idfa = identifier,
            idfv = idfv,
            eventType = "display",
            adUnitType = adUnit switch
            {
                AdUnit.EmbeddedSquare => "default",
                AdUnit.Banner => "banner",
                AdUnit.Interstitial => "interstitial",
                AdUnit.Rewarded => "rewarded",
                _ => throw new ArgumentOutOfRangeException(nameof(adUnit)),
            },
            promotedAppId = adInfo.promotedAppId,
            promotedAppName = adInfo.promotedAppName,
            promotedAppType = adInfo.promotedMediaType,
            assetUrl = adInfo.creationId,
            clickTrackingUrl = adInfo.clickTrackingUrl,
        };
        await SendEventAsync(payload);
        return true;
    }

    private async Task SendEventAsync(EventPayload payload)
    {
        string body = ZelvoJson.Write(payload);
        EventsSent++;
        try
        {
            // Built inside the try, so a malformed service address is logged like other
            // client-side failures. Any path in the configured address is replaced.
            var address = ZelvoHttp.Endpoint(ReadNode().serviceUrl, "/api/event");
            using var response = await httpClient.PostAsync(address, ZelvoHttp.Json(body));
            if (response.IsSuccessStatusCode)
            {
                EventsAccepted++;
                return;
            }
            string answer = await response.Content.ReadAsStringAsync();
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[zelvo] Impression event failed server-side.\nHttp code:{0}\nMessage:\n{1}\nPayload: {2}",
                (int)response.StatusCode, answer, body));
        }
        catch (HttpRequestException e)
        {
            // Connection trouble is only a warning; a timeout arrives as TaskCanceledException and
            // lands in the error branch below.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[zelvo] Failed to send impression event.\nException:{0}\nMessage:\n{1}", e.Source, e.Message));
        }
#pragma warning disable CA1031 // the event call never fails towards the service
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[zelvo] Impression event failed client-side.\nException:{0}\nMessage:\n{1}", e.GetType().Name, e.Message));
        }
#pragma warning restore CA1031
    }
}
