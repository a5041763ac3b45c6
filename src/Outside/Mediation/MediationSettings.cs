namespace Snackwick.Outside.Mediation;

/// <summary>
/// How the simulated mediation network behaves: its demand (networks, instances, eCPM by country), its
/// placements and caps, the look of its ads, and the switches that make it misbehave on purpose. The
/// shipped values are the built-in resource "Outside/mediation"; a "mediation.json" of the same shape in
/// the persistent data folder replaces them for that install.
/// </summary>
public sealed class MediationSettings
{
    public const string ResourcePath = "Outside/mediation";
    public const string OverrideFileName = "mediation.json";

    /// <summary>The application key the network knows; any other key never completes initialisation. Empty accepts any key.</summary>
    public string AppKey { get; set; } = "";

    /// <summary>The device's country (two letters) as the network sees it.</summary>
    public string Country { get; set; } = "US";

    /// <summary>Seconds of real time before initialisation completes.</summary>
    public float InitSeconds { get; set; } = 0.5f;

    /// <summary>Initialisation never completes (the network is unreachable or refuses the key).</summary>
    public bool FailInit { get; set; }

    /// <summary>Every auction ends without fill.</summary>
    public bool NoFill { get; set; }

    /// <summary>Multiplies every load latency (1 is normal; 10 makes loads slow).</summary>
    public float LatencyFactor { get; set; } = 1f;

    /// <summary>Every show fails (interstitials and rewarded videos).</summary>
    public bool FailShow { get; set; }

    /// <summary>The rewarded event arrives this many seconds after the close instead of before it (negative: before).</summary>
    public float RewardAfterCloseSeconds { get; set; } = -1f;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>Seconds between rewarded reload attempts after a failed auction.</summary>
    public float RewardedRetrySeconds { get; set; } = 10f;

    /// <summary>The store page a click opens; "${publisher}" stands for the publisher server.</summary>
    public string ClickUrl { get; set; } = "${publisher}/store/apps/details?id=com.tolvane.berrybakery";

    /// <summary>Seed of the auctions' random draws; 0 draws a fresh seed per run.</summary>
    public int Seed { get; set; }

    public List<NetworkSettings> Networks { get; set; } = new();

    public List<PlacementSettings> Placements { get; set; } = new();

    /// <summary>The shipped settings, replaced by the install's override file when there is a readable one.</summary>
    public static MediationSettings Load(string? persistentDataPath, Action<string>? warn = null) =>
        SettingsFile.Load<MediationSettings>(ResourcePath, OverrideFileName, "Mediation", persistentDataPath, warn);

    public static MediationSettings Shipped() => SettingsFile.Shipped<MediationSettings>(ResourcePath);

    /// <summary>Reads settings from JSON; throws <see cref="System.Text.Json.JsonException"/> on malformed text.</summary>
    public static MediationSettings? Parse(string json) => SettingsFile.Parse<MediationSettings>(json);

    public PlacementSettings? Placement(string? name) =>
        Placements.Find(p => string.Equals(p.Name, name, StringComparison.Ordinal));
}

/// <summary>One ad network of the mediation with its instances.</summary>
public sealed class NetworkSettings
{
    public string Name { get; set; } = "";
    public List<InstanceSettings> Instances { get; set; } = new();
}

/// <summary>
/// One line item of a network: which ad units it serves, how often it fills, how long it takes to answer,
/// and what it pays (eCPM in US dollars per thousand impressions, by country; "default" for the rest).
/// </summary>
public sealed class InstanceSettings
{
    public string Name { get; set; } = "";
    public string Id { get; set; } = "";

    /// <summary>Ad units served: "interstitial", "rewarded_video", "banner".</summary>
    public List<string> AdUnits { get; set; } = new();

    public double FillRate { get; set; } = 0.8;

    /// <summary>Mean answer time in seconds.</summary>
    public float LatencySeconds { get; set; } = 0.6f;

    public Dictionary<string, double> Ecpm { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Relative spread of the eCPM draw (0.25 means ±25 % around the mean, roughly).</summary>
    public double EcpmSpread { get; set; } = 0.25;

    public double EcpmFor(string country) =>
        Ecpm.TryGetValue(country, out var v) ? v : Ecpm.TryGetValue("default", out var d) ? d : 0.5;
}

/// <summary>A named placement with its caps: shows per session and the least time between two shows.</summary>
public sealed class PlacementSettings
{
    public string Name { get; set; } = "";

    /// <summary>Most shows in one session; 0 is no cap.</summary>
    public int SessionCap { get; set; }

    /// <summary>Least seconds of real time between two shows; 0 is no pacing.</summary>
    public float PacingSeconds { get; set; }

    /// <summary>The reward a rewarded placement grants.</summary>
    public string RewardName { get; set; } = "Reward";

    public int RewardAmount { get; set; } = 1;
}
