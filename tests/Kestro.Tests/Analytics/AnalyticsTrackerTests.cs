/*
 * Tests the analytics tracker on its own size check and through a started facade. The size check
 * is a pure calculation from pixels and densities, tried around its limit. The other tests start
 * Kestro in a test world, trigger consent changes or call the tracker directly, and read the event
 * counts and the written event file. The display source must be replaced before StartKestro,
 * because the check happens during start-up.
 */
using Kestro.Tests.Support;
using Snackwick.Engine;
using Snackwick.Outside.Display;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Analytics;

public class AnalyticsTrackerTests
{
    /// <summary>
    /// The diagonal is the root of (width / xdpi)² + (height / ydpi)². For 1200x1920 it is about
    /// 2264 pixels: 7.01 inches at 323 dpi and 6.99 at 324, on either side of the limit. A
    /// horizontal density of 0 gives no usable size and counts as no tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 400f, 400f, false)]  // about 6.4 inches: a phone
    [InlineData(1600, 2560, 213f, 213f, true)]   // about 14 inches
    [InlineData(1200, 1920, 323f, 323f, true)]   // exactly 7.0 inches counts as a tablet
    [InlineData(1200, 1920, 324f, 324f, false)]
    [InlineData(540, 960, 96f, 96f, true)]       // a desktop window on an ordinary monitor
    [InlineData(1080, 2340, 0f, 400f, false)]
    public void The_tablet_check_measures_the_diagonal_from_pixels_and_densities(int width, int height, float xdpi, float ydpi, bool tablet)
    {
        Assert.Equal(tablet, AnalyticsTracker.IsTablet(width, height, xdpi, ydpi));
    }

    /// <summary>
    /// A display source whose reading always throws, used to show that start-up survives it and the
    /// screen is still logged as no tablet.
    /// </summary>
    private sealed class NoDisplay : IDisplayMetricsSource
    {
        public DisplayMetrics GetMetrics() => throw new InvalidOperationException("no display");
    }

    [Theory]
    [InlineData("phone", true)]
    [InlineData("tablet", false)]
    [InlineData("none", true)]
    public void No_tablet_is_logged_once_per_install_for_a_phone_sized_screen(string display, bool logged)
    {
        using var world = new SdkWorld();
        world.Engine.Screen.SetSize(display == "tablet" ? 1600 : 1080, display == "tablet" ? 2560 : 2340);
        if (display == "tablet") DisplayMetricsSource.Use(world.Engine, new ConfiguredDisplay { Metrics = new(1600, 2560, 213, 213) });
        if (display == "none") DisplayMetricsSource.Use(world.Engine, new NoDisplay());
        K.StartKestro();
        // The extra consent change makes the tracker check its providers again; the count must
        // still be 1, not 2.
        world.Consent.Change(Halcyne.Privacy.ConsentType.Profiling, Halcyne.Privacy.ConsentStatus.Granted); // another provider check

        Assert.Equal(logged ? 1 : 0, world.Analytics.EventCounts.GetValueOrDefault("no_tablet"));
    }

    [Fact]
    public void Displays_and_fills_send_their_events_and_banners_send_nothing()
    {
        using var world = new SdkWorld();
        K.StartKestro();
        var tracker = GameObject.Find("AnalyticsTracker")!.GetComponent<AnalyticsTracker>()!;
        tracker.TrackDisplay(AdType.banner, "");
        tracker.TrackFill(AdType.banner);
        tracker.TrackAdFail(AdType.banner, "x");
        // The prefix covers "ad", "ad_video" and "ad_fill" at once. Banners are tracked first,
        // while no other ad event has been sent.
        Assert.DoesNotContain(world.Analytics.EventCounts.Keys, k => k.StartsWith("ad", StringComparison.Ordinal));

        tracker.TrackDisplay(AdType.interstitial, "Income");
        tracker.TrackDisplay(AdType.rewarded, "Speed");
        tracker.TrackFill(AdType.interstitial);
        // Each display sends "ad", so two displays give 2, while only the rewarded one also sends
        // "ad_video".
        Assert.Equal(2, world.Analytics.EventCounts["ad"]);
        Assert.Equal(1, world.Analytics.EventCounts["ad_video"]);
        Assert.Equal(1, world.Analytics.EventCounts["ad_fill"]);

        var lines = File.ReadAllLines(Path.Combine(world.Host.DataPath, "analytics", "firebase.jsonl"));
        // The file holds one JSON event per line, so all three fragments must be found in the same
        // line to belong to one event.
        Assert.Contains(lines, l => l.Contains("\"name\":\"ad\"", StringComparison.Ordinal) && l.Contains("\"ad_type\":\"rewarded\"", StringComparison.Ordinal) && l.Contains("\"ad_location\":\"Speed\"", StringComparison.Ordinal));
    }
}
