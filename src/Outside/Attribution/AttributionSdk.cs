using System.Globalization;
using System.Text.Json;
using Snackwick.Engine;
using Snackwick.Outside.Analytics;

namespace Snackwick.Outside.Attribution;

/// <summary>The callbacks the attribution SDK delivers to its receiver, on the main thread.</summary>
public interface IAttributionReceiver
{
    void OnConversionDataSuccess(string conversionDataJson);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionDataJson);
    void OnAppOpenAttributionFailure(string error);
    void OnInviteLinkGenerated(string link);
    void OnInviteLinkGeneratedFailure(string error);
    void OnOpenStoreLinkGenerated(string link);
}

/// <summary>One impression's revenue as the attribution SDK takes it.</summary>
public sealed record AdRevenueData(string MonetizationNetwork, string MediationNetwork, string Currency, double Revenue, IReadOnlyDictionary<string, string> AdditionalParameters);

/// <summary>
/// The desktop stand-in for the install attribution SDK, one per engine: started with the dev key, it keeps
/// a device id per install, takes a customer user id and additional data, answers the install's conversion
/// data after the configured delay (organic, a media source and campaign, an error, or nothing), and
/// records ad revenue and purchases. Everything it receives is journalled as events of the source
/// "attribution" (JSON lines on disk, sent to the analytics ingest until acknowledged). Callbacks arrive on
/// the main thread from the frame's main-thread queue, timed on the real-time clock.
/// </summary>
public sealed partial class AttributionSdk : IEngineSystem
{
    /// <summary>The file under the persistent data folder that keeps the device id of this install.</summary>
    public const string DeviceIdFile = "attribution-device-id.txt";

    public const string Source = "attribution";

    private readonly Snackwick.Engine.Engine engine;
    private readonly List<(double Due, Action Work)> scheduled = new();
    private readonly List<AttributionEvent> recorded = new();
    private string? deviceId;
    private IAttributionReceiver? receiver;

    private AttributionSdk(Snackwick.Engine.Engine engine, AttributionSettings settings)
    {
        this.engine = engine;
        Settings = settings;
        PurchaseConnector = new PurchaseConnector(this);
    }

    public static AttributionSdk For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<AttributionSdk>() ?? Install(engine, AttributionSettings.Load(engine.Paths.PersistentData, engine.Log.Warning));
    }

    public static AttributionSdk Install(Snackwick.Engine.Engine engine, AttributionSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<AttributionSdk>() is not null) throw new InvalidOperationException("This engine already has an attribution SDK");
        var sdk = new AttributionSdk(engine, settings);
        // The journal and the address its posts resolve are made now: the engine's system list must not
        // grow while it runs our callbacks or the journal's tick.
        EventJournals.For(engine);
        Publisher.PublisherAddress.For(engine);
        engine.AddSystem(sdk);
        return sdk;
    }

    public AttributionSettings Settings { get; }

    public IReadOnlyList<AttributionEvent> Recorded => recorded;

    public string? DevKey { get; private set; }
    public string? CustomerUserId { get; private set; }
    public bool IsStarted { get; private set; }
    public bool AdRevenueStarted { get; private set; }
    public IReadOnlyDictionary<string, string>? AdditionalData { get; private set; }
    public string? UninstallToken { get; private set; }
    public PurchaseConnector PurchaseConnector { get; }

    /// <summary>Whether the store's billing client class is present (the connector needs it).</summary>
    public bool BillingClientPresent => Settings.BillingClientPresent;

    public void InitSdk(string devKey, string appId, IAttributionReceiver callbackReceiver)
    {
        _ = appId;
        DevKey = devKey;
        receiver = callbackReceiver;
        Record("init", new() { ["dev_key_set"] = string.IsNullOrEmpty(devKey) ? "false" : "true" });
    }

    public void SetCustomerUserId(string id)
    {
        CustomerUserId = id;
        Record("customer_user_id", new() { ["customer_user_id"] = id });
    }

    /// <summary>Starts attribution; the conversion answer follows after the configured delay (once per run).</summary>
    public void StartSdk()
    {
        if (IsStarted) return;
        IsStarted = true;
        Record("start", new() { ["device_id"] = GetDeviceId() });
        string mode = (Settings.Conversion ?? "organic").Trim().ToLowerInvariant();
        if (mode == "none") return;
        Later(Settings.ConversionDelaySeconds, () =>
        {
            if (receiver is null) return;
            if (mode == "fail")
            {
                Record("conversion_data", new() { ["result"] = "fail" });
                receiver.OnConversionDataFail("Network error: the attribution server did not answer");
                return;
            }
            string json = ConversionJson(mode == "non-organic");
            Record("conversion_data", new() { ["result"] = mode });
            receiver.OnConversionDataSuccess(json);
        });
    }

    /// <summary>The id of this install, made on first use and kept in the persistent data folder.</summary>
    public string GetDeviceId()
    {
        if (deviceId is not null) return deviceId;
        var file = Path.Combine(engine.Paths.PersistentData, DeviceIdFile);
        try
        {
            if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } stored) return deviceId = stored;
        }
        catch (IOException e) { engine.Log.Warning("Attribution: device id unreadable: " + e.Message); }
        // Timestamp-random form, as attribution ids look.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        deviceId = now.ToString(CultureInfo.InvariantCulture) + "-" + Random.Shared.NextInt64(1_000_000_000_000_000, long.MaxValue).ToString(CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(engine.Paths.PersistentData);
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, deviceId);
            File.Move(tmp, file, overwrite: true);
        }
        catch (IOException e) { engine.Log.Warning("Attribution: device id not stored: " + e.Message); }
        return deviceId;
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        AdditionalData = new Dictionary<string, string>(data);
        Record("additional_data", new(data));
    }

    public void StartAdRevenue() => AdRevenueStarted = true;

    public void LogAdRevenue(AdRevenueData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Revenue reported before ad revenue reporting started is dropped, as the real module does.
        if (!AdRevenueStarted) return;
        var p = new Dictionary<string, string>(data.AdditionalParameters)
        {
            ["monetization_network"] = data.MonetizationNetwork,
            ["mediation_network"] = data.MediationNetwork,
            ["currency"] = data.Currency,
            ["revenue"] = data.Revenue.ToString("R", CultureInfo.InvariantCulture),
        };
        Record("ad_revenue", p);
    }

    public void UpdateServerUninstallToken(string token)
    {
        UninstallToken = token;
        Record("uninstall_token", new() { ["set"] = "true" });
    }

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters)
    {
        var p = parameters is null ? new Dictionary<string, string>() : new Dictionary<string, string>(parameters);
        p["app_id"] = appId;
        p["campaign"] = campaign;
        Record("attribute_and_open_store", p);
        Later(0f, () => receiver?.OnOpenStoreLinkGenerated("${publisher}/store/" + appId + "?c=" + Uri.EscapeDataString(campaign)));
    }

    // Callbacks go through the main-thread queue, as the SDK's plugin hands them to the main thread: the
    // receiver may start the ads from one, creating objects and systems the engine must not get mid-walk.
    void IEngineSystem.AfterInput()
    {
        if (scheduled.Count > 0) engine.MainThread.Post(tick ??= RunDue);
    }

    private Action? tick;

    private void RunDue()
    {
        double now = engine.Clock.realtimeSinceStartupAsDouble;
        List<Action>? due = null;
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].Due > now) continue;
            (due ??= new()).Add(scheduled[i].Work);
            scheduled.RemoveAt(i--);
        }
        if (due is null) return;
        foreach (var work in due)
        {
            try { work(); }
            catch (Exception e) { engine.Log.Error("Attribution: a callback threw: " + e); }
        }
    }

    internal void Later(float seconds, Action work) => scheduled.Add((engine.Clock.realtimeSinceStartupAsDouble + Math.Max(0f, seconds), work));

    internal IAttributionReceiver? Receiver => receiver;

    internal void Record(string name, Dictionary<string, string> parameters)
    {
        var e = new AttributionEvent(Guid.NewGuid().ToString(), DateTime.UtcNow, name, parameters);
        recorded.Add(e);
        EventJournals.Journal(engine, Source).Append(name, parameters.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));
    }

    private string ConversionJson(bool nonOrganic)
    {
        var map = new Dictionary<string, object?>
        {
            ["af_status"] = nonOrganic ? "Non-organic" : "Organic",
            ["is_first_launch"] = !File.Exists(Path.Combine(engine.Paths.PersistentData, DeviceIdFile + ".launched")),
            ["install_time"] = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
        };
        if (nonOrganic)
        {
            if (!string.IsNullOrEmpty(Settings.MediaSource)) map["media_source"] = Settings.MediaSource;
            if (!string.IsNullOrEmpty(Settings.Campaign)) map["campaign"] = Settings.Campaign;
        }
        try { File.WriteAllText(Path.Combine(engine.Paths.PersistentData, DeviceIdFile + ".launched"), "1"); }
        catch (IOException) { }
        return JsonSerializer.Serialize(map);
    }
}

/// <summary>One thing the attribution SDK received, as it is journalled (source "attribution").</summary>
public sealed record AttributionEvent(string Id, DateTime Time, string Name, IReadOnlyDictionary<string, string> Parameters);
