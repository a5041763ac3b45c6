using Snackwick.Engine;
using Snackwick.Outside.Native;

namespace Tolvane.HyperCasual;

/// <summary>
/// The device's country as a two-letter code: the native utilities' three-letter answer, upper-cased and
/// mapped through a fixed table; anything else, or no answer, is "US". Lives on the facade's child
/// "DeviceRegionMechanism".
/// </summary>
public sealed class DeviceRegionMechanism : Behaviour
{
    /// <summary>What a code outside the table gives.</summary>
    public const string DefaultRegion = "US";

    /// <summary>Three-letter country codes to their two-letter codes ("SCG" and "TAJ" keep their former codes).</summary>
    public static readonly IReadOnlyDictionary<string, string> Alpha3ToAlpha2 = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["AFG"] = "AF", ["ALB"] = "AL", ["ARE"] = "AE", ["ARG"] = "AR", ["ARM"] = "AM", ["AUS"] = "AU", ["AUT"] = "AT",
        ["AZE"] = "AZ", ["BEL"] = "BE", ["BGD"] = "BD", ["BGR"] = "BG", ["BHR"] = "BH", ["BIH"] = "BA", ["BLR"] = "BY",
        ["BLZ"] = "BZ", ["BOL"] = "BO", ["BRA"] = "BR", ["BRN"] = "BN", ["CAN"] = "CA", ["CHE"] = "CH", ["CHL"] = "CL",
        ["CHN"] = "CN", ["COL"] = "CO", ["CRI"] = "CR", ["CZE"] = "CZ", ["DEU"] = "DE", ["DNK"] = "DK", ["DOM"] = "DO",
        ["DZA"] = "DZ", ["ECU"] = "EC", ["EGY"] = "EG", ["ESP"] = "ES", ["EST"] = "EE", ["ETH"] = "ET", ["FIN"] = "FI",
        ["FRA"] = "FR", ["FRO"] = "FO", ["GBR"] = "GB", ["GEO"] = "GE", ["GRC"] = "GR", ["GRL"] = "GL", ["GTM"] = "GT",
        ["HKG"] = "HK", ["HND"] = "HN", ["HRV"] = "HR", ["HUN"] = "HU", ["IDN"] = "ID", ["IND"] = "IN", ["IRL"] = "IE",
        ["IRN"] = "IR", ["IRQ"] = "IQ", ["ISL"] = "IS", ["ISR"] = "IL", ["ITA"] = "IT", ["JAM"] = "JM", ["JOR"] = "JO",
        ["JPN"] = "JP", ["KAZ"] = "KZ", ["KEN"] = "KE", ["KGZ"] = "KG", ["KHM"] = "KH", ["KOR"] = "KR", ["KWT"] = "KW",
        ["LAO"] = "LA", ["LBN"] = "LB", ["LBY"] = "LY", ["LIE"] = "LI", ["LKA"] = "LK", ["LTU"] = "LT", ["LUX"] = "LU",
        ["LVA"] = "LV", ["MAC"] = "MO", ["MAR"] = "MA", ["MCO"] = "MC", ["MDV"] = "MV", ["MEX"] = "MX", ["MKD"] = "MK",
        ["MLT"] = "MT", ["MNE"] = "ME", ["MNG"] = "MN", ["MYS"] = "MY", ["NGA"] = "NG", ["NIC"] = "NI", ["NLD"] = "NL",
        ["NOR"] = "NO", ["NPL"] = "NP", ["NZL"] = "NZ", ["OMN"] = "OM", ["PAK"] = "PK", ["PAN"] = "PA", ["PER"] = "PE",
        ["PHL"] = "PH", ["POL"] = "PL", ["PRI"] = "PR", ["PRT"] = "PT", ["PRY"] = "PY", ["QAT"] = "QA", ["ROU"] = "RO",
        ["RUS"] = "RU", ["RWA"] = "RW", ["SAU"] = "SA", ["SCG"] = "CS", ["SEN"] = "SN", ["SGP"] = "SG", ["SLV"] = "SV",
        ["SRB"] = "RS", ["SVK"] = "SK", ["SVN"] = "SI", ["SWE"] = "SE", ["SYR"] = "SY", ["TAJ"] = "TJ", ["THA"] = "TH",
        ["TKM"] = "TM", ["TTO"] = "TT", ["TUN"] = "TN", ["TUR"] = "TR", ["TWN"] = "TW", ["UKR"] = "UA", ["URY"] = "UY",
        ["USA"] = "US", ["UZB"] = "UZ", ["VEN"] = "VE", ["VNM"] = "VN", ["YEM"] = "YE", ["ZAF"] = "ZA", ["ZWE"] = "ZW",
    };

    /// <summary>The two-letter code of a three-letter one (any case); "US" for anything outside the table.</summary>
    public static string ToRegion(string? alpha3) =>
        alpha3 is not null && Alpha3ToAlpha2.TryGetValue(alpha3.Trim().ToUpperInvariant(), out var code) ? code : DefaultRegion;

    /// <summary>The device's two-letter country code.</summary>
    public string GetDeviceRegion()
    {
        string country;
        try
        {
            country = NativeUtilities.instance.getISOCountry();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning("Kestro :: device country unavailable: " + e.Message);
            country = "";
        }
        return ToRegion(country);
    }
}
