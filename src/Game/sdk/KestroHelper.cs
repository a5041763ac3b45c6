using Snackwick.Engine;
using Tolvane.HyperCasual;

/// <summary>
/// The game's one door to the SDK facade: banners, interstitials and rewarded videos, and remote numbers.
/// Holds at most one pending interstitial callback and one pending pair of rewarded callbacks (a new
/// request replaces the stored one); its handlers unsubscribe themselves, so an old request's callbacks
/// never run for a later ad. State belongs to the running engine. Main thread only.
/// </summary>
public static class KestroHelper
{
    /// <summary>The default seconds between two full-screen adverts when the remote number is missing.</summary>
    public const int DefaultInterstitialDelay = 60;

    /// <summary>Per-engine state: the stored callbacks and the host of timed routines.</summary>
    internal sealed class State : IEngineSystem
    {
        public Action? interstitialAdCallback, rewardedAdSuccessCallback, rewardedAdFailCallback;
        public Behaviour? hostComponent;
        public readonly Action CloseHandler, SuccessHandler, FailHandler, BannerAfterStart;

        public State()
        {
            CloseHandler = OnInterstitialClosed;
            SuccessHandler = OnRewardedSuccess;
            FailHandler = OnRewardedFail;
            BannerAfterStart = OnInitializationStarted;
        }

        private void OnInterstitialClosed()
        {
            Kestro.InterstitialCloseEvent -= CloseHandler;
            interstitialAdCallback?.Invoke();
        }

        private void OnRewardedSuccess()
        {
            UnsubscribeRewarded();
            rewardedAdSuccessCallback?.Invoke();
        }

        private void OnRewardedFail()
        {
            UnsubscribeRewarded();
            rewardedAdFailCallback?.Invoke();
        }

        public void UnsubscribeRewarded()
        {
            Kestro.VideoSuccessEvent -= SuccessHandler;
            Kestro.VideoFailEvent -= FailHandler;
            Kestro.VideoCancelEvent -= FailHandler;
        }

        // One shared object: each ShowBanner before initialisation adds it once more, and it stays.
        private void OnInitializationStarted()
        {
            if (hostComponent is { IsDestroyed: false } host) RoutineTemplate.Delay(host, 1f, ShowBanner, realTime: true);
            else ShowBanner();
        }
    }

    internal static State S
    {
        get => (Snackwick.Engine.Engine.Current ?? throw new InvalidOperationException("KestroHelper needs a running engine"))
            .GetOrAdd(static _ => new State());
    }

    /// <summary>The component timed routines run on, given at <see cref="InitSDK"/>.</summary>
    public static Behaviour? hostComponent => S.hostComponent;

    public static void InitSDK(Behaviour host)
    {
        S.hostComponent = host;
        Kestro.StartKestro();
    }

    public static void ShowBanner()
    {
        if (Kestro.InitializationComplete)
        {
            Kestro.ShowBanner();
            return;
        }
        Kestro.InitializationStartEvent += S.BannerAfterStart;
    }

    public static void HideBanner() => Kestro.HideBanner();

    public static bool IsInterstitialAdReady(string placement) => Kestro.IsInterstitialReady(placement);

    public static void ShowInterstitialAd(string placement, Action? callback)
    {
        var s = S;
        s.interstitialAdCallback = callback;
        Kestro.InterstitialCloseEvent -= s.CloseHandler; // subscribed once, however many requests wait
        Kestro.InterstitialCloseEvent += s.CloseHandler;
        Kestro.ShowInterstitial(placement);
    }

    public static bool IsRewardedAdReady(string placement) => Kestro.IsRewardedReady(placement, false);

    public static void ShowRewardedAd(string placement, Action? successCallback, Action? failCallback)
    {
        var s = S;
        s.rewardedAdSuccessCallback = successCallback;
        s.rewardedAdFailCallback = failCallback;
        s.UnsubscribeRewarded();
        Kestro.VideoSuccessEvent += s.SuccessHandler;
        Kestro.VideoFailEvent += s.FailHandler;
        Kestro.VideoCancelEvent += s.FailHandler;
        Kestro.ShowRewarded(placement);
    }

    public static string GetValueForKey(string key) => Kestro.GetParameter(key);

    public static bool TryGetParameter(string key, out int value) =>
        int.TryParse(Kestro.GetParameter(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value);

    public static int TryGetInterstitialDelay() => TryGetParameter("InterstitialDelay", out var v) ? v : DefaultInterstitialDelay;
}
