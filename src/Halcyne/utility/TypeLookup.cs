using System.Reflection;

namespace Halcyne.Utility;

/// <summary>
/// Finds a type of the program by full name, also by a former name it declares. Answers are remembered
/// (a miss too) until another assembly loads: the core asks for the same few names many times while it
/// orders its services, and a miss means looking at every type of the program.
/// </summary>
public static class TypeLookup
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type?> Answers = new(StringComparer.Ordinal);
    private static Dictionary<string, Type>? formerNames;
    private static int generation;

    static TypeLookup()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            lock (Gate)
            {
                Answers.Clear();
                formerNames = null;
                generation++;
            }
        };
    }

    public static Type? FindType(string? typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName)) return null;
        int seen;
        lock (Gate)
        {
            if (Answers.TryGetValue(typeName, out var known)) return known;
            seen = generation;
        }
        var found = Search(typeName);
        lock (Gate)
        {
            // An assembly that loaded meanwhile may hold the answer: only a search of the current set is kept.
            if (seen == generation) Answers[typeName] = found;
        }
        return found;
    }

    private static Type? Search(string typeName)
    {
        var direct = Type.GetType(typeName, throwOnError: false);
        if (direct != null) return direct;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            var type = assembly.GetType(typeName, throwOnError: false);
            if (type != null) return type;
        }
        return FormerNames(assemblies).GetValueOrDefault(typeName);
    }

    /// <summary>Every declared former name, first declaration first (assemblies, then types, in load order).</summary>
    private static Dictionary<string, Type> FormerNames(Assembly[] assemblies)
    {
        int seen;
        lock (Gate)
        {
            if (formerNames is { } ready) return ready;
            seen = generation;
        }
        var names = new Dictionary<string, Type>(StringComparer.Ordinal);
        var own = typeof(FormerTypeNameAttribute).Assembly;
        string ownName = own.GetName().Name!;
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            // Only this assembly and the ones built against it can carry the attribute.
            if (assembly != own && !Array.Exists(assembly.GetReferencedAssemblies(), r => r.Name == ownName)) continue;
            foreach (var type in SafeTypes(assembly))
                foreach (var former in type.GetCustomAttributes<FormerTypeNameAttribute>(false))
                    if (former.FullName is { } name) names.TryAdd(name, type);
        }
        lock (Gate)
            if (seen == generation) formerNames ??= names;
        return names;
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
