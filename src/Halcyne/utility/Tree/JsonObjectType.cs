namespace Halcyne;

/// <summary>The JSON kind a configuration property's text came from.</summary>
public enum JsonObjectType
{
    String = 0,
    Object = 1,
    Number = 2,
    Boolean = 3,
    Array = 4,
    Null = 5,
}
