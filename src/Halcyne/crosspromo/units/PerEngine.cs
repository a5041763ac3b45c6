using System.Runtime.CompilerServices;
using Snackwick.Engine;

namespace Halcyne.CrossPromo;

/// <summary>
/// A value per running engine, for the few places where the plugin's static event handlers must find the
/// live object: each engine (each test) has its own, and a finished engine drops it.
/// </summary>
internal sealed class PerEngine<T> where T : class
{
    private readonly ConditionalWeakTable<object, Box> values = new();
    private static readonly object NoEngine = new();

    private sealed class Box
    {
        public volatile T? Value;
    }

    private Box Slot => values.GetValue(Engine.Current ?? NoEngine, static _ => new Box());

    public T? Value
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }

    /// <summary>Clears the value only when it is still <paramref name="expected"/>.</summary>
    public void ClearIf(T expected)
    {
        var slot = Slot;
        if (ReferenceEquals(slot.Value, expected)) slot.Value = null;
    }
}
