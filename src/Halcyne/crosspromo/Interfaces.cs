namespace Halcyne.CrossPromo;

/// <summary>A cross-promotion ad handed out by <see cref="CrossPromoService.GetAd(AdUnit)"/>; the caller owns it until <see cref="Destroy"/>.</summary>
public interface IAd
{
    event Action? Shown;
    event Action? Hidden;
    event Action? ShowFailed;
    event Action? Clicked;

    void Show();
    void Click();
    void Hide();
    void Destroy();
    void Impress();
}

/// <summary>Owns one unit's placement queues and hands out its ads.</summary>
public interface IAdUnitController
{
    bool IsAvailable { get; }
    void Initialize();
    void Deinitialize();
    IAd? GetAdForPlacement(string placement);
    void SetWaterfallsData(IReadOnlyList<WaterfallEntry> entries);
    bool IsAdAvailableForPlacement(string placement);
    void AdvanceQueue(string placement);
}

/// <summary>Fills the controllers with the ads to show.</summary>
public interface IWaterfallsSource
{
    void Initialize(Func<AdUnit, IAdUnitController?> getAdController);
    void Deinitialize();
    Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType);
}

/// <summary>Reports a display; true when it handled it.</summary>
public interface IImpressionTarget
{
    int Priority { get; }
    void Initialize();
    void Deinitialize();
    Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo);
}

/// <summary>Runs a click; true when it handled it.</summary>
public interface IClickTarget
{
    int Priority { get; }
    void Initialize();
    void Deinitialize();
    Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo adInfo);
}

/// <summary>Decides whether an ad may be prefetched and shown.</summary>
public interface IAdFilter
{
    void Initialize();
    void Deinitialize();
    bool CanShowAd(AdFilterArgs args);
}

/// <summary>A store's signature for an ad display.</summary>
public interface IAdSignature
{
    string Signature { get; }
    string Nonce { get; }
    long Timestamp { get; }
    ushort CampaignId { get; }
    string PromotedAppId { get; }
    string PromotingAppId { get; }
}
