using Snackwick.PublisherServer.Creatives;

namespace Snackwick.PublisherServer.CrossPromo;

/// <summary>Builds the queue answer: per asked unit, every promoted app but the asking one, with its tracking and creative addresses.</summary>
internal static class QueueAnswer
{
    /// <summary>The unit names of the queue call, in the order the client sends them.</summary>
    public static readonly IReadOnlyList<string> Units = ["banner", "video", "interstitial", "rewarded"];

    public static Dictionary<string, List<Dictionary<string, object?>>> Build(
        string linkBase, string? askingApp, IEnumerable<string> askedUnits, string storeAddress)
    {
        var units = new Dictionary<string, List<Dictionary<string, object?>>>(StringComparer.Ordinal);
        foreach (var unit in askedUnits.Distinct(StringComparer.Ordinal))
        {
            if (!Units.Contains(unit)) continue;
            var list = PromotedApps.All.Where(a => a.StoreId != askingApp).Select(a => Element(linkBase, a, unit, storeAddress)).ToList();
            if (list.Count > 0) units[unit] = list;
        }
        return units;
    }

    private static Dictionary<string, object?> Element(string b, PromotedApp app, string unit, string storeAddress)
    {
        string creative = $"{b}/creatives/{app.Key}/";
        object assets = unit switch
        {
            "banner" => new Dictionary<string, string> { ["standard"] = creative + "banner-standard.png", ["ipad"] = creative + "banner-ipad.png" },
            "video" => new Dictionary<string, string> { ["video"] = creative + "square.mp4" },
            "interstitial" => new Dictionary<string, string> { ["html"] = creative + "interstitial.html", ["video"] = creative + "interstitial.mp4" },
            _ => new Dictionary<string, string> { ["html"] = creative + "rewarded.html", ["video"] = creative + "rewarded.mp4" },
        };
        string track = $"?app={app.Key}&unit={unit}";
        return new Dictionary<string, object?>
        {
            ["app_id"] = app.StoreId,
            ["app_store_product_page_id"] = null,
            ["alternative_click_url"] = app.AlternativeClick ? StoreLink(storeAddress, app) + "&via=alternative" : "",
            ["app_name"] = app.Name,
            ["click_url"] = $"{b}/track/click{track}",
            ["impression_url"] = app.OwnImpressionTracking ? $"{b}/track/impression{track}" : "",
            ["app_type"] = "game",
            ["assets"] = assets,
        };
    }

    /// <summary>The store address of <paramref name="app"/>: the store's details page with the app's id as the query.</summary>
    public static string StoreLink(string storeAddress, PromotedApp app) => storeAddress + "?id=" + Uri.EscapeDataString(app.StoreId);

    /// <summary>The server's own store page, used when the settings name no other store address.</summary>
    public static string OwnStore(Microsoft.AspNetCore.Http.HttpRequest request) => ServerState.LinkBase(request) + StorePath;

    public const string StorePath = "/store/apps/details";

    public static IEnumerable<string> CreativeNames => CreativeFile.All.Select(f => f.Name);
}
