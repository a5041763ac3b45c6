namespace Halcyne;

/// <summary>The field is not read from nor written to the configuration.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeToConfigAttribute : Attribute;

/// <summary>The field maps onto the configuration key <see cref="Key"/> instead of its own name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeAsAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
