using System.Numerics;

namespace Snackwick.Engine.Tests.Physics;

/// <summary>Worlds of several engines share the engine world's one pool of worker threads.</summary>
public class SharedPoolTests
{
    // One world steps on its own thread while another, beside it, changes its thread count every step (the
    // pool's workers are replaced each time). A one-thread step ends by letting the pool's workers wait; if
    // it did so in the middle of a replacement, the old workers would wait for good and the change (and
    // every other world after it) would never finish.
    [Fact]
    public void A_world_stepping_on_one_thread_does_not_stall_another_changing_its_thread_count()
    {
        const int Steps = 300;
        int single = 0, changing = 0;
        Exception? failure = null;
        void Run(bool changes)
        {
            try
            {
                using var s = new PhysicsScene();
                s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
                for (int i = 0; i < 8; i++) s.Box("box" + i, new Vector3(i - 4, 0.5f + i % 2, 0), Vector3.One * 0.5f, dynamic: true);
                for (int i = 0; i < Steps; i++)
                {
                    s.Engine.PhysicsWorld.threadCount = changes ? 2 + i % 2 : 1;
                    s.Engine.Step(1f / 50f);
                    Interlocked.Increment(ref changes ? ref changing : ref single);
                }
            }
            catch (Exception e) { failure = e; }
        }
        var threads = new[] { new Thread(() => Run(false)), new Thread(() => Run(true)) };
        foreach (var t in threads) { t.IsBackground = true; t.Start(); }
        bool done = threads.All(t => t.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
        Assert.True(done, $"stalled: {single} of {Steps} one-thread steps and {changing} of {Steps} changing steps done");
    }
}
