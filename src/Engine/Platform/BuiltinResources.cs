using System.Reflection;
using System.Collections.Concurrent;

namespace Snackwick.Engine;

/// <summary>
/// Built-in text resources: embedded resources whose logical name is "Resources/&lt;path&gt;.&lt;ext&gt;" in any
/// loaded assembly, found by the path without extension (for example "Core/config").
/// </summary>
public static class BuiltinResources
{
    private static readonly ConcurrentDictionary<string, string?> Cache = new(StringComparer.Ordinal);

    /// <summary>The text of the resource, or null when none has that path.</summary>
    public static string? LoadText(string path)
    {
        return Cache.GetOrAdd(path.Replace('\\', '/').Trim('/'), Find);
    }

    /// <summary>The bytes of the resource, or null.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var (asm, name) = Locate(path.Replace('\\', '/').Trim('/'));
        if (asm is null) return null;
        using var s = asm.GetManifestResourceStream(name!)!;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private static string? Find(string path)
    {
        var (asm, name) = Locate(path);
        if (asm is null) return null;
        using var s = asm.GetManifestResourceStream(name!)!;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private static (Assembly?, string?) Locate(string path)
    {
        string prefix = "Resources/" + path;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            string[] names;
            try { names = asm.GetManifestResourceNames(); }
            catch (NotSupportedException) { continue; }
            foreach (var n in names)
            {
                if (!n.StartsWith(prefix, StringComparison.Ordinal)) continue;
                var rest = n.AsSpan(prefix.Length);
                if (rest.Length == 0 || (rest[0] == '.' && rest[1..].IndexOf('/') < 0 && rest[1..].IndexOf('.') < 0)) return (asm, n);
            }
        }
        return (null, null);
    }
}
