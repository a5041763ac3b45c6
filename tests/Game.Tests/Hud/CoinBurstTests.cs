/*
 * Follows a burst of ten coins from a shared pool: they appear around a spawn point, wait, then
 * fly to the target and return to the pool. Setup wires a pool, a target and an animator with
 * short fixed timings, and the tests step the clock past those phases to check the callback, the
 * pool size and the spread.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Hud;

public class CoinBurstTests
{
    private sealed class Burst
    {
        public required CoinsAnimator Animator;
        public required Template Coin;
        public required PoolManager Pools;
        /// <summary>
        /// Counts the queue kept for this coin template, which is looked up by the template's id.
        /// </summary>
        public int PoolSize => Pools.poolDictionary[Coin.id].queue.Count;
    }

    private static Burst Setup(GameWorld w, int poolSize)
    {
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        var coin = new Template("burst coin", () =>
        {
            var go = new GameObject("coin", typeof(RectTransform));
            go.AddComponent<PoolObject>();
            return go;
        });
        pools.CreatePool(coin, poolSize);
        var target = new GameObject("Counter", typeof(RectTransform));
        target.transform.position = new Vector3(270, 900, 0);
        var animator = new GameObject("Coins").AddComponent<CoinsAnimator>();
        animator.target = target.transform;
        animator.coinTemplate = coin;
        animator.radius = 200f;
        animator.delayTime = 0.1f;
        animator.popUpTime = 0.2f;
        animator.moveDelay = 0.05f;
        animator.moveSpeed = 2000f;
        return new Burst { Animator = animator, Coin = coin, Pools = pools };
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(5, 10)]
    public void A_burst_of_ten_returns_its_coins_and_grows_a_small_pool_to_ten(int poolSize, int after)
    {
        using var w = new GameWorld();
        var b = Setup(w, poolSize);
        int done = 0;
        b.Animator.Animate(new Vector3(270, 400, 0), () => done++);
        // The delay of 0.1 and the pop-up of 0.2 seconds have not both passed yet, so no coin can
        // have arrived.
        w.Seconds(0.2f);
        Assert.Equal(0, done);

        Assert.True(w.Engine.RunUntil(() => done > 0, 5f));
        // One more frame gives a second callback the chance to show up; the burst must report
        // once, not once per coin.
        w.Frames(1);
        Assert.Equal(1, done);
        Assert.Equal(after, b.PoolSize);
        Assert.Equal(0, w.Coins); // the burst moves coins, it does not credit them
    }

    [Theory]
    [InlineData(1080, 1f)]
    [InlineData(540, 0.5f)]
    public void Burst_radius_scales_with_the_screen_width(int width, float coef)
    {
        using var w = new GameWorld(width, 1920);
        Assert.Equal(coef, CoinsAnimator.GetScreenCoef());
        var b = Setup(w, 20);
        b.Animator.moveDelay = 10f; // hold the coins where the burst put them
        var spawn = new Vector3(300, 400, 0);
        b.Animator.Animate(spawn);
        w.Seconds(0.1f + 0.2f + 0.3f);

        // During the burst the coins are children of the target, so that is where they are
        // collected.
        var coins = b.Animator.target!.GetComponentsInChildren<PoolObject>();
        Assert.Equal(10, coins.Length);
        float farthest = coins.Max(c => Vector3.Distance(c.transform.position, spawn));
        // The limits scale with the coefficient: 40 to 200 units at full width, 20 to 100 at half.
        // The extra 0.01 absorbs float error.
        Assert.InRange(farthest, 0.2f * 200f * coef, 200f * coef + 0.01f);
    }
}
