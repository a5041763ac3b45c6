/*
 * Checks that the simulated ad view fits windows of several shapes. The test drives the provider
 * until the banner is up, measures it, hides it, then shows a rewarded video and measures its
 * named children. Inside does the bounds check and hands the same rectangle back, so a measurement
 * can be checked and used in one expression.
 */
using Snackwick.Engine;

namespace Kestro.Tests.Adapter;

public class AdViewLayoutTests
{
    /// <summary>
    /// In portrait and landscape windows the banner and the rewarded video stay on screen, and the video's
    /// rows (the bar, the title with its tagline and score, the catching basket and the play button) sit
    /// apart from each other.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_banner_and_the_video_fit_the_window_and_the_rows_do_not_overlap(int width, int height)
    {
        using var rig = new AdapterRig();
        rig.Engine.Screen.SetSize(width, height);

        rig.Run(() => rig.Provider.ShowBanner());
        Assert.True(rig.Until(() => rig.Sdk.BannerVisible, 3f));
        rig.Seconds(0.05f);
        var banner = rig.Sdk.AdView!.BannerArea!;
        var strip = Inside(banner.GetScreenRect(), new Rect(0, 0, width, height), "banner");
        // The strip must take between 4 % and 20 % of the height: for 540x960 that is 38.4 to 192
        // pixels.
        Assert.InRange(strip.height, 0.04f * height, 0.2f * height);
        Inside(((RectTransform)banner.transform.Find("Install")!).GetScreenRect(), strip, "install button");
        rig.Run(() => rig.Provider.HideBanner());

        Assert.True(rig.Until(() => rig.Count("VideoCached") == 1));
        rig.Run(() => rig.Provider.ShowVideo("Speed"));
        rig.Seconds(0.5f);
        Assert.True(rig.Sdk.AdView.RewardedShown);
        var video = rig.Sdk.AdView.transform.Find("RewardedVideo")!;
        Rect Of(string name) => Inside(((RectTransform)video.Find(name)!).GetScreenRect(), new Rect(0, 0, width, height), name);
        var title = Of("Title");
        // Spans from the bottom of the score to the top of the title, so the tagline between them
        // is covered without being looked up.
        var heading = Rect.MinMaxRect(title.xMin, Of("Score").yMin, title.xMax, title.yMax);
        var rows = new[] { ("bar", Of("TopBar")), ("title, tagline and score", heading), ("basket", Of("Basket")), ("play button", Of("PlayFree")) };
        // Compares each unordered pair once, six pairs for four rows.
        for (int i = 0; i < rows.Length; i++)
            for (int j = i + 1; j < rows.Length; j++)
                Assert.False(rows[i].Item2.Overlaps(rows[j].Item2), $"{rows[i].Item1} {rows[i].Item2} overlaps {rows[j].Item1} {rows[j].Item2} in {width}x{height}");
    }

    private static Rect Inside(Rect r, Rect outer, string what)
    {
        // Half a pixel of tolerance on each edge absorbs rounding from layout scaling.
        const float Slack = 0.5f;
        Assert.True(r.xMin >= outer.xMin - Slack && r.yMin >= outer.yMin - Slack && r.xMax <= outer.xMax + Slack && r.yMax <= outer.yMax + Slack,
            $"{what} {r} outside {outer}");
        return r;
    }
}
