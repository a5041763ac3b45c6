using System.Runtime.CompilerServices;
using Snackwick.Engine;

namespace Halcyne.Host;

internal sealed partial class HalcyneRuntime
{
    private static readonly ConditionalWeakTable<Engine, HalcyneRuntime> byEngine = new();
    private static Slot? last;

    private sealed record Slot(Engine Engine, HalcyneRuntime Runtime);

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
            var runtime = byEngine.GetValue(engine, static e => new HalcyneRuntime(new EnginePlatform(e)));
            last = new Slot(engine, runtime);
            return runtime;
        }
    }
}
