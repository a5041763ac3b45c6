using Snackwick.App;
using Snackwick.Engine;
using Snackwick.Outside.Mediation;

namespace Snackwick.App.Tests;

/// <summary>
/// "A rewarded upgrade, from tap to reward" in the real game: the app's content, service core and SDK,
/// the simulated mediation network and the embedded publisher server on loopback; frames stepped by hand.
/// </summary>
public sealed class RewardedUpgradeFlowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string data = Path.Combine(Path.GetTempPath(), "snackwick-rewarded-" + Guid.NewGuid().ToString("N")[..8]);

    public enum Case { Watched, ClosedMidway, RewardAfterClose, ShowFails }

    private GameHost host = null!;

    private void Start(Case c)
    {
        // The network's switches come from a settings file in the install's data folder.
        Directory.CreateDirectory(data);
        var settings = System.Text.Json.Nodes.JsonNode.Parse(BuiltinResources.LoadText(MediationSettings.ResourcePath)!)!.AsObject();
        if (c == Case.RewardAfterClose) settings["rewardAfterCloseSeconds"] = 0.5;
        if (c == Case.ShowFails) settings["failShow"] = true;
        File.WriteAllText(Path.Combine(data, MediationSettings.OverrideFileName), settings.ToJsonString());
        host = new GameHost(new AppOptions { Headless = true, DataDir = data, Seed = 3 });
    }

    private Snackwick.Engine.Engine Engine => host.Engine;

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private T Run<T>(Func<T> f)
    {
        T result = default!;
        Engine.Run(() => result = f());
        return result;
    }

    // Stepped frames; the loopback server answers on its own threads, so a few waits take real time too.
    private bool Until(Func<bool> condition, float seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds * 3 + 10);
        for (float t = 0; t < seconds && DateTime.UtcNow < deadline; t += Frame)
        {
            if (Run(condition)) return true;
            Engine.Step(Frame);
            if (t > 1f) Thread.Sleep(1);
        }
        return Run(condition);
    }

    private void Seconds(float s)
    {
        for (float t = 0; t < s; t += Frame) Engine.Step(Frame);
    }

    private MediationSdk Network => MediationSdk.For(Engine);

    private void ReadyForSpeed()
    {
        Assert.True(Until(() => Engine.Scenes.sceneCount >= 2 && !Snackwick.Engine.Object.FindObjectOfType<Mossfern.SceneFaders.SceneFaderContoller>()!.canvasGroup!.blocksRaycasts, 20f), "the level never showed");
        Assert.True(Until(() => KestroHelper.IsRewardedAdReady("Speed"), 40f), "no rewarded video became ready");
    }

    [Theory]
    [InlineData(Case.Watched)]
    [InlineData(Case.ClosedMidway)]
    [InlineData(Case.RewardAfterClose)]
    [InlineData(Case.ShowFails)]
    public void A_rewarded_speed_upgrade_is_granted_on_success_only_and_the_banner_comes_back(Case c)
    {
        Start(c);
        ReadyForSpeed();
        bool granted = c is Case.Watched or Case.RewardAfterClose;
        var economy = Run(() => EconomicController.InstanceOrNull!);
        int speedBefore = Run(() => SLS.Data.Game.SpeedCount.Value);
        int coinsBefore = Run(() => SLS.Data.Game.Coins.Value);
        var interBefore = Run(() => GameC.InstanceOrNull!.lastInterTime);

        Engine.Run(() => economy.SpeedRV!.OnButtonClick());
        Engine.Step(Frame);
        if (c != Case.ShowFails)
        {
            Assert.True(Run(() => Network.AdView?.RewardedShown ?? false), "the rewarded video is not on screen");
            Assert.False(Run(() => Network.AdView!.BannerShown), "the banner stays while the video plays");
            Engine.Step(Frame);
            Assert.Equal(0f, Run(() => Snackwick.Engine.Object.FindObjectOfType<BannerLift>()!.Lift));
            Assert.Equal(0f, Run(() => Camera.main!.lensShift.Y));
            // The tap boost holds while the advert covers the game.
            Assert.True(Run(() => Snackwick.Engine.Object.FindObjectOfType<TapC>()!.PausedForAd));
            Assert.Equal(1f, Run(() => Time.timeScale));

            Seconds(c == Case.ClosedMidway ? 2f : Network.Settings.RewardedSeconds + 0.3f);
            Assert.True(Run(() => Network.PressClose()));
        }
        Seconds(2.5f);

        int speedAfter = Run(() => SLS.Data.Game.SpeedCount.Value);
        Assert.Equal(granted ? speedBefore + 1 : speedBefore, speedAfter);   // exactly once, or not at all
        Assert.True(Run(() => SLS.Data.Game.Coins.Value) >= coinsBefore, "a rewarded upgrade takes no coins");
        var interAfter = Run(() => GameC.InstanceOrNull!.lastInterTime);
        Assert.Equal(granted, interAfter > interBefore);
        Assert.True(Until(() => Network.AdView?.BannerShown == true, 15f), "the banner does not come back");
        // While the banner shows, the panel sits above it.
        Engine.Step(Frame);
        Assert.True(Run(() => Snackwick.Engine.Object.FindObjectOfType<BannerLift>()!.Lift) > 0f, "the panel is not lifted over the banner");
        // ... and the game's picture moves up with it by the banner's height, so nothing of it hides there.
        var (bannerPixels, shift) = Run(() => (AdOverlays.BannerHeightPixels(), Camera.main!.lensShift.Y * Screen.height));
        Assert.True(bannerPixels > 20f, $"banner {bannerPixels} px");
        Assert.Equal(-bannerPixels, shift, 1);
        Seconds(3f);
        Assert.Equal(speedAfter, Run(() => SLS.Data.Game.SpeedCount.Value));  // a late event grants nothing more

        if (c == Case.ShowFails) return;
        // The paid impression became a record that the publisher server acknowledged.
        Assert.True(Until(() => Snackwick.Engine.Object.FindObjectOfType<Tolvane.HyperCasual.AdImpressionTracker>(true)?.Acknowledged > 0, 10f));
    }

    [Fact]
    public void Arrow_taps_offer_an_interstitial_only_when_the_pacing_delay_has_passed()
    {
        Start(Case.Watched);
        Assert.True(Until(() => Engine.Scenes.sceneCount >= 2 && !Snackwick.Engine.Object.FindObjectOfType<Mossfern.SceneFaders.SceneFaderContoller>()!.canvasGroup!.blocksRaycasts, 20f));
        Assert.True(Until(() => KestroHelper.IsInterstitialAdReady("TapArrow"), 40f), "no interstitial became ready");
        var level = Run(() => LevelController.InstanceOrNull!);
        var game = Run(() => GameC.InstanceOrNull!);

        // Inside the delay (it started with the game): the arrow only moves the camera.
        Engine.Run(level.NextLevel);
        Engine.Step(Frame);
        Assert.False(Run(() => Network.AdView?.InterstitialShown ?? false));

        // Past it: the next arrow tap shows one, and closing it restarts the delay.
        Engine.Run(() => game.lastInterTime = Time.Now.AddSeconds(-game.interDelay - 1));
        Engine.Run(level.PreviousLevel);
        Engine.Step(Frame);
        Assert.True(Run(() => Network.AdView?.InterstitialShown ?? false), "the arrow tap showed no interstitial");
        Seconds(Network.Settings.InterstitialCloseDelay + 0.2f);
        Assert.True(Run(() => Network.PressClose()));
        Seconds(0.5f);
        Assert.False(Run(() => game.interTimer));
        Assert.True(Until(() => KestroHelper.IsInterstitialAdReady("TapArrow"), 40f));
        Engine.Run(level.NextLevel);
        Engine.Step(Frame);
        Assert.False(Run(() => Network.AdView?.InterstitialShown ?? false));
    }
}
