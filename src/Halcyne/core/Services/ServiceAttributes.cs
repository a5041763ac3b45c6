namespace Halcyne;

/// <summary>Marks an interface as the identity a service is registered under.</summary>
[AttributeUsage(AttributeTargets.Interface)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute;

/// <summary>On a facade service interface: its class is named by the configuration property at <see cref="TypeKey"/>, else <see cref="DefaultType"/>.</summary>
[AttributeUsage(AttributeTargets.Interface)]
public sealed class ServiceTypeKeyAttribute(string typeKey, string defaultType = "") : Attribute
{
    public string TypeKey { get; } = typeKey;
    public string DefaultType { get; } = defaultType;
}

/// <summary>Services that must exist exactly once and are initialised before this one.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RequiredServicesAttribute : Attribute
{
    public RequiredServicesAttribute(params string[] typeNames) { RequiredServicesTypeNames = typeNames; }
    public RequiredServicesAttribute(params Type[] types) { RequiredServicesTypeNames = types.Select(t => t.FullName!).ToArray(); }
    public IReadOnlyList<string> RequiredServicesTypeNames { get; }
}

/// <summary>Services that, when present, are initialised before this one.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class InitializeAfterServicesAttribute : Attribute
{
    public InitializeAfterServicesAttribute(params string[] typeNames) { ServicesTypeNames = typeNames; }
    public InitializeAfterServicesAttribute(params Type[] types) { ServicesTypeNames = types.Select(t => t.FullName!).ToArray(); }
    public IReadOnlyList<string> ServicesTypeNames { get; }
}

/// <summary>How a service's failure affects the core.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ServiceInitializationConfigurationAttribute : Attribute
{
    /// <summary>When true, a failure of this service fails the whole core initialisation.</summary>
    public bool FailCoreInitializationOnServiceInitializationFail { get; set; }
}
