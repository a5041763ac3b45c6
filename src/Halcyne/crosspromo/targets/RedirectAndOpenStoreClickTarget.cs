using System.Net;

namespace Halcyne.CrossPromo;

/// <summary>
/// Clicks with a click address and no alternative one: asks the click address where it leads (without
/// following), and opens that address, rewritten to the store app's deep link when it is a store web page.
/// </summary>
public sealed class RedirectAndOpenStoreClickTarget : IClickTarget
{
    private HttpClient? httpClient;

    public int Priority { get; set; } = 80;

    /// <summary>The store's web host whose pages open in the store app instead.</summary>
    public string StoreWebHost { get; set; } = "play.google.com";

    /// <summary>The store app's deep-link base; the web address's query is appended to it.</summary>
    public string StoreDeepLinkBase { get; set; } = "market://details";

    public void Initialize() => httpClient ??= TargetHttp.Create(followRedirects: false);

    public void Deinitialize() { }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        if (!string.IsNullOrEmpty(adInfo.alternativeClickUrl) || string.IsNullOrEmpty(adInfo.clickTrackingUrl)) return false;
        try
        {
            var client = httpClient ??= TargetHttp.Create(followRedirects: false);
            using var response = await client.GetAsync(new Uri(adInfo.clickTrackingUrl, UriKind.Absolute), HttpCompletionOption.ResponseHeadersRead);
            string target = adInfo.clickTrackingUrl;
            if (response.StatusCode == HttpStatusCode.Found)
            {
                var location = response.Headers.Location ?? throw new InvalidOperationException("A redirect without a Location.");
                if (!location.IsAbsoluteUri) throw new InvalidOperationException("A relative redirect: " + location);
                target = location.AbsoluteUri;
            }
            var uri = new Uri(target, UriKind.Absolute);
            if (uri.Host.Contains(StoreWebHost, StringComparison.OrdinalIgnoreCase)) target = StoreDeepLinkBase + uri.Query;
            TargetHttp.Open(target);
            return true;
        }
#pragma warning disable CA1031 // any failure declines the click, so the next target may try it
        catch (Exception)
        {
            return false;
        }
#pragma warning restore CA1031
    }
}
