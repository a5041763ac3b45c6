namespace Snackwick.Outside.Mediation;

public sealed partial class MediationSdk
{
    private int bannerGeneration;
    private bool bannerLoading;
    private bool bannerImpressionReported;

    /// <summary>The loaded banner's auction (null when none is loaded).</summary>
    public AuctionResult? Banner { get; private set; }

    /// <summary>A loaded banner is drawn at the bottom of the window.</summary>
    public bool BannerVisible { get; private set; }

    public BannerPosition BannerPlace { get; private set; } = BannerPosition.Bottom;

    public event Action? BannerAdLoaded;
    public event Action<MediationError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    /// <summary>Loads a banner, replacing the one shown; a loaded banner is displayed at once, as networks do.</summary>
    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        _ = size;
        if (!IsInitialized)
        {
            Later(0.05f, () => BannerAdLoadFailed?.Invoke(MediationError.NotInitialized));
            return;
        }
        if (bannerLoading) return;
        bannerLoading = true;
        BannerPlace = position;
        int generation = ++bannerGeneration;
        var auction = demand.Run(MediationAdUnit.Banner);
        Later(auction.LatencySeconds, () =>
        {
            if (generation != bannerGeneration) return;
            bannerLoading = false;
            if (!auction.Filled)
            {
                BannerAdLoadFailed?.Invoke(MediationError.NoFill);
                return;
            }
            // Shown on load, as networks do; the publisher may hide it from the loaded callback, and only a
            // banner still on screen after that counts as an impression.
            Banner = auction;
            bannerImpressionReported = false;
            BannerVisible = true;
            if (DrawAds) View();
            view?.Sync();
            BannerAdLoaded?.Invoke();
            if (BannerVisible) ShowBannerNow();
        });
    }

    public void DisplayBanner()
    {
        if (Banner is null) return;
        ShowBannerNow();
    }

    public void HideBanner()
    {
        BannerVisible = false;
        view?.Sync();
    }

    public void DestroyBanner()
    {
        bannerGeneration++;
        bannerLoading = false;
        Banner = null;
        BannerVisible = false;
        view?.Sync();
    }

    private void ShowBannerNow()
    {
        BannerVisible = true;
        if (DrawAds) View();
        view?.Sync();
        if (bannerImpressionReported || Banner is not { } auction) return;
        bannerImpressionReported = true;
        ReportImpression(auction, "DefaultBanner");
    }

    private void ClickBannerNow()
    {
        OpenClickUrl();
        Later(0f, () =>
        {
            // The landing page opens over the app, then the store takes the user out of it.
            BannerAdClicked?.Invoke();
            BannerAdScreenPresented?.Invoke();
            BannerAdLeftApplication?.Invoke();
            BannerAdScreenDismissed?.Invoke();
        });
    }
}
