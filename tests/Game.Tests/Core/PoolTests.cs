/*
 * Exercises the object pool inside a running engine: a PoolManager is filled from one Coin
 * template, copies are taken with ReuseObject and given back with Destroy, and the queue, the
 * holder's children and the active flags are checked. xUnit builds a new instance of the class for
 * each test, so the constructor and Dispose give each one its own engine and an empty pool
 * dictionary. The engine is a field initializer, so it exists before the constructor body makes
 * the first GameObject. Time moves only when a test calls RunFor or StepFrames.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class PoolTests : IDisposable
{
    private readonly Snackwick.Engine.Engine engine = new(new EngineOptions { PersistPreferences = false });
    private readonly PoolManager manager;
    /// <summary>
    /// The factory puts a PoolObject on the copy because that is the type the tests ask ReuseObject
    /// for.
    /// </summary>
    private readonly Template coin = new("Coin", () =>
    {
        var go = new GameObject("Coin");
        go.AddComponent<PoolObject>();
        return go;
    });

    public PoolTests()
    {
        manager = new GameObject("Pools").AddComponent<PoolManager>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Counts idle copies, not those in use. It reads the dictionary entry directly, so a pool for
    /// the coin must exist first.
    /// </summary>
    private int Queued => manager.poolDictionary[coin.id].queue.Count;

    [Fact]
    public void Creating_a_pool_twice_keeps_the_first_size()
    {
        manager.CreatePool(coin, 3);
        // The entry for coin.id is already there, so this call leaves 3 idle copies, neither 10
        // nor 13.
        manager.CreatePool(coin, 10);
        Assert.Single(manager.poolDictionary);
        Assert.Equal(3, Queued);
        var holder = manager.poolDictionary[coin.id].poolHolder;
        Assert.Equal("Coin pool", holder.name);
        Assert.Equal(manager.transform, holder.parent);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(holder.GetChild(i).gameObject.activeSelf));
    }

    [Theory]
    [InlineData(true, 51)]
    [InlineData(false, 50)]
    public void An_empty_pool_grows_by_one_only_when_growth_is_allowed(bool grow, int copies)
    {
        manager.CreatePool(coin, 50);
        // Fifty takes empty the queue, so the next request has to either grow the pool or give
        // null.
        for (int i = 0; i < 50; i++) Assert.NotNull(manager.ReuseObject<PoolObject>(coin, Vector3.Zero, Quaternion.Identity, false));
        var extra = manager.ReuseObject<PoolObject>(coin, Vector3.One, Quaternion.Identity, grow);
        Assert.Equal(grow, extra is not null);
        // Copies handed out without a parent stay under the holder, so its child count is the
        // total made, idle or not.
        Assert.Equal(copies, manager.poolDictionary[coin.id].poolHolder.childCount);
    }

    [Fact]
    public void Reusing_without_a_pool_or_as_the_wrong_type_gives_nothing()
    {
        // Allowing growth does not help here, because there is no pool to grow.
        Assert.Null(manager.ReuseObject<PoolObject>(coin, Vector3.Zero, Quaternion.Identity, true));
        manager.CreatePool(coin, 1);
        Assert.Null(manager.ReuseObject<AutoDestroy>(coin, Vector3.Zero, Quaternion.Identity, true));
    }

    [Fact]
    public void A_reused_copy_is_placed_active_and_relative_to_its_parent()
    {
        manager.CreatePool(coin, 2);
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(10, 0, 0);
        // Without a rotation argument the position is local to the parent: x = 1 under a parent at
        // x = 10 lands at x = 11.
        var local = manager.ReuseObject<PoolObject>(coin, new Vector3(1, 2, 3), parent, false)!;
        Assert.True(local.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(11, 2, 3), local.transform.position);
        // With a rotation argument the position is in world space, and the parent does not shift
        // it.
        var world = manager.ReuseObject<PoolObject>(coin, new Vector3(1, 2, 3), Quaternion.Identity, parent, false)!;
        Assert.Equal(new Vector3(1, 2, 3), world.transform.position);
        Assert.Equal(parent, world.transform.parent);
    }

    [Fact]
    public void A_delayed_return_called_twice_returns_the_object_once()
    {
        manager.CreatePool(coin, 1);
        var obj = manager.ReuseObject<PoolObject>(coin, Vector3.Zero, Quaternion.Identity, false)!;
        obj.Destroy(0.5f);
        engine.RunFor(0.2f);
        // The first return is due at 0.5 s. Had this call at 0.2 s restarted the wait, the copy
        // would still be out at 0.6 s, when it is checked.
        obj.Destroy(0.5f);
        engine.RunFor(0.4f);
        Assert.False(obj.gameObject.activeSelf);
        Assert.Equal(1, Queued);
        // Runs past 0.7 s, when a second timer would have queued the copy again.
        engine.RunFor(0.5f);
        Assert.Equal(1, Queued);

        // Reuse clears the pending flag, so the next delayed return works again.
        var again = manager.ReuseObject<PoolObject>(coin, Vector3.Zero, Quaternion.Identity, false)!;
        Assert.Same(obj, again);
        again.Destroy(0.1f);
        engine.RunFor(0.2f);
        Assert.Equal(1, Queued);
    }

    [Fact]
    public void Returning_every_collected_object_at_a_level_start_queues_each_copy_once()
    {
        var generator = manager.gameObject.AddComponent<PoolGenerator>();
        generator.pools.Add(new PoolData { template = coin, startCount = 3 });
        // Raises the start count of 3 to the minimum, from which the fifty copies collected a
        // frame later follow.
        generator.OnValidate();
        Assert.Equal(PoolGenerator.MinimumStartCount, generator.pools[0].startCount);
        engine.StepFrames(1);
        Assert.Equal(50, generator.poolObjects.Length);

        var inUse = new List<PoolObject>();
        for (int i = 0; i < 20; i++) inUse.Add(manager.ReuseObject<PoolObject>(coin, Vector3.Zero, Quaternion.Identity, false)!);
        inUse[0].Destroy();
        // At this point 19 copies are in use, one was just returned and 30 never left, so the call
        // meets all three states; the second call finds only idle ones.
        generator.DestroyPoolObjects();
        generator.DestroyPoolObjects();
        Assert.Equal(50, Queued);
        Assert.Equal(50, manager.poolDictionary[coin.id].queue.Distinct().Count());
        Assert.All(inUse, o => Assert.False(o.gameObject.activeSelf));
    }

    [Fact]
    public void A_destroyed_pool_takes_its_idle_copies_and_copies_in_use_are_destroyed_on_return()
    {
        var scenePools = new GameObject("ScenePools").AddComponent<ScenePoolGenerator>();
        scenePools.AddPoolObject(coin, 0);
        Assert.Equal("Coin_Pool", scenePools.pools[0].name);
        Assert.Equal(1, scenePools.pools[0].startCount);
        scenePools.InitPool();
        var obj = manager.ReuseObject<PoolObject>(coin, Vector3.Zero, Quaternion.Identity, true)!;
        // InitPool has already made this pool, so the call adds nothing and the pool still goes
        // away with scenePools.
        manager.CreatePool(coin, 1);
        Snackwick.Engine.Object.Destroy(scenePools.gameObject);
        engine.StepFrames(1);
        Assert.Empty(manager.poolDictionary);
        // With its pool gone the copy has no queue to return to, so it must end up destroyed, not
        // merely inactive.
        obj.Destroy();
        Assert.True(obj.IsDestroyed);
    }
}
