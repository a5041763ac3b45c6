using Snackwick.Engine;

namespace Snackwick.Outside;

/// <summary>
/// Which implementation of a stand-in interface a run uses: the desktop one made on first use, or one a
/// test (or the app) put in its place. One per engine and interface.
/// </summary>
public static class StandIns
{
    private sealed class Slot<T> : IEngineSystem where T : class
    {
        public T? Value;
    }

    /// <summary>The run's <typeparamref name="T"/>, made with <paramref name="create"/> on first use.</summary>
    public static T Get<T>(Snackwick.Engine.Engine engine, Func<Snackwick.Engine.Engine, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(create);
        var slot = SlotOf<T>(engine);
        return slot.Value ??= create(engine);
    }

    /// <summary>Puts <paramref name="value"/> in place of the run's <typeparamref name="T"/>.</summary>
    public static void Set<T>(Snackwick.Engine.Engine engine, T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        SlotOf<T>(engine).Value = value;
    }

    private static Slot<T> SlotOf<T>(Snackwick.Engine.Engine engine) where T : class
    {
        var slot = engine.GetSystem<Slot<T>>();
        if (slot is null)
        {
            slot = new Slot<T>();
            engine.AddSystem(slot);
        }
        return slot;
    }
}
