using Snackwick.Engine;

namespace Halcyne.Runtime;

/// <summary>
/// The framework's state for one run: the platform it runs on and one state object per framework area
/// (the logger's, the main-thread queue's, the configuration's, the core's, ...), each made on first use
/// by <see cref="Get{T}"/>. The runtime knows none of those areas; each keeps its own state type and
/// asks for it here, so every folder of the framework points down to this one. A running engine holds
/// its runtime as a system, so a fresh engine starts the framework fresh; with no engine the detached
/// runtime serves (benchmarks, engine-free tests).
/// </summary>
internal sealed class HalcyneRuntime : IEngineSystem
{
    private static readonly HalcyneRuntime detached = new(new DetachedPlatform());
    private static Slot? last;

    private readonly object gate = new();
    private object?[] states = new object?[StateIndex.Capacity];

    private sealed record Slot(Engine Engine, HalcyneRuntime Runtime);

    internal HalcyneRuntime(IHostPlatform platform)
    {
        Platform = platform;
    }

    public IHostPlatform Platform { get; }

    public static HalcyneRuntime Detached => detached;

    /// <summary>The runtime of the current engine (made on first use), or the detached one when none runs.</summary>
    public static HalcyneRuntime Current
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null) return detached;
            // Log calls resolve the runtime every time; remembering the last pair keeps that to two reads.
            var slot = last;
            if (slot != null && ReferenceEquals(slot.Engine, engine)) return slot.Runtime;
            var runtime = engine.GetOrAdd(static e => new HalcyneRuntime(new EnginePlatform(e)));
            last = new Slot(engine, runtime);
            return runtime;
        }
    }

    /// <summary>This run's <typeparamref name="T"/>, made on first use. Safe from any thread.</summary>
    public T Get<T>() where T : class, new()
    {
        int index = StateIndex.Of<T>.Value;
        var array = Volatile.Read(ref states);
        if (index < array.Length && array[index] is T found) return found;
        lock (gate)
        {
            array = states;
            if (index < array.Length && array[index] is T raced) return raced;
            var made = new T();
            Store(index, made);
            return made;
        }
    }

    /// <summary>Replaces this run's <typeparamref name="T"/> (a test swapping in a prepared state).</summary>
    public void Set<T>(T value) where T : class
    {
        lock (gate) Store(StateIndex.Of<T>.Value, value);
    }

    private void Store(int index, object value)
    {
        var array = states;
        if (index >= array.Length) Array.Resize(ref array, Math.Max(index + 1, array.Length * 2));
        else array = (object?[])array.Clone();
        array[index] = value;
        Volatile.Write(ref states, array);
    }

    /// <summary>A small number per state type, handed out once per process, so a lookup is an array read.</summary>
    private static class StateIndex
    {
        public const int Capacity = 16;
        private static int next = -1;

        public static class Of<T>
        {
            public static readonly int Value = Interlocked.Increment(ref next);
        }
    }
}
