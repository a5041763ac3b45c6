/*
 * Runs the bonus bubble inside a booted game, stepping frames by hand so that drift, delays and
 * the count-down are exact. The constructor boots the fixture, builds a canvas with the bubble,
 * its button, indicator and timer, and steps two frames so that the new objects have started
 * before a test begins. Scene objects are created and driven through Engine.Run, and the bonus
 * itself is the X2IncomeBonus flag on the game controller, which the bubble sets and payments
 * read.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Hud;

/// <summary>The bonus bubble's drift, its bonus count-down and the doubled payment, on the stepped clock.</summary>
public sealed class BubbleTests : IDisposable
{
    private readonly GameFixture f = new();
    private X2BubleUI bubble = null!;
    private TextLabel timer = null!;
    private GameObject indicator = null!;

    public BubbleTests()
    {
        f.Boot();
        f.Engine.Run(() =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var area = (RectTransform)canvas.transform;
            area.sizeDelta = new Vector2(1000, 1000);
            var go = new GameObject("Bubble", typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(area, false);
            // With anchors and pivot at zero the position is measured from the lower left corner,
            // so (500, 500) leaves the bubble far from every edge and one step of drift cannot
            // meet a border.
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(100, 100);
            rt.anchoredPosition = new Vector2(500, 500);
            bubble = go.AddComponent<X2BubleUI>();
            bubble.button = go.AddComponent<Button>();
            indicator = new GameObject("X2", typeof(RectTransform));
            bubble.X2Bonus = indicator;
            timer = new GameObject("Timer", typeof(RectTransform)).AddComponent<TextLabel>();
            bubble.textTimer = timer;
        });
        f.Frames(2);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Speed is a distance per frame, not per second. Velocity (1, 1) has length 1.41 and would
    /// move 14.1 units, so it is cut to 10, while (0.5, 0) stays below the cap and moves 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10f)]   // the diagonal step is capped at the speed
    [InlineData(0.5f, 0f, 5f)]
    public void It_drifts_at_most_speed_units_a_frame(float vx, float vy, float expected)
    {
        f.Engine.Run(() =>
        {
            bubble.velocity = new Vector3(vx, vy, 0);
            bubble.speed = 10f;
            bubble.StartMove();
        });
        var rt = (RectTransform)bubble.transform;
        var before = rt.anchoredPosition;
        f.Frames(1);
        Assert.Equal(expected, (rt.anchoredPosition - before).Length(), 3);
    }

    [Fact]
    public void Without_a_rewarded_advert_a_tap_only_hides_it_until_it_comes_back()
    {
        f.Engine.Run(bubble.StartMove);
        f.Seconds(0.6f);
        f.Engine.Run(bubble.OnClick);
        f.Seconds(0.6f);
        Assert.False(bubble.gameObject.activeSelf);
        Assert.False(f.Game.X2IncomeBonus);
        // This wait comes on top of the 0.6 seconds that hid the bubble, so the return delay has
        // run out by the time it is checked.
        f.Seconds(bubble.startMoveDelay);
        Assert.True(bubble.gameObject.activeSelf);
        Assert.True(bubble.Move);
    }

    [Theory]
    [InlineData(10f, "00:10")]
    [InlineData(75f, "01:15")]
    public void A_reward_doubles_income_for_the_bonus_time_and_counts_it_down(float duration, string first)
    {
        f.Engine.Run(() =>
        {
            bubble.bonusDuration = duration;
            // Calling the reward handler directly starts the bonus without an advert.
            bubble.OnRewardedAdShownMerge();
        });
        f.Frames(1);
        Assert.True(f.Game.X2IncomeBonus);
        Assert.True(indicator.activeSelf);
        Assert.Equal(first, timer.text);
        // About half a second is left here and the timer still reads 00:01, so remaining time is
        // rounded up. The further second then passes the end.
        f.Seconds(duration - 0.5f);
        Assert.True(f.Game.X2IncomeBonus);
        Assert.Equal("00:01", timer.text);
        f.Seconds(1f);
        Assert.False(f.Game.X2IncomeBonus);
        Assert.False(indicator.activeSelf);
    }

    [Fact]
    public void The_bonus_doubles_each_payment()
    {
        var cart = f.Engine.Run2(() => new GameObject("Cart").AddComponent<CartLogic>());
        // The single payment is measured first and doubled in the check, so the test does not
        // depend on the income settings.
        int single = f.Engine.Run2(cart.Payment);
        f.Engine.Run(() => f.Game.X2IncomeBonus = true);
        Assert.Equal(single * 2, f.Engine.Run2(cart.Payment));
    }
}
