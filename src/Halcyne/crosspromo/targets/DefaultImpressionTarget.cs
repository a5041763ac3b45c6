namespace Halcyne.CrossPromo;

/// <summary>Impressions of ads with their own tracking address: up to three GETs of it, one right after the other.</summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    private readonly HttpClient httpClient = TargetHttp.Create(followRedirects: true);

    public int Priority { get; set; }

    public void Initialize() { }

    public void Deinitialize() { }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        if (string.IsNullOrEmpty(adInfo.impressionTrackingUrl)) return false;
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            try
            {
                using var response = await httpClient.GetAsync(new Uri(adInfo.impressionTrackingUrl, UriKind.Absolute), HttpCompletionOption.ResponseHeadersRead);
                if (response.IsSuccessStatusCode) return true;
            }
            catch (HttpRequestException)
            {
                // a transport failure counts as a failed attempt, like an error answer
            }
#pragma warning disable CA1031 // every other failure is logged and counts as a failed attempt
            catch (Exception e)
            {
                Log.WarningFormat("[cp] Unexpected exception when sending impression.\n{0}", e);
            }
#pragma warning restore CA1031
            Log.WarningFormat("[cp] Can't execute impression request on attempt {0} of 3.", attempt);
        }
        return false;
    }
}
