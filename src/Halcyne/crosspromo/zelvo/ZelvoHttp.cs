using System.Text;
using Snackwick.Outside.Publisher;

namespace Halcyne.CrossPromo.Zelvo;

/// <summary>Addresses and bodies of the server's two calls.</summary>
internal static class ZelvoHttp
{
    public const string AllZeroIdfa = "00000000-0000-0000-0000-000000000000";

    /// <summary><paramref name="serviceUrl"/> (a "${publisher}" address resolved) with its path replaced by <paramref name="path"/>.</summary>
    public static Uri Endpoint(string serviceUrl, string path)
    {
        string resolved = PublisherAddress.Current?.Resolve(serviceUrl ?? "") ?? serviceUrl ?? "";
        var builder = new UriBuilder(new Uri(resolved, UriKind.Absolute)) { Path = path, Query = "", Fragment = "" };
        return builder.Uri;
    }

    public static string Resolve(string configured) => PublisherAddress.Current?.Resolve(configured ?? "") ?? configured ?? "";

    /// <summary>UTF-8 JSON with "application/json; charset=utf-8" and no other header.</summary>
    public static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
