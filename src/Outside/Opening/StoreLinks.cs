using Snackwick.Outside.Publisher;

namespace Snackwick.Outside.Opening;

/// <summary>
/// The store app's deep links on the desktop: "market://details?id=…" opens the publisher server's store
/// page for that app ("${publisher}/store/apps/details?id=…"), which stands in for the store here. Only the
/// "id" query value is carried over; anything else in the link is dropped.
/// </summary>
public static class StoreLinks
{
    public const string DeepLinkBase = "market://details";
    public const string StorePage = PublisherAddress.Token + "/store/apps/details";

    /// <summary>The store page address for a deep link, or null when <paramref name="address"/> is not one.</summary>
    public static string? ToStorePage(string address, PublisherAddress publisher)
    {
        ArgumentNullException.ThrowIfNull(publisher);
        if (address == null || !address.StartsWith(DeepLinkBase, StringComparison.OrdinalIgnoreCase)) return null;
        string rest = address[DeepLinkBase.Length..];
        if (rest.Length > 0 && rest[0] != '?') return null;
        string? id = null;
        foreach (var pair in rest.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && pair[..eq] == "id") id = Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        if (string.IsNullOrEmpty(id)) return null;
        return publisher.Resolve(StorePage) + "?id=" + Uri.EscapeDataString(id);
    }

    /// <summary>Adds the deep-link mapping to <paramref name="opener"/>, before any mapping it already has.</summary>
    public static void Install(AddressOpener opener, PublisherAddress publisher)
    {
        ArgumentNullException.ThrowIfNull(opener);
        var previous = opener.Mapping;
        if (previous?.Target is StoreMapping) return;
        opener.Mapping = new StoreMapping(publisher, previous).Map;
    }

    private sealed class StoreMapping(PublisherAddress publisher, Func<string, string?>? next)
    {
        public string? Map(string address) => ToStorePage(address, publisher) ?? next?.Invoke(address);
    }
}
