/*
 * Checks which object the Instance property of a scene singleton gives when there are two, when
 * the first is destroyed, and when there is none in a new engine.
 */
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Core;

public class SceneSingletonTests
{
    [Fact]
    public void The_first_instance_wins_a_later_one_survives_and_takes_over_when_the_first_goes()
    {
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        var first = new GameObject("A").AddComponent<Events>();
        var second = new GameObject("B").AddComponent<Events>();
        Assert.Same(first, Events.Instance);
        Assert.False(second.IsDestroyed);

        Snackwick.Engine.Object.Destroy(first.gameObject);
        // The second instance has to take over within this one frame.
        engine.StepFrames(1);
        Assert.Same(second, Events.Instance);
    }

    [Fact]
    public void With_no_instance_an_error_names_the_type_and_a_fresh_engine_starts_clean()
    {
        // Registers a PoolManager and disposes its engine, so the next engine must not find it.
        using (new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false }))
            new GameObject("A").AddComponent<PoolManager>();
        using var engine = new Snackwick.Engine.Engine(new EngineOptions { PersistPreferences = false });
        Assert.Null(PoolManager.Instance);
        Assert.True(engine.Log.Capture.Contains("PoolManager", LogType.Error));
        // InstanceOrNull reports nothing, so the error count stays at the one from Instance.
        Assert.Null(PoolManager.InstanceOrNull);
        Assert.Equal(1, engine.Log.Capture.ErrorCount);
    }
}
