using System.Reflection;

namespace Halcyne.Utility;

/// <summary>Finds a type of the program by full name, also by a former name it declares.</summary>
public static class TypeLookup
{
    public static Type? FindType(string? typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName)) return null;
        var direct = Type.GetType(typeName, throwOnError: false);
        if (direct != null) return direct;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            var type = assembly.GetType(typeName, throwOnError: false);
            if (type != null) return type;
        }
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            foreach (var type in SafeTypes(assembly))
            {
                foreach (var former in type.GetCustomAttributes<FormerTypeNameAttribute>(false))
                    if (former.FullName == typeName) return type;
            }
        }
        return null;
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
