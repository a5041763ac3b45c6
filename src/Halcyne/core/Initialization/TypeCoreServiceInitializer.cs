using System.Reflection;

namespace Halcyne.Initialization;

/// <summary>The initialiser of a fixed service class.</summary>
public class TypeCoreServiceInitializer : CoreServiceInitializer
{
    public TypeCoreServiceInitializer(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        ServiceType = serviceType;
        ServiceIdentifyingType = IdentifyingTypeOf(serviceType);
        ReadDeclarations();
    }

    /// <summary>The first implemented interface marked as a service identity, else the class itself.</summary>
    public static Type IdentifyingTypeOf(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        return serviceType.GetInterfaces().FirstOrDefault(i => i.IsDefined(typeof(ServiceIdentifyingTypeAttribute), false)) ?? serviceType;
    }

    internal static bool IsConfigurableInterface(Type type) => type.IsInterface && type.GetCustomAttribute<ServiceTypeKeyAttribute>(false) != null;
}
