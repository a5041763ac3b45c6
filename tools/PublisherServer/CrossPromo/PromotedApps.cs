namespace Snackwick.PublisherServer.CrossPromo;

/// <summary>One of the studio's other games that the cross-promotion server hands out.</summary>
/// <param name="Key">The app's path segment in creative and tracking addresses.</param>
/// <param name="StoreId">Store identifier, sent as "app_id" and used in the store address.</param>
/// <param name="ColorA">Main colour (hex without "#"), the creatives' background.</param>
/// <param name="ColorB">Second colour of the creatives' gradient.</param>
/// <param name="OwnImpressionTracking">True: the queue gives an "impression_url" (the client pings it); false: the client reports displays through "api/event".</param>
/// <param name="AlternativeClick">True: the queue gives an "alternative_click_url" (the client pings the click address and opens the alternative).</param>
public sealed record PromotedApp(
    string Key, string StoreId, string Name, string Tagline, string ColorA, string ColorB,
    bool OwnImpressionTracking, bool AlternativeClick);

/// <summary>The fixed catalogue of promoted apps, in the order the queue answers them.</summary>
public static class PromotedApps
{
    public static readonly IReadOnlyList<PromotedApp> All =
    [
        new("brinepop", "com.tolvane.brinepop", "Brine Pop", "Pickle everything!", "2f9e44", "a9e34b", OwnImpressionTracking: true, AlternativeClick: false),
        new("noodlenest", "com.tolvane.noodlenest", "Noodle Nest", "Slurp to the top", "e8590c", "ffd43b", OwnImpressionTracking: false, AlternativeClick: false),
        new("tacotumble", "com.tolvane.tacotumble", "Taco Tumble", "Stack it, fold it, ship it", "c2255c", "ff8787", OwnImpressionTracking: true, AlternativeClick: false),
        new("berrybakery", "com.tolvane.berrybakery", "Berry Bakery", "Bake a berry empire", "5f3dc4", "4dabf7", OwnImpressionTracking: false, AlternativeClick: true),
    ];

    public static PromotedApp? ByKey(string? key) => All.FirstOrDefault(a => string.Equals(a.Key, key, StringComparison.Ordinal));

    public static PromotedApp? ByStoreId(string? id) => All.FirstOrDefault(a => string.Equals(a.StoreId, id, StringComparison.Ordinal));
}
