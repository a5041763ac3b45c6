namespace Tolvane.HyperCasual;

/// <summary>The advert units the mechanisms take from cross promotion.</summary>
internal enum CrossPromoUnit
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>
/// The mechanisms' handle on one cross-promotion ad: the ad's own events and operations, plus whether a
/// rewarded ad granted its reward. The default source wraps the ads of the cross-promotion service; tests
/// give their own. The holder owns the ad until it calls <see cref="Destroy"/>.
/// </summary>
internal abstract class CrossPromoAd
{
    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;

    public abstract void Show();
    public abstract void Hide();
    public abstract void Destroy();

    /// <summary>For a rewarded ad, whether its close earned the reward.</summary>
    public virtual bool GrantReward => false;

    protected void RaiseShown() => Shown?.Invoke();
    protected void RaiseHidden() => Hidden?.Invoke();
    protected void RaiseShowFailed() => ShowFailed?.Invoke();
    protected void RaiseClicked() => Clicked?.Invoke();
}

/// <summary>Where the mechanisms get cross-promotion ads: an ad of a unit on its default placement, or none.</summary>
internal static partial class CrossPromoAds
{
    public static CrossPromoAd? GetAd(CrossPromoUnit unit)
    {
        if (KestroState.Current?.CrossPromoSource is { } source) return source(unit);
        return FromService(unit);
    }

    /// <summary>The cross-promotion service's ad; none while the service is missing or not initialised.</summary>
    static partial void FromService(CrossPromoUnit unit, ref CrossPromoAd? ad);

    private static CrossPromoAd? FromService(CrossPromoUnit unit)
    {
        CrossPromoAd? ad = null;
        FromService(unit, ref ad);
        return ad;
    }
}

/// <summary>Runs cross-promotion ad callbacks on the main thread, whichever thread the ad raised them on.</summary>
internal static class MainThread
{
    public static void Run(Action action)
    {
        if (Halcyne.Utility.ThreadUtility.IsMainThread) action();
        else Halcyne.Utility.ThreadUtility.ExecuteOnMainThread(action);
    }
}
