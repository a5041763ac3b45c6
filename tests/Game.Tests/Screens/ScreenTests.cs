/*
 * Checks the game's screens in a GameWorld: fading, staggered panels, win, lose and reward
 * buttons, score counting and the revive countdown. NewScreen builds a screen, lets the test wire
 * extras, runs a frame and calls Init; the tests then show it and advance time. Taps are judged by
 * the saved level, by how often the game asks for a fade, and by whether content is still active
 * once the screen has had time to fade out.
 */
using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Screens;

public class ScreenTests
{
    /// <summary>A screen of type T with its content child, canvas group and buttons, initialised as at start-up.</summary>
    private static T NewScreen<T>(GameWorld w, bool hideOnInit = true, Action<T>? wire = null) where T : BaseUIBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        var content = new GameObject("content", typeof(RectTransform));
        content.transform.SetParent(go.transform, false);
        go.AddComponent<CanvasGroup>();
        var s = go.AddComponent<T>();
        s.content = content;
        s.hideOnInit = hideOnInit;
        var c = content.transform;
        // A reward screen gets its reward and decline buttons here and its continue or restart
        // button from the checks below, since it can match a case and also be a WinUI or LoseUI.
        switch (s)
        {
            case BaseRewardWinUI r: r.rewardButton = GameWorld.NewButton("reward", c); r.noThanksButton = GameWorld.NewButton("no", c); break;
            case BaseRewardLoseUI r: r.rewardButton = GameWorld.NewButton("reward", c); r.noThanksButton = GameWorld.NewButton("no", c); break;
        }
        if (s is WinUI win) win.continueButton = GameWorld.NewButton("continue", c);
        if (s is LoseUI lose) lose.restartButton = GameWorld.NewButton("restart", c);
        // Extras are wired before the frame and Init, so both see a complete screen.
        wire?.Invoke(s);
        w.Frames(1);
        s.Init(); // start-up is over in a GameWorld; a screen made later initialises by hand
        return s;
    }

    private static float Alpha(BaseUIBehaviour s) => s.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// hideOnInit decides only whether content stays active; alpha starts at 0 either way, so a
    /// screen left active is still invisible until Show.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Init_starts_transparent_and_hides_only_when_asked(bool hideOnInit, bool contentActive)
    {
        using var w = new GameWorld();
        var s = NewScreen<BaseCanvasGroupUI>(w, hideOnInit);
        Assert.Equal(contentActive, s.content!.activeSelf);
        Assert.Equal(0f, Alpha(s));
    }

    [Fact]
    public void Canvas_group_fades_in_on_show_and_hides_after_fading_out()
    {
        using var w = new GameWorld();
        var s = NewScreen<BaseCanvasGroupUI>(w);
        var log = new List<string>();
        s.OnShow += () => log.Add("show");
        s.OnHide += () => log.Add("hide");

        s.Show();
        Assert.True(s.content!.activeSelf);
        // The fade is caught under way at 0.25 s and must be over by 0.55 s. On the way out
        // content stays active at 0.3 s, so the fade can be seen, and is off by 0.55 s.
        w.Seconds(0.25f);
        Assert.InRange(Alpha(s), 0.1f, 0.95f);
        w.Seconds(0.3f);
        Assert.Equal(1f, Alpha(s));

        s.Hide();
        w.Seconds(0.3f);
        Assert.True(s.content.activeSelf);
        w.Seconds(0.25f);
        Assert.False(s.content.activeSelf);
        Assert.Equal(0f, Alpha(s));
        Assert.Equal(["show", "hide"], log);
    }

    private static List<Transform> AddPanels(AnimatedPanelsScreenUI s, int n)
    {
        var list = new List<Transform>();
        for (int i = 0; i < n; i++)
        {
            var p = new GameObject("panel" + i, typeof(RectTransform)).transform;
            p.SetParent(s.content!.transform, false);
            // Each panel's delay adds to the one before it, so panel i starts at 0.2 × (i + 1) s
            // and takes 0.3 s to reach scale 1.
            s.panels.Add(new UIElementAppearData(p) { appearElementDelay = 0.2f, appearElementTime = 0.3f, endValue = 1f });
            list.Add(p);
        }
        return list;
    }

    [Fact]
    public void Panels_scale_in_one_after_another_and_hide_instantly_at_zero()
    {
        using var w = new GameWorld();
        var s = NewScreen<AnimatedPanelsScreenUI>(w);
        var panels = AddPanels(s, 3);

        s.Show();
        w.Seconds(0.45f);   // panel 0 started at 0.2, panel 1 at 0.4, panel 2 waits for 0.6
        // At 0.45 s panel 0 is 0.25 / 0.3, about 83 %, through its time and panel 1 is 0.05 / 0.3,
        // about 17 %, hence the bounds on either side of 0.5.
        Assert.True(panels[0].localScale.X > 0.5f);
        Assert.True(panels[1].localScale.X is > 0f and < 0.5f);
        Assert.Equal(0f, panels[2].localScale.X);

        // Hiding mid-sequence must also cancel what is pending: otherwise panel 2 would start at
        // 0.6 s and be seen grown within the second that follows.
        s.HideInstant();
        w.Seconds(1f);
        Assert.All(panels, p => Assert.Equal(Vector3.Zero, p.localScale));
        Assert.All(panels, p => Assert.False(Snackwick.Engine.Tweening.Tweens.IsTweening(p)));
    }

    [Fact]
    public void Win_continues_to_the_next_level_and_lose_restarts_it()
    {
        using var w = new GameWorld();
        var burst = new GameObject("confetti").AddComponent<ParticleBurst>();
        var win = NewScreen<WinUI>(w, wire: s => s.effects.Add(burst));
        var lose = NewScreen<LoseUI>(w);
        int fades = 0;
        w.Game.OnShowFadeUI += () => fades++;

        win.Show();
        Assert.True(win.continueButton!.interactable);
        Assert.True(burst.particleCount > 0);
        GameWorld.Tap(win.continueButton);
        Assert.Equal(2, w.Data.Level.Value);
        // A button switched off by its own tap cannot advance the level twice.
        Assert.False(win.continueButton.interactable);

        lose.Show();
        GameWorld.Tap(lose.restartButton!);
        Assert.Equal(2, w.Data.Level.Value);
        Assert.Equal(2, fades);
        w.Seconds(0.6f);
        Assert.False(win.content!.activeSelf);
        Assert.False(lose.content!.activeSelf);
    }

    [Fact]
    public void Menu_shows_the_win_or_lose_screen_at_a_level_end()
    {
        using var w = new GameWorld();
        var win = NewScreen<WinUI>(w);
        var lose = NewScreen<LoseUI>(w);
        w.Menu.winUI = win;
        w.Menu.loseUI = lose;
        w.Game.LevelEnd(false);
        Assert.True(lose.content!.activeSelf);
        Assert.False(win.content!.activeSelf);
        w.Game.LevelEnd(true);
        Assert.True(win.content.activeSelf);
    }

    [Fact]
    public void Reward_screen_offers_the_advert_then_the_decline_and_after_a_pay_out_the_plain_button()
    {
        using var w = new GameWorld();
        var s = NewScreen<GetX3RewardWinUI>(w);
        s.Show();
        Assert.True(s.rewardButton!.gameObject.activeSelf);
        Assert.False(s.noThanksButton!.gameObject.activeSelf);
        Assert.False(s.continueButton!.gameObject.activeSelf);
        // The decline button comes about 4 s after Show: still hidden at 3.9 s, visible at 4.1 s.
        w.Seconds(3.9f);
        Assert.False(s.noThanksButton.gameObject.activeSelf);
        w.Seconds(0.2f);
        Assert.True(s.noThanksButton.gameObject.activeSelf);

        // Showing again starts the wait afresh. The pay-out comes 1 s in, and 5 s later the
        // decline would have been due, so its absence proves the cancel.
        s.Hide();
        s.Show();
        w.Seconds(1f);
        s.OnRewardedAdShown();
        w.Seconds(5f);   // the delayed decline was cancelled
        Assert.True(s.continueButton.gameObject.activeSelf);
        Assert.False(s.rewardButton.gameObject.activeSelf);
        Assert.False(s.noThanksButton.gameObject.activeSelf);
    }

    [Fact]
    public void Declining_a_reward_win_moves_on_to_the_next_level()
    {
        using var w = new GameWorld();
        var s = NewScreen<GetX3RewardWinUI>(w);
        s.Show();
        w.Seconds(4.1f);
        GameWorld.Tap(s.noThanksButton!);
        Assert.Equal(2, w.Data.Level.Value);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("x3 win")]
    [InlineData("x3 lose")]
    public void Multiplier_screens_count_100_and_200_after_a_pay_out(string kind)
    {
        using var w = new GameWorld();
        var score = new GameObject("score", typeof(RectTransform)).AddComponent<UILevelScore>();
        score.scoreText = GameWorld.NewLabel("score text", score.transform);
        BaseUIBehaviour s = kind switch
        {
            "win" => NewScreen<GetRewardWinUI>(w, wire: x => x.score = score),
            "x3 win" => NewScreen<GetX3RewardWinUI>(w, wire: x => x.score = score),
            _ => NewScreen<GetX3RewardLoseUI>(w, wire: x => x.score = score),
        };
        s.Show();
        // score takes its target at once, while TextScore counts up to it: the text still reads
        // zero at 0.5 s and reaches 100 by 2.1 s.
        Assert.Equal(100f, score.score);
        w.Seconds(0.5f);
        // The decimal separator depends on the culture, so a comma is turned into a point before
        // comparing.
        Assert.Equal("0.0", score.scoreText.text.Replace(',', '.'));
        w.Seconds(1.6f);
        Assert.Equal(100f, score.TextScore);
        // Only the x3 screens go on to the pay-out, which raises the target from 100 to 200.
        if (kind == "win") return;

        if (s is BaseRewardWinUI rw) rw.OnRewardedAdShown(); else ((BaseRewardLoseUI)s).OnRewardedAdShown();
        Assert.Equal(200f, score.score);
        w.Seconds(2.1f);
        Assert.Equal(200f, score.TextScore);
    }

    private static ReviveLoseUI NewRevive(GameWorld w, out ReviveTimerUI timer)
    {
        // A lambda cannot capture an out parameter, so the timer is held in a local and handed
        // over after NewScreen has run the wiring.
        ReviveTimerUI? made = null;
        var s = NewScreen<ReviveLoseUI>(w, wire: x =>
        {
            var go = new GameObject("timer", typeof(RectTransform));
            go.transform.SetParent(x.content!.transform, false);
            made = go.AddComponent<ReviveTimerUI>();
            made.timerBar = go.AddComponent<Image>();
            made.timerText = GameWorld.NewLabel("seconds", go.transform);
            x.reviveTimerUI = made;
        });
        timer = made!;
        return s;
    }

    [Fact]
    public void Revive_timer_counts_ten_to_zero_after_a_half_second_with_the_bar_emptying()
    {
        using var w = new GameWorld();
        var s = NewRevive(w, out var timer);
        s.Show();
        var seen = new List<string>();
        var fills = new List<float>();
        string last = "";
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            // Logs only changes of text, with the time rounded to the nearest half second (1.52 s
            // gives 1.5) and the bar's fill at that moment.
            if (timer.timerText!.text != last)
            {
                last = timer.timerText.text;
                seen.Add($"{last}@{MathF.Round(w.Engine.Clock.time * 2) / 2:0.0}");
                fills.Add(timer.timerBar!.fillAmount);
            }
            w.Frames(1);
        }
        // The 10 holds for 1.5 s, a half-second wait plus its own second; after that number n
        // appears at 10.5 - n s, ending with 0 at 10.5 s.
        Assert.Equal(["10@0.0", "9@1.5", "8@2.5", "7@3.5", "6@4.5", "5@5.5", "4@6.5", "3@7.5", "2@8.5", "1@9.5", "0@10.5"], seen);
        Assert.Equal(1f, fills[0]);
        // Entry 5 is the moment the text turns to 5, when half of the ten seconds remain.
        Assert.Equal(0.5f, fills[5], 2);
        Assert.Equal(0f, timer.timerBar!.fillAmount);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void Revive_decline_restarts_the_level_but_the_post_advert_button_only_closes()
    {
        using var w = new GameWorld();
        var s = NewRevive(w, out var timer);
        int restarts = 0;
        // A fade request stands for a level restart here: the button tapped after the advert only
        // closes the screen and leaves the count at 0, while declining after the second Show
        // raises it to 1.
        w.Game.OnShowFadeUI += () => restarts++;

        s.Show();
        w.Seconds(2f);
        s.OnRewardedAdShown();
        Assert.False(timer.IsRunning);
        GameWorld.Tap(s.restartButton!);
        Assert.Equal(0, restarts);
        w.Seconds(0.6f);
        Assert.False(s.content!.activeSelf);

        s.Show();
        w.Seconds(4.1f);
        GameWorld.Tap(s.noThanksButton!);
        Assert.Equal(1, restarts);
        Assert.False(timer.IsRunning);
    }
}
