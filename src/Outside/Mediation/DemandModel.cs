namespace Snackwick.Outside.Mediation;

/// <summary>The ad units of the simulated network, with the names its impression data carries.</summary>
public enum MediationAdUnit { Interstitial, RewardedVideo, Banner }

/// <summary>What one auction came to: the instance that filled (none on no fill), its price and how long it took.</summary>
public sealed record AuctionResult(
    string AuctionId, MediationAdUnit AdUnit, NetworkSettings? Network, InstanceSettings? Instance, double Ecpm, float LatencySeconds)
{
    public bool Filled => Instance is not null;

    /// <summary>What the impression earns in US dollars.</summary>
    public double Revenue => Ecpm / 1000.0;
}

/// <summary>
/// The demand behind the simulated mediation: a waterfall over every instance that serves the ad unit,
/// ordered by its expected eCPM in the device's country. Each instance answers after its latency and fills
/// with its fill rate; the first fill wins at a price drawn around its eCPM, so rich countries pay more
/// and a no-fill costs the time of every instance asked.
/// </summary>
public sealed class DemandModel
{
    private readonly MediationSettings settings;
    private readonly Random random;

    public DemandModel(MediationSettings settings, Random random)
    {
        this.settings = settings;
        this.random = random;
    }

    public static string UnitName(MediationAdUnit unit) => unit switch
    {
        MediationAdUnit.Interstitial => "interstitial",
        MediationAdUnit.RewardedVideo => "rewarded_video",
        _ => "banner",
    };

    /// <summary>Runs one auction; the draws come from the model's random source, so a seed replays a run.</summary>
    public AuctionResult Run(MediationAdUnit unit)
    {
        string unitName = UnitName(unit);
        string country = settings.Country;
        var lineItems = new List<(NetworkSettings Network, InstanceSettings Instance)>();
        foreach (var n in settings.Networks)
            foreach (var i in n.Instances)
                if (i.AdUnits.Contains(unitName, StringComparer.OrdinalIgnoreCase)) lineItems.Add((n, i));
        lineItems.Sort((a, b) => b.Instance.EcpmFor(country).CompareTo(a.Instance.EcpmFor(country)));

        float factor = MathF.Max(0f, settings.LatencyFactor);
        float elapsed = 0f;
        string auctionId = Guid.NewGuid().ToString();
        foreach (var (network, instance) in lineItems)
        {
            // Answer times vary ±30 % around the instance's mean.
            elapsed += MathF.Max(0.05f, instance.LatencySeconds * (0.7f + 0.6f * (float)random.NextDouble())) * factor;
            if (settings.NoFill || random.NextDouble() >= instance.FillRate) continue;
            return new AuctionResult(auctionId, unit, network, instance, DrawEcpm(instance.EcpmFor(country), instance.EcpmSpread), elapsed);
        }
        if (lineItems.Count == 0) elapsed = 0.3f * factor;
        return new AuctionResult(auctionId, unit, null, null, 0, elapsed);
    }

    // A log-normal draw whose mean is the configured eCPM: prices are positive and skewed like real ones.
    private double DrawEcpm(double mean, double spread)
    {
        if (mean <= 0) return 0;
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        double normal = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
        double s = Math.Max(0, spread);
        return mean * Math.Exp(s * normal - s * s / 2);
    }
}
