using Halcyne;
using Halcyne.CrossPromo;

namespace Tolvane.HyperCasual;

internal static partial class CrossPromoAds
{
    static partial void FromService(CrossPromoUnit unit, ref CrossPromoAd? ad)
    {
        // Before the service is initialised (or after it let go) it has no configuration to answer from.
        if (Core.GetService<CrossPromoService>() is not { IsInitialized: true } service) return;
        var served = service.GetAd(unit switch
        {
            CrossPromoUnit.Banner => AdUnit.Banner,
            CrossPromoUnit.Interstitial => AdUnit.Interstitial,
            _ => AdUnit.Rewarded,
        });
        // A rewarded request answered with another class of ad counts as none.
        if (served is null || (unit == CrossPromoUnit.Rewarded && served is not Rewarded)) return;
        ad = new ServiceAd(served);
    }

    /// <summary>A cross-promotion service ad seen through the mechanisms' handle.</summary>
    private sealed class ServiceAd : CrossPromoAd
    {
        private readonly IAd ad;

        public ServiceAd(IAd ad)
        {
            this.ad = ad;
            ad.Shown += RaiseShown;
            ad.Hidden += RaiseHidden;
            ad.ShowFailed += RaiseShowFailed;
            ad.Clicked += RaiseClicked;
        }

        public override bool GrantReward => ad is Rewarded { GrantReward: true };

        public override void Show() => ad.Show();

        public override void Hide() => ad.Hide();

        public override void Destroy()
        {
            ad.Shown -= RaiseShown;
            ad.Hidden -= RaiseHidden;
            ad.ShowFailed -= RaiseShowFailed;
            ad.Clicked -= RaiseClicked;
            ad.Destroy();
        }
    }
}
