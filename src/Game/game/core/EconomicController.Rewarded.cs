/// <summary>The rewarded alternatives: a tap on a rewarded button plays an advert and grants on success only.</summary>
public partial class EconomicController
{
    private bool rewardedSubscribed;

    private void SubscribeRewardedButtons()
    {
        // A second subscription would run each handler twice per tap and so could grant a reward
        // twice.
        if (rewardedSubscribed) return;
        rewardedSubscribed = true;
        if (BuyCutterRV is not null) BuyCutterRV.OnClik += OnBuyCutterRV;
        if (MergeRV is not null) MergeRV.OnClik += OnMergeRV;
        if (IncomeRV is not null) IncomeRV.OnClik += OnIncomeRV;
        if (SpeedRV is not null) SpeedRV.OnClik += OnSpeedRV;
    }

    public void OnBuyCutterRV() => ShowRewarded(placementBuyCutter, () =>
    {
        GameC.InstanceOrNull?.SetLastInterTime();
        // Raising the commit event skips OnTryBuyCutter's place and coin checks; OnBuyCutter then
        // raises the saved counts.
        Events.InstanceOrNull?.BuyCutter();
        KestroHelper.ShowBanner();
    });

    public void OnMergeRV() => ShowRewarded(placementMergeRV, () =>
    {
        GameC.InstanceOrNull?.SetLastInterTime();
        Events.InstanceOrNull?.MergeCutter();
        KestroHelper.ShowBanner();
    });

    public void OnIncomeRV() => ShowRewarded(placementIncomeRV, () =>
    {
        // Raises the level directly, because OnBuyIncome would charge for it, or refuse it when
        // coins are short.
        RewardIncome();
        KestroHelper.ShowBanner();
        GameC.InstanceOrNull?.SetLastInterTime();
    });

    public void OnSpeedRV() => ShowRewarded(placementSpeedRV, () =>
    {
        RewardSpeed();
        KestroHelper.ShowBanner();
        GameC.InstanceOrNull?.SetLastInterTime();
    });

    private static void ShowRewarded(string placement, Action success)
    {
        // With no advert ready the tap ends here: nothing is granted and the banner stays as it
        // was.
        if (!KestroHelper.IsRewardedAdReady(placement)) return;
        KestroHelper.ShowRewardedAd(placement, success, KestroHelper.ShowBanner);
        KestroHelper.HideBanner();
    }

    /// <summary>
    /// Reverses the − 1 in T for the analytics calls: index 0 gives kind 1, index 2 gives kind 3.
    /// </summary>
    private static levelTypeEnum TypeOf(int index) => (levelTypeEnum)(index + 1);
}
