/*
 * Checks the cross-promotion service's state after start-up and after shutdown, with the core
 * in-process and no publisher server. The rig's constructor applies the configuration patch and
 * its Start then initialises the core, so a setting has to go in through the constructor to count.
 * The tests read the service's public state and the captured log lines, then shut the core down
 * themselves to look at what remains.
 */
using Halcyne.CrossPromo;
using Snackwick.Engine;

namespace Halcyne.Tests.CrossPromo;

public class CrossPromoServiceTests
{
    [Theory]
    [InlineData("", "Could not initialize Cross-Promotion service. The waterfall source is not set!")]
    [InlineData("Halcyne.CrossPromo.NoSuchSource", "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!")]
    public void Without_a_usable_waterfall_source_the_service_stays_uninitialised_and_offers_nothing(string source, string error)
    {
        using var rig = new CrossPromoRig("{\"CrossPromo\":{\"waterfallsSource\":\"" + source + "\"}}", withServer: false).Start();

        Assert.False(rig.Service.IsInitialized);
        Assert.Null(rig.Service.WaterfallsSource);
        Assert.Contains(error, rig.Lines(LogType.Error));
        Assert.Empty(rig.Service.ImpressionTargets);
        Assert.Null(rig.Service.GetAd(AdUnit.Interstitial, "default"));
        // Called here so that anything shutdown logs is captured before the next check. The rig's
        // Dispose only deinitialises a core that is still initialised.
        Halcyne.Core.Deinitialize();
        Assert.DoesNotContain(rig.AllLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialisation_orders_the_targets_by_priority_and_deinitialisation_lets_everything_go()
    {
        using var rig = new CrossPromoRig(QueueRig.NoQueries, withServer: false).Start();
        var service = rig.Service;

        Assert.True(service.IsInitialized);
        // Sequence equality compares order too: the default target comes first for impressions but
        // last for clicks.
        Assert.Equal(["DefaultImpressionTarget", "ZelvoImpressionTarget"], service.ImpressionTargets.Select(t => t.GetType().Name));
        Assert.Equal(["RedirectAndOpenStoreClickTarget", "DefaultClickTarget"], service.ClickTargets.Select(t => t.GetType().Name));
        Assert.Equal(3, service.AssetsDownloadManager.MaximumActiveDownloads);
        Assert.Equal("default", service.GetAdUnitConfiguration(AdUnit.EmbeddedSquare)!.defaultPlacementIdentifier);
        Assert.Equal(2, service.GetAdUnitConfiguration(AdUnit.EmbeddedSquare)!.adsDownloadedInAdvance);

        Halcyne.Core.Deinitialize();

        Assert.False(service.IsInitialized);
        Assert.Empty(service.ImpressionTargets);
        Assert.Null(service.ConfigNode);
        InterstitialController.HandleAdEvent("x", "shown", "true");
        Assert.Contains("[CP] Interstitial event received, but the controller is not set!", rig.Lines(LogType.Error));
    }
}
