using System.Collections.Concurrent;
using Halcyne.Utility;

namespace Halcyne.CrossPromo;

/// <summary>
/// Hands out one unit's web-view ads and keeps those the plugin may still talk about. The plugin's events
/// arrive on its own thread; they are handled on the main thread (through <see cref="ThreadUtility"/>),
/// because what they start (impressions, the ads' events and their subscribers) reaches engine and game state.
/// </summary>
public abstract class WebViewAdController<TAd> : AdUnitControllerBase where TAd : WebViewAd
{
    private readonly ConcurrentDictionary<string, TAd> ads = new(StringComparer.Ordinal);

    protected WebViewAdController(CrossPromoService service) : base(service) { }

    /// <summary>The ads the plugin may still send events for, by identifier.</summary>
    public IReadOnlyDictionary<string, TAd> ActiveAds => ads;

    protected abstract TAd Create(string identifier, string host, string content, DisplayedAdInfo info);

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || GetQueue(placement) is not { } queue) return null;
        var element = queue.GetNextReadyQueueElement(true, true);
        if (element == null) return null;
        var ad = Create(Guid.NewGuid().ToString("D"), element.localHostAssetUrl, element.localContentAssetUrl, InfoFor(placement, element));
        ads[ad.identifier] = ad;
        return ad;
    }

    protected TAd? Find(string adId) => ads.GetValueOrDefault(adId ?? "");

    protected void Forget(string adId) => ads.TryRemove(adId ?? "", out _);

    /// <summary>Runs <paramref name="handle"/> on the main thread (at once when already there).</summary>
    protected static void OnMainThread(Action handle) => ThreadUtility.ExecuteOnMainThread(handle);
}
