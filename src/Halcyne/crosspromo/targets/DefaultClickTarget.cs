namespace Halcyne.CrossPromo;

/// <summary>
/// The last resort for clicks: opens the alternative click address (pinging the click address alongside,
/// redirects followed), else the click address itself.
/// </summary>
public sealed class DefaultClickTarget : IClickTarget
{
    private HttpClient? httpClient;

    public int Priority { get; set; } = -1000;

    public void Initialize() => httpClient ??= TargetHttp.Create(followRedirects: true);

    public void Deinitialize() { }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        if (string.IsNullOrEmpty(adInfo.alternativeClickUrl))
        {
            if (string.IsNullOrEmpty(adInfo.clickTrackingUrl)) return false;
            TargetHttp.Open(adInfo.clickTrackingUrl);
            return true;
        }
        var client = httpClient ??= TargetHttp.Create(followRedirects: true);
        var ping = client.GetAsync(new Uri(adInfo.clickTrackingUrl, UriKind.Absolute), HttpCompletionOption.ResponseHeadersRead);
        TargetHttp.Open(adInfo.alternativeClickUrl);
        using var response = await ping;
        // A chain of redirects longer than the bound is a loop on the tracking side: the click is not registered.
        if (TargetHttp.IsRedirect(response.StatusCode))
            throw new HttpRequestException("The click address redirected more than " + TargetHttp.MaxRedirects + " times: " + adInfo.clickTrackingUrl);
        return true;
    }
}
