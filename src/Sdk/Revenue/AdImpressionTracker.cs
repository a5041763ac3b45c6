using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Snackwick.Engine;
using Snackwick.Outside.Attribution;
using Snackwick.Outside.Publisher;

namespace Tolvane.HyperCasual;

/// <summary>
/// Records every paid impression: queues the impression record for the publisher's impression server in
/// a durable queue ("MP_IMP_LIST", written and flushed before tracking returns) that one routine posts
/// record by record, first to last, retrying the first after a cubic back-off; and keeps the lifetime ad
/// revenue ("HC_LIFETIME_REVENUE"), reporting its floors to analytics and app events. A record leaves the
/// queue only after an answer with code 200, so a record the server stored is never posted again by a
/// run that saw the answer, and one the server may have stored without our seeing the answer is posted
/// again under the same "auctionId" and "event_timestamp" (the server keeps such a re-post once).
/// Lives on the child object "AdImpressionTracker" of the provider. Main thread only.
/// </summary>
public sealed class AdImpressionTracker : Behaviour
{
    public const string ServerVersion = "v1";
    public const int MaxFbEventFloor = 6;
    public const string LifetimeRevenueKey = "HC_LIFETIME_REVENUE";
    public const string QueueKey = "MP_IMP_LIST";

    /// <summary>The local parameter with the impression server's base address; "${publisher}/" when it is empty.</summary>
    public const string ServerAddressParameter = "ImpressionServerUrl";

    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false })
    {
        // A post that hangs would hold the whole queue; it counts as a connection error instead.
        Timeout = TimeSpan.FromSeconds(30),
    };

    private float failCount;
    private bool impressionSending;
    private List<Dictionary<string, object?>> impressionList = new();
    private readonly List<double> revenueFloors = new() { 0.1, 0.2, 0.3, 0.4, 0.5, 1, 2 };
    private int actualFloor;
    private readonly List<double> fbImpressionFloors = new() { 0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1 };
    private int actualFbFloor;
    private double lifetimeRevenue;

    internal SdkLinks Links { get; set; } = SdkLinks.Default();

    /// <summary>Records waiting for the server, first to be sent first.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, object?>> Queue => impressionList;

    public double LifetimeRevenue => lifetimeRevenue;

    /// <summary>Impressions this run turned into records (for the run report).</summary>
    public int Tracked { get; private set; }

    /// <summary>Records this run the server answered with 200 and that left the queue (for the run report).</summary>
    public int Acknowledged { get; private set; }
    public float FailCount => failCount;
    public bool IsSending => impressionSending;

    /// <summary>True while a post is on its way and its answer not yet back (for tools and tests).</summary>
    public bool PostInFlight { get; private set; }
    internal int ActualFbFloor => actualFbFloor;

    /// <summary>Seconds of game time waited after each failed post, in order (for tools and tests).</summary>
    public IReadOnlyList<float> BackOffs => backOffs;

    private readonly List<float> backOffs = new();

    public void Initialize()
    {
        lifetimeRevenue = 0;
        if (double.TryParse(PlayerPrefs.GetString(LifetimeRevenueKey, ""), NumberStyles.Any, CultureInfo.InvariantCulture, out var stored)) lifetimeRevenue = stored;
        for (int i = 0; i < fbImpressionFloors.Count && fbImpressionFloors[i] <= lifetimeRevenue; i++) actualFbFloor = i;
        impressionList = LoadQueue();
        if (!impressionSending) StartRoutine(SendingImpressionData());
    }

    public void TrackImpression(IDictionary<string, object?>? impressionDict, string adMediation, double? revenue = null)
    {
        if (impressionDict is null) return;
        if (revenue is { } r) lifetimeRevenue += r;
        Links.ConversionReporter()?.UpdateConversionValue(lifetimeRevenue);
        for (int i = actualFloor; i < revenueFloors.Count && revenueFloors[i] < lifetimeRevenue; i++)
        {
            actualFloor++;
            Links.Analytics()?.LogEventOnce("ad_revenue_over_" + revenueFloors[i].ToString(CultureInfo.InvariantCulture).Replace(".", "_", StringComparison.Ordinal));
        }
        PlayerPrefs.SetString(LifetimeRevenueKey, lifetimeRevenue.ToString(CultureInfo.InvariantCulture));

        if (Links.RemoteConfigLoaded()) ReportFacebookFloors();

        var record = new Dictionary<string, object?>(impressionDict, StringComparer.Ordinal)
        {
            ["ad_mediation"] = adMediation,
            ["app_id"] = Links.GetLocalParameter("appId") ?? "",
            ["appsflyer_id"] = AttributionSdk.For(Snackwick.Engine.Engine.Current!).GetDeviceId(),
            ["server_version"] = ServerVersion,
            ["event_timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        };
        impressionList.Add(record);
        Tracked++;
        SaveQueue();
        PlayerPrefs.Save();
        if (!impressionSending) StartRoutine(SendingImpressionData());
    }

    private void ReportFacebookFloors()
    {
        for (int i = actualFbFloor + 1; i < fbImpressionFloors.Count && fbImpressionFloors[i] <= lifetimeRevenue; i++)
        {
            actualFbFloor = i;
            var appEvents = Links.AppEvents();
            if (actualFbFloor < MaxFbEventFloor) appEvents?.LogAppEvent("ad_revenue_0_" + actualFbFloor.ToString(CultureInfo.InvariantCulture) + "0_usd");
            var remote = Links.RemoteConfig();
            if (remote is not null && remote.TryGetValue("FB_TRACKING_IMPRESSION", out var tracking) && (tracking ?? "").ToUpperInvariant() == "TRUE"
                && appEvents is { IsInitialized: true })
                appEvents.LogPurchase(0.1, "USD");
        }
    }

    private IEnumerator<Wait> SendingImpressionData()
    {
        impressionSending = true;
        while (impressionList.Count > 0)
        {
            var record = impressionList[0];
            record["request_timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            var body = System.Text.Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(record));
            var post = Post(EndpointFor(record), body);
            PostInFlight = true;
            yield return Wait.For(post);
            PostInFlight = false;
            var (status, text) = post.Result;
            if (status != 200)
            {
                failCount += 1;
                float wait = failCount * failCount * failCount;
                backOffs.Add(wait);
                yield return Wait.Seconds(wait);
                continue;
            }
            failCount = 0;
            LogAnswer(text);
            if (impressionList.Count > 0 && ReferenceEquals(impressionList[0], record)) impressionList.RemoveAt(0);
            Acknowledged++;
            SaveQueue();
        }
        impressionSending = false;
    }

    private static void LogAnswer(string text)
    {
        try
        {
            var answer = JObject.Parse(text);
            var status = answer["status"];
            if (status is null || status.Type == JTokenType.Null) throw new JsonException("no status");
            if ((string?)status != "ok")
                Debug.LogError("AdImpressionTracker :: SendingImpressionData :: Server Error :: " + (string?)answer["message"]);
            else Debug.Log("AdImpressionTracker :: SendingImpressionData :: OK");
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException)
        {
            Debug.LogError("AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: " + e.Message);
        }
    }

    private string EndpointFor(IReadOnlyDictionary<string, object?> record)
    {
        string configured = Links.GetLocalParameter(ServerAddressParameter);
        if (string.IsNullOrEmpty(configured)) configured = PublisherAddress.Token + "/";
        string baseUrl = PublisherAddress.For(Snackwick.Engine.Engine.Current!).Resolve(configured);
        if (!baseUrl.EndsWith('/')) baseUrl += "/";
        bool moPub = record.TryGetValue("ad_mediation", out var m) && m is string s && s == "MoPub";
        return baseUrl + (moPub ? "send-data/" : "send-data/ironsource/") + ServerVersion;
    }

    /// <summary>Status 0 stands for a connection or protocol error.</summary>
    private static async Task<(int Status, string Body)> Post(string url, byte[] body)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using var response = await Http.PostAsync(new Uri(url), content).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return ((int)response.StatusCode, text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UriFormatException or InvalidOperationException)
        {
            return (0, "");
        }
    }

    private static List<Dictionary<string, object?>> LoadQueue()
    {
        var list = new List<Dictionary<string, object?>>();
        if (!PlayerPrefs.HasKey(QueueKey)) return list;
        try
        {
            if (JToken.Parse(PlayerPrefs.GetString(QueueKey)) is not JArray array) return list;
            foreach (var item in array)
                if (item is JObject o) list.Add(o.Properties().ToDictionary(p => p.Name, p => Plain(p.Value), StringComparer.Ordinal));
        }
        catch (JsonException e)
        {
            Debug.LogError("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: " + e.Message);
        }
        return list;
    }

    // Stored values come back as the text and numbers they were, so a re-sent record is the record sent before.
    private static object? Plain(JToken token) => token.Type switch
    {
        JTokenType.Integer => token.Value<long>(),
        JTokenType.Float => token.Value<double>(),
        JTokenType.String => token.Value<string>(),
        JTokenType.Boolean => token.Value<bool>(),
        JTokenType.Null or JTokenType.Undefined => null,
        _ => token,
    };

    private void SaveQueue()
    {
        if (impressionList.Count == 0) PlayerPrefs.DeleteKey(QueueKey);
        else PlayerPrefs.SetString(QueueKey, JsonConvert.SerializeObject(impressionList));
    }
}
