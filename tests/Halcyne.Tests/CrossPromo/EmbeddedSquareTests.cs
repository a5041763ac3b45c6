/*
 * Plays embedded squares through the engine's real video player, with tiny clips generated for
 * each run. Squares builds the shared scene: it starts a rig without server queries, makes a red
 * and a blue clip, swaps in a downloader that serves them from disk and hands a two-entry
 * waterfall to the controller. Each test then takes an ad, shows it on a texture and steps frames
 * until the awaited state is reached. Without working ffmpeg, Squares returns null and the tests
 * return early, so they pass without checking anything.
 */
using System.Diagnostics;
using Halcyne.CrossPromo;
using Snackwick.Engine;
using WireMock.RequestBuilders;
using WireMock.ResponseBuilders;
using WireMock.Server;
using static Halcyne.Tests.CrossPromo.QueueRig;

namespace Halcyne.Tests.CrossPromo;

/// <summary>The embedded square on the engine's video player, with short videos made by ffmpeg.</summary>
public class EmbeddedSquareTests
{
    /// <summary>
    /// Gives the clip's path, or null when ffmpeg is missing or exits with an error. At 0.3 s and
    /// 10 frames a second a clip has about three frames, so a whole play ends quickly.
    /// </summary>
    private static string? MakeVideo(string folder, string name, string colour)
    {
        string path = Path.Combine(folder, name);
        try
        {
            using var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg")
            {
                ArgumentList = { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=" + colour + ":s=32x32:d=0.3:r=10", "-pix_fmt", "yuv420p", path },
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            ffmpeg.WaitForExit(20000);
            return ffmpeg.ExitCode == 0 ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the executable can't be started, for example because
            // it is not installed.
            return null;
        }
    }

    /// <summary>
    /// Treats the url as a file name inside the folder and reports success before returning. The
    /// tests rely on that: they ask for an ad straight after the waterfall is set, without stepping
    /// a frame.
    /// </summary>
    private sealed class Local(string folder) : ITemporaryResourceDownloader
    {
        public void DownloadTemporaryResource(string url, uint resourceVersion, Action<string, string> succeeded, Action<string> failed) =>
            succeeded(url, Path.Combine(folder, url));
    }

    private static (CrossPromoRig Rig, GameObject Host, Texture2D Texture)? Squares(string clickUrl = "")
    {
        var (rig, _) = Start();
        string folder = Path.Combine(rig.Host.Root, "videos");
        Directory.CreateDirectory(folder);
        if (MakeVideo(folder, "red.mp4", "red") == null || MakeVideo(folder, "blue.mp4", "blue") == null)
        {
            // The caller receives null and has no rig to dispose, so it must be done here.
            rig.Dispose();
            return null;
        }
        // Must come before SetWaterfallsData: the fake downloader installed by Start would only
        // queue the requests and never finish them.
        rig.Service.TemporaryResources = new Local(folder);
        rig.Service.GetAdUnitController(AdUnit.EmbeddedSquare).SetWaterfallsData(
        [
            Entry("red", host: false, content: "red.mp4") with { clickUrl = clickUrl },
            Entry("blue", host: false, content: "blue.mp4") with { clickUrl = clickUrl },
        ]);
        return (rig, new GameObject("Board"), new Texture2D(4, 4));
    }

    [Fact]
    public void Without_auto_next_or_loop_a_square_hides_itself_after_one_play_and_lets_go_of_its_subscribers()
    {
        if (Squares() is not var (rig, host, texture)) return; // no ffmpeg: the engine's player cannot decode here
        using var _ = rig;
        var square = (EmbeddedSquare)rig.Service.GetAd(AdUnit.EmbeddedSquare)!;
        // Both switches are off, so the end of the clip leaves the square nothing further to play.
        square.AutoDisplayNextCreation = false;
        square.LoopCreationInManualMode = false;
        int hiddenCalls = 0, hiddenEvents = 0;
        square.Hidden += () => hiddenEvents++;

        square.Show(texture, host, _ => hiddenCalls++);
        Assert.NotNull(square.Player);
        rig.StepUntil(() => square.isDestroyed, what: "the end of the play");

        Assert.Equal((1, 1), (hiddenCalls, hiddenEvents));
        Assert.Null(square.Player);
        // The texture was created 4 pixels wide; 32 is the clip's width, so playback resized it.
        Assert.Equal(32, texture.width);
        Assert.Contains("[CP] Show embedded square with promoted app id red.", rig.AllLines);
        // Hiding a square that has already hidden itself must not notify the callback or the event
        // again.
        square.Hide();
        Assert.Equal((1, 1), (hiddenCalls, hiddenEvents));
    }

    [Fact]
    public void With_auto_next_the_square_moves_to_the_placements_next_ad_at_each_end()
    {
        if (Squares() is not var (rig, host, texture)) return;
        using var _ = rig;
        var square = (EmbeddedSquare)rig.Service.GetAd(AdUnit.EmbeddedSquare)!;
        var shown = new List<string>();
        // Read inside the handler, because the same square changes its displayed ad from one play
        // to the next.
        square.Shown += () => shown.Add(square.currentlyDisplayedAdInfo.promotedAppId);

        square.Show(texture, host, _ => { });
        rig.StepUntil(() => shown.Count >= 3, what: "three plays");

        // The third entry shows the two-ad queue wrapping round. Take(3) tolerates a further play
        // starting before the wait ends.
        Assert.Equal(["red", "blue", "red"], shown.Take(3));
        // The middle of the 32x32 frame. Either colour may be showing at this moment, so a strong
        // red or a strong blue will do.
        var pixel = texture.GetPixel(16, 16);
        Assert.True(pixel.r > 0.6f || pixel.b > 0.6f, "a frame of the video");
    }

    [Fact]
    public void A_tap_while_the_previous_click_still_runs_is_ignored()
    {
        using var tracking = WireMockServer.Start();
        // The 700 ms delay keeps the first click running while the second tap arrives.
        tracking.Given(Request.Create().WithPath("/click").UsingGet()).RespondWith(Response.Create().WithStatusCode(200).WithDelay(TimeSpan.FromMilliseconds(700)));
        if (Squares(tracking.Url + "/click") is not var (rig, host, texture)) return;
        using var _ = rig;
        rig.Service.ConfigNode!.embeddedSquareConfiguration.behaviourOnClick = EmbeddedSquareBehaviourOnClick.DoNothing;
        var square = (EmbeddedSquare)rig.Service.GetAd(AdUnit.EmbeddedSquare)!;
        int clicked = 0;
        square.Clicked += () => clicked++;
        square.Show(texture, host, _ => { });

        square.Click();
        square.Click();
        Assert.True(square.IsClickRunning);
        rig.StepUntil(() => !square.IsClickRunning, what: "the click to finish");
        square.Click();
        rig.StepUntil(() => !square.IsClickRunning, what: "the second click to finish");

        // Three taps were made and the second was dropped, which leaves two events and two
        // tracking requests.
        Assert.Equal(2, clicked);
        Assert.Equal(2, tracking.LogEntries.Count());
        Assert.False(square.isDestroyed);
    }
}
