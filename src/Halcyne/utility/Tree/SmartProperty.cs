namespace Halcyne;

/// <summary>A value that reports its changes. Not synchronised: read and written on the main thread.</summary>
public class SmartProperty<T>
{
    private T value;

    public SmartProperty(T value, JsonObjectType kind = JsonObjectType.String)
    {
        this.value = value;
        Kind = kind;
    }

    /// <summary>Raised with the new value after a change.</summary>
    public event Action<T>? ValueChanged;

    /// <summary>Raised with the new and the old value after a change.</summary>
    public event Action<T, T>? ValueChangedFrom;

    /// <summary>The JSON kind of the value, for writing it back.</summary>
    public JsonObjectType Kind { get; set; }

    public T Value
    {
        get => value;
        set
        {
            var old = this.value;
            if (!SetSilently(value)) return;
            RaiseChanged(old);
        }
    }

    /// <summary>Stores the value without raising events; true when it really changed.</summary>
    internal bool SetSilently(T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(value, newValue)) return false;
        value = newValue;
        return true;
    }

    internal void RaiseChanged(T old)
    {
        ValueChanged?.Invoke(value);
        ValueChangedFrom?.Invoke(value, old);
    }

    public override string? ToString() => value?.ToString();
}
