using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Snackwick.Outside.Mediation;

/// <summary>
/// What the network reports for one paid impression. <see cref="AllData"/> is the map a mediation SDK
/// hands its publisher, with its own key names; values are text or numbers as the network sends them.
/// </summary>
public sealed class ImpressionData
{
    private readonly Dictionary<string, object?> data;

    internal ImpressionData(AuctionResult auction, string placement, string country, string segmentName, double lifetimeRevenue, int conversionValue)
    {
        AuctionId = auction.AuctionId;
        AdUnit = DemandModel.UnitName(auction.AdUnit);
        Country = country;
        Placement = placement;
        AdNetwork = auction.Network?.Name ?? "";
        InstanceName = auction.Instance?.Name ?? "";
        InstanceId = auction.Instance?.Id ?? "";
        Revenue = Math.Round(auction.Revenue, 8);
        LifetimeRevenue = Math.Round(lifetimeRevenue, 8);
        SegmentName = segmentName;
        ConversionValue = conversionValue;
        EncryptedCpm = Encrypt(auction.AuctionId, auction.Ecpm);
        data = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["auctionId"] = AuctionId,
            ["adUnit"] = AdUnit,
            ["country"] = Country,
            ["ab"] = "A",
            ["segmentName"] = SegmentName,
            ["placement"] = Placement,
            ["adNetwork"] = AdNetwork,
            ["instanceName"] = InstanceName,
            ["instanceId"] = InstanceId,
            ["revenue"] = Revenue,
            ["precision"] = "BID",
            ["lifetimeRevenue"] = LifetimeRevenue,
            ["encryptedCPM"] = EncryptedCpm,
            ["conversionValue"] = ConversionValue,
        };
    }

    public string AuctionId { get; }
    public string AdUnit { get; }
    public string Country { get; }
    public string Placement { get; }
    public string AdNetwork { get; }
    public string InstanceName { get; }
    public string InstanceId { get; }
    public string SegmentName { get; }
    public double? Revenue { get; }
    public double LifetimeRevenue { get; }
    public string EncryptedCpm { get; }
    public int ConversionValue { get; }

    /// <summary>A fresh copy of the impression's map on every read, so a consumer may change its copy.</summary>
    public Dictionary<string, object?> AllData => new(data, StringComparer.Ordinal);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{AdUnit} {Placement} {AdNetwork}/{InstanceName} {Revenue:0.######} USD");

    // The network keeps the clearing price to itself: the publisher only gets an opaque token of it.
    private static string Encrypt(string auctionId, double ecpm)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(auctionId + "|" + ecpm.ToString("R", CultureInfo.InvariantCulture)));
        return Convert.ToBase64String(bytes, 0, 18);
    }
}
