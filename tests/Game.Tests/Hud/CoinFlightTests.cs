/*
 * Checks how a payment becomes balance: a point on the screen launches a coin that credits its
 * amount on landing, and a point outside credits at once. NewPool builds the counter and a pool
 * with a flight time of 0.5 seconds and hands it to the game controller. The tests then step the
 * clock and compare the saved balance, the coins in flight and the idle coins in MoneyPool.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Hud;

public class CoinFlightTests
{
    private static PoolMoney NewPool(GameWorld w)
    {
        var counter = new GameObject("Counter", typeof(RectTransform));
        counter.transform.position = new Vector3(270, 900, 0);
        var pool = new GameObject("PoolMoney", typeof(RectTransform)).AddComponent<PoolMoney>();
        pool.MoneyUIPosition = counter.transform;
        pool.moveDuration = 0.5f;
        pool.MoneyPoolObjectTemplate = new Template("coin", () => new GameObject("coin", typeof(RectTransform)));
        w.Game.poolMoney = pool;
        return pool;
    }

    /// <summary>
    /// The screen is 540 by 960, so each row lies one unit beyond a different edge.
    /// </summary>
    [Theory]
    [InlineData(-1f, 100f)]
    [InlineData(541f, 100f)]
    [InlineData(100f, -1f)]
    [InlineData(100f, 961f)]
    public void A_payment_outside_the_screen_is_credited_at_once(float x, float y)
    {
        using var w = new GameWorld();
        var pool = NewPool(w);
        pool.MoveToMoneyUIPosition(new Vector3(x, y, 0), 7);
        Assert.Equal(7, w.Coins);
        Assert.Equal(0, pool.InFlight);
    }

    [Fact]
    public void Coins_credit_on_arrival_in_real_time_one_change_each()
    {
        using var w = new GameWorld();
        var pool = NewPool(w);
        var changes = new List<int>();
        w.Data.Coins.OnValueChanged += changes.Add;
        Time.timeScale = 0f; // a paused or sped-up game does not change the flight

        pool.MoveToMoneyUIPosition(new Vector3(100, 100, 0), 3);
        pool.MoveToMoneyUIPosition(new Vector3(120, 100, 0), 4);
        Assert.Equal(2, pool.InFlight);
        // At 0.4 of the 0.5 seconds nothing may be credited yet; the next 0.2 seconds bring both
        // coins in.
        w.Seconds(0.4f);
        Assert.Empty(changes);

        w.Seconds(0.2f);
        // The list holds balances, not amounts: 0 + 3 = 3, then 3 + 4 = 7. A single combined
        // credit would show only 7.
        Assert.Equal([3, 7], changes);
        Assert.Equal(0, pool.InFlight);
        Assert.Equal(2, pool.MoneyPool.Count);

        // Landed coins are reused, not rebuilt.
        pool.MoveToMoneyUIPosition(new Vector3(100, 100, 0), 1);
        Assert.Equal(2, pool.transform.childCount);
        Assert.Single(pool.MoneyPool);
    }

    [Fact]
    public void Credits_saturate_at_the_largest_balance()
    {
        using var w = new GameWorld();
        var pool = NewPool(w);
        w.Coins = int.MaxValue - 1;
        // The first payment is off screen and the second flies, so both ways of crediting are
        // tried against the limit. The first already reaches the maximum, and the second must
        // leave it there.
        pool.MoveToMoneyUIPosition(new Vector3(-5, 0, 0), 5);
        pool.MoveToMoneyUIPosition(new Vector3(100, 100, 0), 5);
        w.Seconds(0.6f);
        Assert.Equal(int.MaxValue, w.Coins);
    }
}
