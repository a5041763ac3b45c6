using Halcyne;
using Halcyne.Firebase;
using Snackwick.Engine;
using Snackwick.Outside.Display;
using Snackwick.Outside.Publisher;

namespace Tolvane.HyperCasual;

/// <summary>
/// Turns advert moments into analytics events ("ad", "ad_video", "ad_fill", "ad_fail") and reports once
/// per install that the device is not a tablet ("no_tablet"). Banners are never reported. Without the
/// analytics service nothing is sent. Lives on the facade's child "AnalyticsTracker"; main thread only.
/// </summary>
public sealed class AnalyticsTracker : Behaviour
{
    /// <summary>The local parameter naming the address probed before an ad failure is reported.</summary>
    public const string ReachabilityParameter = "reachability_url";

    /// <summary>Probed when the local configuration names no address: the publisher server's health check.</summary>
    public const string DefaultReachabilityAddress = "${publisher}/health";

    /// <summary>Diagonals from this many inches up are tablets.</summary>
    public const double TabletDiagonalInches = 7.0;

    private static IFirebaseAnalyticsService? Analytics => Core.GetService<IFirebaseAnalyticsService>();

    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner || Analytics is not { } analytics) return;
        analytics.LogEvent("ad", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement ?? "" });
        if (adType == AdType.rewarded) analytics.LogEvent("ad_video", new Dictionary<string, object> { ["ad_location"] = placement ?? "" });
    }

    public void TrackFill(AdType adType)
    {
        if (adType == AdType.banner || Analytics is not { } analytics) return;
        analytics.LogEvent("ad_fill", new Dictionary<string, object> { ["ad_type"] = adType.ToString() });
    }

    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType == AdType.banner || Analytics is not { } analytics) return;
        analytics.LogEvent("ad_fail", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement ?? "" });
    }

    /// <summary>At the end of the frame, probes connectivity; reports the failure only when online.</summary>
    public IEnumerator<Wait> TrackAdFailRoutine(AdType adType, string placement)
    {
        yield return Wait.EndOfFrame;
        var probe = ReachabilityProbe.Probe(ReachabilityAddress());
        yield return Wait.For(probe);
        if (!probe.IsCompletedSuccessfully || !probe.Result)
        {
            Debug.LogWarning("No internet connection");
            yield break;
        }
        TrackAdFail(adType, placement);
    }

    /// <summary>The resolved address the failure routine probes.</summary>
    public static string ReachabilityAddress()
    {
        var configured = Kestro.GetLocalParameter(ReachabilityParameter);
        if (string.IsNullOrWhiteSpace(configured)) configured = DefaultReachabilityAddress;
        return Engine.Current is { } engine ? PublisherAddress.For(engine).Resolve(configured) : configured;
    }

    /// <summary>Logs "no_tablet" once per install when the device is not a tablet.</summary>
    public void TrackNoTablet()
    {
        if (!IsTablet()) Analytics?.LogEventOnce("no_tablet");
    }

    /// <summary>
    /// Whether the screen's diagonal is at least 7 inches: the screen size from the engine, the densities
    /// from the display metrics; a display that cannot be asked is not a tablet.
    /// </summary>
    public bool IsTablet()
    {
        DisplayMetrics metrics;
        try
        {
            metrics = DisplayMetricsSource.For(Engine.Current!).GetMetrics();
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return IsTablet(Screen.width, Screen.height, metrics.Xdpi, metrics.Ydpi);
    }

    /// <summary>The tablet rule for a screen of <paramref name="width"/> × <paramref name="height"/> pixels at the given densities.</summary>
    public static bool IsTablet(int width, int height, float xdpi, float ydpi)
    {
        if (xdpi <= 0 || ydpi <= 0) return false;
        double h = height / (double)ydpi, w = width / (double)xdpi;
        return Math.Sqrt(h * h + w * w) >= TabletDiagonalInches;
    }
}
