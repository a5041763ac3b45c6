/*
 * Follows the banner through the provider: asked for too early, hidden during its load, and
 * refused by the network. Each test calls ShowBanner or HideBanner, advances simulated time, and
 * compares the recorded banner events with what the SDK and its ad view show. Together they check
 * that the latest request decides: a hidden banner is not left on screen, and failed loads are
 * repeated only while the banner is wanted.
 */
namespace Kestro.Tests.Adapter;

public class BannerFlowTests
{
    [Fact]
    public void A_banner_asked_for_before_init_is_retried_each_second_then_loads_and_shows()
    {
        // Initialisation ends between the second and third retry, so the moment of display shows
        // which retry started the load.
        using var rig = new AdapterRig(s => s.InitSeconds = 2.5f);
        rig.Run(() => rig.Provider.ShowBanner());
        Assert.True(rig.Until(() => rig.Sdk.BannerVisible, 6f));
        // Retries at 1, 2 and 3 s; init completed at 2.5 s, so the load starts at 3 s and takes 0.3 s ± 30 %.
        Assert.InRange(rig.Now, 3.2, 3.4);
        // The exact list also proves that the attempts made before initialisation raised no
        // failure or hide event.
        Assert.Equal(new[] { "BannerShow", "BannerShow" }, rig.Names.Where(n => n.StartsWith("Banner", StringComparison.Ordinal)));
        Assert.True(rig.Provider.IsBannerVisible);
        Assert.True(rig.Sdk.AdView!.BannerShown);
        Assert.True(rig.Sdk.ClickBanner());
        Assert.Single(rig.Opened);
    }

    [Fact]
    public void Hidden_while_loading_it_raises_show_once_and_is_hidden_at_once()
    {
        using var rig = new AdapterRig();
        // One second is past the 0.5 s initialisation, so the request below starts a load at once
        // and the hide arrives while it is pending.
        rig.Seconds(1f);
        rig.Run(() => rig.Provider.ShowBanner());
        rig.Run(() => rig.Provider.HideBanner());
        Assert.True(rig.Until(() => rig.Count("BannerHide") == 1, 2f));
        Assert.Equal(1, rig.Count("BannerShow"));
        Assert.False(rig.Sdk.BannerVisible);
        Assert.False(rig.Sdk.AdView!.BannerShown);
        Assert.True(rig.Provider.IsBannerCached);

        // Wanted again: the loaded banner is displayed without a new load.
        rig.Run(() => rig.Provider.ShowBanner());
        Assert.True(rig.Sdk.BannerVisible);
        Assert.Equal(2, rig.Count("BannerShow"));
    }

    [Fact]
    public void A_failed_load_destroys_the_banner_and_loads_again_while_it_is_wanted()
    {
        using var rig = new AdapterRig(s => s.NoFill = true);
        rig.Seconds(1f);
        rig.Run(() => rig.Provider.ShowBanner());
        // A second failure can only come from a second load, which proves the retry.
        Assert.True(rig.Until(() => rig.Count("BannerIsNotShown") >= 2, 3f));
        Assert.False(rig.Provider.IsBannerCached);
        rig.Settings.NoFill = false;
        Assert.True(rig.Until(() => rig.Sdk.BannerVisible, 3f));

        rig.Run(() => rig.Provider.HideBanner());
        // With fills off again, a load made while hidden would fail and raise the count, so an
        // unchanged count over 2 s shows that loading stopped.
        rig.Settings.NoFill = true;
        int failures = rig.Count("BannerIsNotShown");
        rig.Seconds(2f);
        Assert.Equal(failures, rig.Count("BannerIsNotShown"));
    }
}
