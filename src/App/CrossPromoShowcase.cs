using Halcyne.CrossPromo;
using Snackwick.Engine;

namespace Snackwick.App;

/// <summary>
/// "--cross-promo UNIT": shows one cross-promotion ad of that unit (banner, interstitial or rewarded) over
/// the game as soon as one is ready, for looking at the web view as a player would; shown again after it closes.
/// </summary>
internal sealed class CrossPromoShowcase : Behaviour
{
    private IAd? current;
    private float nextTry;

    public AdUnit unit { get; set; }

    public static void Install(string? name)
    {
        if (name is null) return;
        var go = new GameObject("CrossPromoShowcase");
        DontDestroyOnLoad(go);
        go.AddComponent<CrossPromoShowcase>().unit = name switch
        {
            "banner" => AdUnit.Banner,
            "interstitial" => AdUnit.Interstitial,
            _ => AdUnit.Rewarded,
        };
    }

    public static readonly string[] Names = ["banner", "interstitial", "rewarded"];

    protected override void Update()
    {
        if (current != null || Time.realtimeSinceStartup < nextTry) return;
        nextTry = Time.realtimeSinceStartup + 1f;
        if (Halcyne.Core.GetService<CrossPromoService>() is not { IsInitialized: true } service) return;
        if (service.GetAd(unit) is not { } ad) return;
        current = ad;
        ad.Hidden += () => current = null;
        ad.ShowFailed += () => current = null;
        ad.Show();
    }
}
