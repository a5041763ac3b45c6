/*
 * Picks the class for a facade interface during construction: its ServiceTypeKeyAttribute gives a
 * configuration path, the name read there is looked up as a type, and ReadDeclarations runs only
 * after that lookup has set ServiceType.
 */
using System.Globalization;
using System.Reflection;
using Halcyne.Utility;

namespace Halcyne.Initialization;

/// <summary>The initialiser of a facade slot whose class the configuration names.</summary>
public class TypeConfigurableCoreServiceInitializer : CoreServiceInitializer
{
    public TypeConfigurableCoreServiceInitializer(Type facadeType, PropertyTree config)
    {
        ArgumentNullException.ThrowIfNull(facadeType);
        ArgumentNullException.ThrowIfNull(config);
        ServiceIdentifyingType = facadeType;
        var key = facadeType.GetCustomAttribute<ServiceTypeKeyAttribute>(false);
        if (key == null)
        {
            Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", facadeType.FullName);
            return;
        }
        string typeName = config.GetProperty(key.TypeKey, string.Empty);
        // An empty property counts as a missing one; ILoggerConfiguratorService, whose configured
        // name is empty by default, thus gets the LoggerConfiguratorService named in its
        // attribute.
        if (typeName.Length == 0) typeName = key.DefaultType;
        ServiceType = TypeLookup.FindType(typeName);
        if (ServiceType == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "The reflected type {0} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'", typeName));
            return;
        }
        ReadDeclarations();
    }
}
