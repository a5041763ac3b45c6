/*
 * Checks how ElementController spawns ingredients as simulated time passes. Each test builds a
 * ProductionWorld first, then a spawner through the shared helper, runs the engine for a chosen
 * time and looks at the result. New pieces are parented to the spawner beside its gate collider,
 * so counts subtract one and name lists skip the gate.
 */
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

public class SpawnerTests
{
    private static ElementController Spawner(levelTypeEnum type, float speed, params string[] names)
    {
        var go = new GameObject("spawner");
        var collider = new GameObject("gate");
        collider.transform.SetParent(go.transform, false);
        var s = go.AddComponent<ElementController>();
        s.currentLevelType = type;
        s.components = names.Select(ProductionWorld.Piece<ElementCutting>).ToArray();
        s.spawnCollider = collider.AddComponent<BoxCollider>();
        s.SetSpawnSpeed = speed;
        return s;
    }

    /// <summary>
    /// The period is 1 / speed and delay is half of it: at speed 2.5 pieces come at 0, 0.4, 0.8,
    /// 1.2, 1.6 and 2.0 s, six in all. The extra 0.05 s keeps the last spawn clear of the end of
    /// the run.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.05f, 3)]   // at 0, 1 and 2 s after the first frame
    [InlineData(2.5f, 2.05f, 6)] // every 0.4 s
    [InlineData(5f, 1.05f, 6)]   // every 0.2 s
    public void Spawns_once_per_full_period_of_the_station_speed(float speed, float seconds, int expected)
    {
        using var w = new ProductionWorld();
        var s = Spawner(levelTypeEnum.Potato, speed, "A");
        w.Run(seconds);
        Assert.Equal(expected, s.transform.childCount - 1);
        Assert.Equal(0.5f / speed, s.delay, 5);
    }

    [Fact]
    public void The_gate_collider_is_on_for_the_first_half_period_and_off_for_the_second()
    {
        using var w = new ProductionWorld();
        var s = Spawner(levelTypeEnum.Potato, 1f, "A");
        w.Run(0.2f);
        Assert.True(s.spawnCollider!.enabled);
        w.Run(0.5f);
        Assert.False(s.spawnCollider.enabled);
    }

    [Fact]
    public void Round_robin_cycles_the_templates_in_order()
    {
        using var w = new ProductionWorld();
        var s = Spawner(levelTypeEnum.Potato, 5f, "A", "B", "C");
        // With a period of 0.2 s, 0.9 s takes in the spawns at 0, 0.2, 0.4, 0.6 and 0.8 s, so the
        // cycle wraps after C.
        w.Run(0.9f);
        var names = Enumerable.Range(0, s.transform.childCount).Select(i => s.transform.GetChild(i).name).Where(n => n != "gate");
        Assert.Equal(new[] { "A", "B", "C", "A", "B" }, names);
        Assert.Equal(5, s.currentComponents.Count);
    }

    [Fact]
    public void A_spawner_of_a_location_not_on_screen_makes_nothing_until_it_is_shown()
    {
        using var w = new ProductionWorld(levelTypeEnum.Potato);
        var s = Spawner(levelTypeEnum.Pizza, 5f, "A");
        w.Run(1f);
        Assert.Equal(0, s.transform.childCount - 1);
        w.Game.currentLevelType = levelTypeEnum.Pizza;
        // The second spent hidden must not be made up: only two pieces appear in the 0.41 s after
        // the switch.
        w.Run(0.41f);
        Assert.Equal(2, s.transform.childCount - 1);
    }

    [Fact]
    public void Destroyed_ingredients_are_not_kept_in_the_spawner_list()
    {
        using var w = new ProductionWorld();
        var s = Spawner(levelTypeEnum.Potato, 5f, "A");
        for (int i = 0; i < 10; i++)
        {
            w.Run(0.2f);
            // Iterates over a copy, because the list may change as its pieces are destroyed.
            foreach (var e in s.currentComponents.ToArray()) Snackwick.Engine.Object.Destroy(e.gameObject);
        }
        w.Run(0.2f);
        Assert.True(s.currentComponents.Count <= 2, $"kept {s.currentComponents.Count}");
    }
}
