/*
 * Runs one start of the ad source, from consent to the queue request. Initialize reads the
 * configuration and consent; a granted status leads through the identifier fetch to
 * RequestAdsAsync, a denied one goes there directly, and an unknown one waits for the consent
 * event. RequestAdsAsync builds the payload and QueueCallAsync posts it, passing a successful body
 * to ProcessQueueResponse. The steps share configNode, appId and idfa, so Initialize must come
 * first, and generation ties each answer to the start that asked for it.
 */
using System.Globalization;
using System.Net;
using Halcyne.AdvertisingId;
using Halcyne.Metadata;
using Halcyne.Privacy;

namespace Halcyne.CrossPromo.Zelvo;

/// <summary>
/// Asks the cross-promotion server once per start for the ad queues of the wanted units and hands them to
/// the controllers. Waits for the advertising-identifier consent; sends the all-zero identifier unless it is
/// granted. Up to three attempts 3 s apart (real time on the engine's clock); a 400 is never retried.
/// Initialised on the main thread; its asynchronous steps resume there.
/// </summary>
public sealed partial class ZelvoWaterfallSource : IWaterfallsSource
{
    /// <summary>
    /// Counts the first call too: three failed posts mean two waits, 6 s in all besides the calls
    /// themselves.
    /// </summary>
    public const int Attempts = 3;
    public const float RetryWaitSeconds = 3f;

    private readonly HttpClient client = new();
    private IConsentService? consentService;
    /// <summary>
    /// Raised by both Initialize and Deinitialize. A request carries the number it began with, and
    /// its answer is used only while the two still match.
    /// </summary>
    private int generation;

    public Func<AdUnit, IAdUnitController?>? GetAdController { get; private set; }
    public ZelvoConfigNode? configNode { get; private set; }
    public string idfa { get; private set; } = ZelvoHttp.AllZeroIdfa;
    public string? idfv { get; private set; }
    public string appId { get; private set; } = "";

    /// <summary>The HTTP client's own time-out (a stalled server ends the call with the communication error).</summary>
    public TimeSpan Timeout
    {
        get => client.Timeout;
        // HttpClient refuses a new time-out once it has sent a request, so set this before the
        // first query.
        set => client.Timeout = value;
    }

    /// <summary>Queue calls made and how the last one ended ("not started", "waiting for consent", "querying", "filled", "no content", "bad request", "failed", "skipped").</summary>
    public int QueueCalls { get; private set; }
    public string QueueState { get; private set; } = "not started";

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController) => MainThreadFlow.Run(() => InitializeCore(getAdController));

    private void InitializeCore(Func<AdUnit, IAdUnitController?> getAdController)
    {
        GetAdController = getAdController;
        // Raised before anything is requested, so an answer still on its way from an earlier start
        // no longer matches.
        generation++;
        configNode = Core.Config?.GetConfigNode<ZelvoConfigNode>(ZelvoConfigNode.NodeKey) ?? new ZelvoConfigNode();
        // Without a metadata service the id is empty, and RequestAdsAsync then ends as "skipped"
        // instead of calling the server.
        appId = Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier ?? "";
        idfv = null;
        Log.Info("Initializing ZELVO waterfall source");
        consentService = Core.GetService<IConsentService>();
        if (consentService != null)
        {
            ProcessConsentStatus(consentService.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        }
        else
        {
            Log.Warning("[zelvo] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            // With no consent service the identifier is fetched as if consent were granted. The
            // task is not awaited, so Initialize does not wait for the query.
            _ = FetchIdentifierAndRequestAdsAsync();
        }
    }

    public void Deinitialize()
    {
        GetAdController = null;
        configNode = null;
        // A call in progress is not cancelled; the raised number makes its answer be dropped. If
        // the identifier is still being fetched, the cleared configNode stops RequestAdsAsync
        // before it sends anything.
        generation++;
    }

    /// <summary>
    /// Completes at once with a default SignResponse, whatever the arguments.
    /// </summary>
    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    private void ProcessConsentStatus(ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Unknown:
                QueueState = "waiting for consent";
                // Nothing is requested until the event reports a status for the advertising
                // identifier.
                consentService!.ConsentStatusChanged += OnConsentStatusChanged;
                break;
            case ConsentStatus.Granted:
                _ = FetchIdentifierAndRequestAdsAsync();
                break;
            case ConsentStatus.Denied:
                // Set explicitly because the same object may still hold an identifier fetched in
                // an earlier start.
                idfa = ZelvoHttp.AllZeroIdfa;
                _ = RequestAdsAsync();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(status));
        }
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        if (type != ConsentType.AdvertisingIdentifier) return;
        // Unsubscribes before the status is processed: if it is Unknown again,
        // ProcessConsentStatus subscribes anew, and the handler must not be attached twice.
        if (consentService != null) consentService.ConsentStatusChanged -= OnConsentStatusChanged;
        MainThreadFlow.Run(() => ProcessConsentStatus(status));
    }

    private async Task FetchIdentifierAndRequestAdsAsync()
    {
        try
        {
            // A null result still leads to a query with the all-zero identifier, whereas an
            // exception ends the start with no query.
            idfa = await ZelvoIdentifier.FetchAsync() ?? ZelvoHttp.AllZeroIdfa;
        }
#pragma warning disable CA1031 // no identifier, no query: the failure is logged
        catch (Exception e)
        {
            Log.Error("[zelvo] Error fetching Advertising Identifier. " + e.Message);
            return;
        }
#pragma warning restore CA1031
        await RequestAdsAsync();
    }

    private async Task RequestAdsAsync()
    {
        // Read into a local because Deinitialize can clear the property during the awaits; the
        // whole call then works with one node.
        var node = configNode;
        if (node == null) return;
        if (string.IsNullOrEmpty(appId))
        {
            QueueState = "skipped";
            Log.Warning("[zelvo] App Id is not set in Zelvo Config Node. Won't query service for ads.");
            return;
        }
        // These are the server's names for the units: the embedded square is asked for as "video"
        // and is read back from units.video.
        var units = new List<string>();
        if (node.queryForBanners) units.Add("banner");
        if (node.queryForEmbeddedSquare) units.Add("video");
        if (node.queryForInterstitials) units.Add("interstitial");
        if (node.queryForRewarded) units.Add("rewarded");
        if (units.Count == 0)
        {
            QueueState = "skipped";
            Log.Warning("[zelvo] There's no ad unit for which 'Use' is marked as 'true' in the Zelvo Config Node. Won't query service for ads.");
            return;
        }
        var payload = new QueuePayload
        {
            idfa = idfa,
            idfv = idfv,
            appId = appId,
            regionCode = SystemLocaleProvider.RegionInfo.TwoLetterISORegionName,
            deviceLanguage = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName,
            adUnits = units,
        };
        // The payload is serialised once, so each attempt sends the same body.
        await QueueCallAsync(node, ZelvoJson.Write(payload), generation);
    }

    private async Task QueueCallAsync(ZelvoConfigNode node, string body, int started)
    {
        QueueState = "querying";
        QueueCalls++;
        try
        {
            // Built inside the try, so an exception over the address also ends as "failed".
            var address = ZelvoHttp.Endpoint(node.serviceUrl, "/api/queue");
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                Log.InfoFormat("Querying {0} on attempt {1} of {2}", address, attempt, Attempts);
                int status;
                HttpResponseMessage? response = null;
                try
                {
                    response = await client.PostAsync(address, ZelvoHttp.Json(body));
                    status = (int)response.StatusCode;
                }
                catch (HttpRequestException)
                {
                    // Zero matches none of the status checks, so a connection failure is retried
                    // like a 500. A time-out raises TaskCanceledException instead, which goes to
                    // the outer catch and ends the call without a retry.
                    status = 0;
                }
                // The response is null after a connection failure, which using accepts. It is
                // disposed here, before the wait for the next attempt.
                using (response)
                {
                    if (status == (int)HttpStatusCode.BadRequest)
                    {
                        string answer = await response!.Content.ReadAsStringAsync();
                        Log.Error("[zelvo] Bad Request. No retry attempts will be made.\nRequest sent:" + body + "\nResponse received:" + answer);
                        QueueState = "bad request";
                        return;
                    }
                    if (status == (int)HttpStatusCode.NoContent)
                    {
                        Log.Info("[zelvo] queue request was successful, but no content is available for this app.");
                        QueueState = "no content";
                        return;
                    }
                    if (status is >= 200 and < 300)
                    {
                        string answer = await response!.Content.ReadAsStringAsync();
                        // Returning here means a body that cannot be processed is not requested
                        // again.
                        ProcessQueueResponse(answer, started);
                        return;
                    }
                }
                Log.WarningFormat("[zelvo] Could not fetch data from server on attempt {0} of {1}. Http return code: {2}. Waiting {3} seconds to retry.",
                    attempt, Attempts, status, RetryWaitSeconds);
                // With three answers of 500, attempts 1 and 2 go on to the wait and attempt 3 ends
                // here as "failed".
                if (attempt == Attempts)
                {
                    Log.ErrorFormat("[zelvo] Could not fetch queue data after {0} failed attempts.", Attempts);
                    QueueState = "failed";
                    return;
                }
                await ZelvoIdentifier.WaitRealtimeAsync(RetryWaitSeconds);
            }
        }
#pragma warning disable CA1031 // every other failure ends the call in one error line
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[zelvo] Exception during communication with server.\n{0}", e));
            QueueState = "failed";
        }
#pragma warning restore CA1031
    }
}
