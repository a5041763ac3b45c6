using Newtonsoft.Json;

/// <summary>
/// An observable cell of the saved state. Assigning a different value stores it, asks the save system for
/// a throttled write and raises <see cref="OnValueChanged"/>; assigning the current value does nothing.
/// Serialised as an object with the single member "Value".
/// </summary>
public class StoredValue<T>
{
    [JsonIgnore] private T value;

    public StoredValue() => value = default!;

    public StoredValue(T value) => this.value = value;

    public event Action<T>? OnValueChanged;

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            this.value = value;
            // Quiet lookup: a tree used without a save system (tools, tests) simply is not written.
            SaveLoadSystem.InstanceOrNull?.Save();
            OnValueChanged?.Invoke(value);
        }
    }

    public override string ToString() => value?.ToString() ?? "";
}

/// <summary>Arithmetic on saved counters that never wraps around.</summary>
public static class StoredValueMath
{
    /// <summary>Adds <paramref name="amount"/>, saturating at the 32-bit limits instead of wrapping.</summary>
    public static void AddSaturated(this StoredValue<int> cell, int amount)
    {
        long sum = (long)cell.Value + amount;
        cell.Value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }
}
