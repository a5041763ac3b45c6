namespace Halcyne;

/// <summary>Former full names of a type, so configurations naming it by an old name still resolve.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, AllowMultiple = true)]
public sealed class FormerTypeNameAttribute(string fullName) : Attribute
{
    public string FullName { get; } = fullName;
}
