/*
 * Checks the small screen widgets: level markers, level caption, coin counter, score count-ups,
 * stars, stages, progress bar and the emoji camera rig. A test opens its own GameWorld, builds the
 * widget on fresh GameObjects, fills its fields by hand and then mostly steps frames or seconds,
 * so results depend on simulated time. Where a frame is run during set-up, the references are
 * assigned before it. State then changes through the world's data, its game events or the widget's
 * own methods, and the assertions read the widget's fields back. Two tests also set the current
 * culture and put it back in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Mossfern.UI;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Screens;

public class WidgetTests
{
    /// <summary>
    /// Shared by the markers built below, so a test can compare sprites by reference and also by
    /// the names given here.
    /// </summary>
    private static readonly Sprite Active = Sprite.Circle("active"), Inactive = Sprite.Circle("inactive"), Completed = Sprite.Circle("completed");

    /// <summary>
    /// Builds a template whose factory makes a new marker object on each call, while the three
    /// sprites stay shared. The width matters to the layout test, which adds up the markers' widths
    /// to get the width of the row.
    /// </summary>
    private static Template Marker(string name, float width) => new(name, () =>
    {
        var go = new GameObject(name, typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(width, 60);
        var icon = go.AddComponent<Image>();
        var m = go.AddComponent<LevelInProgressBarUI>();
        m.icon = icon;
        m.activeSprite = Active;
        m.inactiveSprite = Inactive;
        m.completedSprite = Completed;
        return go;
    });

    /// <summary>
    /// Levels are shown in groups of seven, and the active position is (level - 1) % 7. Level 7
    /// gives 6, the last marker; level 8 gives 0 and starts a new group; level 10 gives 2, so two
    /// markers are completed and the third is active.
    /// </summary>
    [Theory]
    [InlineData(1, "active inactive inactive inactive inactive inactive inactive")]
    [InlineData(7, "completed completed completed completed completed completed active")]
    [InlineData(8, "active inactive inactive inactive inactive inactive inactive")]
    [InlineData(10, "completed completed active inactive inactive inactive inactive")]
    public void Level_markers_show_the_current_group(int level, string expected)
    {
        using var w = new GameWorld();
        // The level and both templates are in place before the first frame, because the row has
        // its markers once that frame has run.
        w.Data.Level.Value = level;
        var row = new GameObject("Levels", typeof(RectTransform)).AddComponent<LevelsProgressUI>();
        row.commonLevelTemplate = Marker("common", 80);
        row.lastLevelTemplate = Marker("last", 120);
        w.Frames(1);

        Assert.Equal(expected, string.Join(' ', row.levels.Select(l => l.icon!.sprite!.name)));
        // Pulsing is the active marker's alone.
        Assert.All(row.levels, l => Assert.Equal(l.icon!.sprite == Active, l.pulseTween.IsActive));
        // Row width 6 × 80 + 120 = 600 shared evenly: centres from −257.1 to +257.1.
        Assert.Equal(-600f / 2 + 600f / 14, row.levels[0].transform.localPosition.X, 2);
        // 600 / 14 is half of one of seven equal slots, so the outer centres lie half a slot
        // inside the row's edges. The wider last marker gets no wider slot.
        Assert.Equal(600f / 2 - 600f / 14, row.levels[6].transform.localPosition.X, 2);
    }

    [Fact]
    public void Level_markers_refresh_on_load_hide_on_start_and_an_active_marker_breathes()
    {
        using var w = new GameWorld();
        var row = new GameObject("Levels", typeof(RectTransform)).AddComponent<LevelsProgressUI>();
        row.commonLevelTemplate = Marker("common", 80);
        row.lastLevelTemplate = Marker("last", 80);
        w.Frames(1);
        var first = row.levels[0];
        // One full pulseDuration brings the pulse to its far end, where the alpha is lowest and
        // the scale largest at the same moment.
        w.Seconds(first.pulseDuration);
        Assert.Equal(first.minPulseAlpha, first.GetIconAlpha(), 2);
        Assert.Equal(first.maxPulseScale, first.icon!.transform.localScale.X, 2);

        w.Game.LevelStart();
        Assert.False(row.gameObject.activeSelf);
        // The level changes while the row is hidden, and the load event then carries 1 while the
        // saved level is 2. The first marker turning to completed shows that the row follows the
        // saved level.
        w.Data.Level.Value = 2;
        w.Game.InvokeOnLevelLoaded(1);
        Assert.True(row.gameObject.activeSelf);
        Assert.Equal(Completed, first.icon.sprite);
        // The load interrupts the pulse at its far end, so the marker has to put alpha and scale
        // back itself; otherwise a completed marker would stay faded and enlarged.
        Assert.Equal(1f, first.GetIconAlpha());
        Assert.Equal(first.startScale, first.icon.transform.localScale);
    }

    [Fact]
    public void Level_caption_shows_the_saved_level_and_blocks_restarts_while_loading()
    {
        using var w = new GameWorld();
        var ui = new GameObject("Level", typeof(RectTransform)).AddComponent<LevelUI>();
        ui.levelText = GameWorld.NewLabel("caption", ui.transform);
        ui.restartButton = GameWorld.NewButton("restart", ui.transform);
        w.Frames(1);
        ui.Init();
        // Set after Init and different from the 2 passed to the load event below, so a caption of
        // "Level 4" can only come from the saved data.
        w.Data.Level.Value = 4;

        w.Game.InvokeOnStartLevelLoading();
        Assert.False(ui.restartButton.interactable);
        w.Game.InvokeOnLevelLoaded(2);
        Assert.True(ui.restartButton.interactable);
        Assert.Equal("Level 4", ui.levelText.text);

        int fades = 0;
        // Subscribed after the load events, so the count covers the tap alone: one tap, one fade
        // request.
        w.Game.OnShowFadeUI += () => fades++;
        GameWorld.Tap(ui.restartButton);
        Assert.Equal(1, fades);
    }

    [Fact]
    public void Coin_counter_shows_the_balance_and_pulses_only_on_rises()
    {
        using var w = new GameWorld();
        // The balance exists before the widgets do, so the "100" below is read by Init and not
        // delivered by a change event.
        w.Coins = 100;
        var counter = new GameObject("Coins", typeof(RectTransform));
        var ui = counter.AddComponent<CoinsUI>();
        ui.coinsText = GameWorld.NewLabel("count", counter.transform);
        var pulse = counter.AddComponent<CoinsPulseUI>();
        pulse.pulseObjects = [counter.transform];
        w.Frames(1);
        ui.Init();
        Assert.Equal("100", ui.coinsText.text);

        w.Coins = 150;
        Assert.Equal("150", ui.coinsText.text);
        Assert.True(pulse.sequence!.Value.IsActive);
        // The sequence is already active, but no time has passed since the coins rose, so the
        // scale is still at rest. It reaches 1.25 after the 0.55 seconds run next.
        Assert.Equal(1f, counter.transform.localScale.X);
        w.Seconds(0.55f);
        Assert.Equal(1.25f, counter.transform.localScale.X, 3);

        // A drop ends the running pulse and still updates previousCoinsCount. Without that update
        // the later 95 would be compared with 150 and count as another drop.
        w.Coins = 90;
        Assert.False(pulse.sequence.Value.IsActive);
        Assert.Equal(90, pulse.previousCoinsCount);
        w.Coins = 95;   // measured from 90
        Assert.True(pulse.sequence.Value.IsActive);
    }

    [Theory]
    [InlineData("en-US", "12.7")]
    [InlineData("de-DE", "12,7")]
    public void Level_score_counts_up_with_one_decimal_and_credits_the_truncated_score_after_the_burst(string culture, string shown)
    {
        // The culture belongs to the running thread and outlives the test body, so it is restored
        // in the finally block even when an assertion fails.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var w = new GameWorld();
            var pools = new GameObject("Pools").AddComponent<PoolManager>();
            // The pooled coin carries a PoolObject component, and the pool is filled from the same
            // template that the animator is given below.
            var coin = new Template("coin", () => { var g = new GameObject("coin", typeof(RectTransform)); g.AddComponent<PoolObject>(); return g; });
            pools.CreatePool(coin, 10);
            var animator = new GameObject("CoinsAnimator").AddComponent<CoinsAnimator>();
            animator.coinTemplate = coin;
            animator.target = new GameObject("Counter", typeof(RectTransform)).transform;
            var score = new GameObject("Score", typeof(RectTransform)).AddComponent<UILevelScore>();
            score.scoreText = GameWorld.NewLabel("text", score.transform);
            w.Frames(1);

            // AnimateScore comes before SetScore here, so the count-up must use the score set
            // after the call. The 0.5 is a delay, which is why the wait below adds it to the time
            // for counting.
            score.AnimateScore(0.5f);
            score.SetScore(12.74f);
            w.Seconds(0.5f + 1.05f);
            Assert.Equal(shown, score.scoreText.text);
            Assert.Equal(0, w.Coins);
            // Runs until the first credit arrives, for at most five seconds. 12.74 is displayed
            // with one decimal as 12.7 but credited as 12, and the three further seconds show that
            // nothing is added afterwards.
            Assert.True(w.Engine.RunUntil(() => w.Coins > 0, 5f));
            Assert.Equal(12, w.Coins);
            w.Seconds(3f);
            Assert.Equal(12, w.Coins);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Bonus_score_keeps_score_times_bonus_and_counts_all_three_up_from_zero()
    {
        using var w = new GameWorld();
        var s = new GameObject("Score", typeof(RectTransform)).AddComponent<UILevelScoreBonus>();
        s.scoreText = GameWorld.NewLabel("score", s.transform);
        s.bonusText = GameWorld.NewLabel("bonus", s.transform);
        s.totalText = GameWorld.NewLabel("total", s.transform);
        w.Frames(1);

        // The total is recomputed on each change: 10 × 3 = 30, then (10 + 5) × 3 = 45, then 15 ×
        // (3 + 1) = 60.
        s.SetScore(10f);
        s.SetBonus(3f);
        Assert.Equal(30f, s.total);
        s.AddScore(5f);
        Assert.Equal(45f, s.total);
        s.AddBonus(1f);
        Assert.Equal(60f, s.total);

        // A leftover value that AnimateScore must clear at once, before any time passes, so that
        // the bonus also counts up from zero.
        s.TextBonus = 9f;
        s.AnimateScore(0.2f);
        Assert.Equal((0f, 0f, 0f), (s.TextScore, s.TextBonus, s.TextTotal));
        // The texts count in turn: after this wait the score is complete while the total is still
        // 0. The next 2.2 seconds finish the bonus and the total.
        w.Seconds(0.2f + 1.05f);
        Assert.Equal(15f, s.TextScore);
        Assert.Equal(0f, s.TextTotal);
        w.Seconds(0.3f + 0.55f + 0.3f + 1.05f);
        Assert.Equal((4f, 60f), (s.TextBonus, s.TextTotal));
        // The culture is not fixed in this test, so a decimal comma is accepted as well.
        Assert.Equal("60.0", s.totalText.text.Replace(',', '.'));

        s.ResetScore();
        Assert.Equal((0f, 0f, 0f), (s.score, s.bonus, s.total));
    }

    [Fact]
    public void Stars_and_stages_show_their_sprites()
    {
        using var w = new GameWorld();
        var stars = new GameObject("Stars").AddComponent<StarsUI>();
        var on = Sprite.Circle("on");
        var off = Sprite.Circle("off");
        stars.starIcon = on;
        stars.starBackgroundIcon = off;
        // List order decides which stars light up: a count of 2 fills indexes 0 and 1 and leaves
        // index 2 on the background sprite.
        for (int i = 0; i < 3; i++) stars.stars.Add(new GameObject("star" + i, typeof(RectTransform)).AddComponent<Image>());
        stars.SetCount(2);
        Assert.Equal("on on off", string.Join(' ', stars.stars.Select(s => s.sprite!.name)));

        var progress = new GameObject("Stages").AddComponent<StageProgress>();
        var (idle, doing, done) = (Sprite.Circle("idle"), Sprite.Circle("doing"), Sprite.Circle("done"));
        for (int i = 0; i < 3; i++)
            progress.stages.Add(new StageProgress.Stage
            {
                image = new GameObject("stage" + i, typeof(RectTransform)).AddComponent<Image>(),
                inactiveSprite = idle, inProgressSprite = doing, doneSprite = done,
            });
        // Reads the images again on each call, so the same helper shows the state after each step.
        string Names() => string.Join(' ', progress.stages.Select(s => s.image!.sprite!.name));
        progress.ResetStages();
        Assert.Equal("doing idle idle", Names());
        // Stage numbers start at 1: ending stage 1 marks index 0 as done and moves the in-progress
        // sprite to index 1.
        progress.EndStage(1);
        Assert.Equal("done doing idle", Names());
        progress.EndStage(2);
        Assert.Equal("done done doing", Names());
    }

    [Fact]
    public void Progress_bar_glides_its_fill_and_writes_the_percentage_or_both_counts()
    {
        var previous = CultureInfo.CurrentCulture;
        // The percentage text depends on the culture, and a fixed one keeps "37.5 %" from becoming
        // "37,5 %".
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var w = new GameWorld();
            var bar = new GameObject("Bar", typeof(RectTransform)).AddComponent<ProgressBar>();
            bar.bar = bar.gameObject.AddComponent<Image>();
            bar.bar.fillAmount = 0f;
            bar.text = GameWorld.NewLabel("text", bar.transform);

            bar.SetProgress(0.5f);
            // The text jumps to the new value at once while the fill glides: it is still under way
            // after 0.1 seconds and exactly on target after 0.3.
            Assert.Equal("50 %", bar.text.text);
            w.Seconds(0.1f);
            Assert.InRange(bar.bar.fillAmount, 0.05f, 0.49f);
            w.Seconds(0.2f);
            Assert.Equal(0.5f, bar.bar.fillAmount);

            bar.SetProgress(0.375f);
            Assert.Equal("37.5 %", bar.text.text);
            bar.format = "{0}/{1}";
            // The two-argument form writes both numbers into the format and fills the bar to their
            // ratio, 3 / 4 = 0.75.
            bar.SetProgress(3, 4);
            Assert.Equal("3/4", bar.text.text);
            w.Seconds(0.3f);
            Assert.Equal(0.75f, bar.bar.fillAmount);
            bar.format = "{0} %";
            bar.ResetProgress();
            Assert.Equal("0 %", bar.text.text);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Emoji_camera_rig_leaves_the_screen_while_it_is_shown()
    {
        using var w = new GameWorld();
        var screen = new GameObject("Screen", typeof(RectTransform)).AddComponent<BaseUIBehaviour>();
        screen.content = new GameObject("content", typeof(RectTransform));
        screen.content.transform.SetParent(screen.transform, false);
        var rigObject = new GameObject("EmojiRig");
        rigObject.transform.SetParent(screen.content.transform, false);
        rigObject.transform.localScale = new Vector3(0.01f);
        var cam = new GameObject("EmojiCamera");
        cam.transform.SetParent(rigObject.transform, false);
        cam.SetActive(false);
        // Added once the rig sits under the screen's content. The component finds its screen
        // without being told, and has done so before any frame runs.
        var rig = rigObject.AddComponent<UnparentEmojiRenderCamera>();
        rig.cam = cam;
        rig.offset = new Vector3(0, -100, 0);
        Assert.Same(screen, rig.uIBehaviour);

        screen.Show();
        // Showing the screen moves the rig under the game object, places it at the offset and
        // resets its 0.01 scale to one, so the screen's own transform no longer affects the
        // camera.
        Assert.Same(w.Game.transform, rigObject.transform.parent);
        Assert.Equal(new Vector3(0, -100, 0), rigObject.transform.position);
        Assert.Equal(Vector3.One, rigObject.transform.localScale);
        Assert.True(cam.activeSelf);
        screen.HideInstant();
        Assert.False(cam.activeSelf);
    }
}
