using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Halcyne.FilteredLogger;

/// <summary>
/// Where a log call stands in the source, captured by the compiler at the call site (caller information),
/// so the category of a line is exact whatever the JIT inlines and whichever helper passes it on.
/// </summary>
public readonly record struct CallerSite(string Member, string File, int Line)
{
    /// <summary>No call site: categories fall back to the first stack frame outside the logger.</summary>
    public static readonly CallerSite Unknown = new("", "", 0);

    public bool IsKnown => Line > 0 && File.Length > 0 && Member.Length > 0;

    /// <summary>
    /// The categories of this call site (namespace prefixes, type, method), worked out once per site from the
    /// debugging information of the loaded assemblies; null when none places it. The array is shared: read only.
    /// </summary>
    internal string[]? FindCategories() => IsKnown ? SourceTypes.Categories(File, Line, Member) : null;
}

/// <summary>
/// Source positions to declaring types, read once per assembly from its portable debugging information
/// (embedded or beside the assembly). Derived data only: the same for every run of the process.
/// </summary>
internal static class SourceTypes
{
    private sealed record Span(int StartLine, int EndLine, int TypeToken);

    private sealed class Index
    {
        public readonly Dictionary<string, List<Span>> ByDocument = new(StringComparer.Ordinal);
    }

    private static readonly ConditionalWeakTable<Assembly, Index> indexes = new();
    private static readonly ConcurrentDictionary<(string File, int Line), string[]?> found = new();

    public static string[]? Categories(string file, int line, string member) =>
        found.GetOrAdd((file, line), static (key, m) => Search(key.File, key.Line) is { } type ? Logger.BuildCategories(type, m) : null, member);

    private static Type? Search(string file, int line)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            var index = indexes.GetValue(assembly, Build);
            if (!index.ByDocument.TryGetValue(file, out var spans)) continue;
            Span? best = null;
            foreach (var s in spans)
                if (line >= s.StartLine && line <= s.EndLine && (best is null || s.EndLine - s.StartLine < best.EndLine - best.StartLine)) best = s;
            if (best is null) continue;
            try
            {
                var type = assembly.ManifestModule.ResolveType(best.TypeToken);
                // Lambdas, iterators and async methods live in compiler-made nested types; the category is the written type's.
                while (type.IsNested && type.Name.StartsWith('<') && type.DeclaringType is { } outer) type = outer;
                return type;
            }
            catch (ArgumentException) { return null; }
        }
        return null;
    }

    private static Index Build(Assembly assembly)
    {
        var index = new Index();
        try
        {
            string location = assembly.Location;
            if (string.IsNullOrEmpty(location) || !File.Exists(location)) return index;
            using var pe = new PEReader(File.OpenRead(location));
            if (!pe.HasMetadata) return index;
            var metadata = pe.GetMetadataReader();
            using var provider = OpenDebugInfo(pe, location);
            if (provider is null) return index;
            var pdb = provider.GetMetadataReader();
            foreach (var handle in pdb.MethodDebugInformation)
            {
                var info = pdb.GetMethodDebugInformation(handle);
                if (info.SequencePointsBlob.IsNil) continue;
                int start = int.MaxValue, end = 0;
                DocumentHandle document = info.Document;
                foreach (var sp in info.GetSequencePoints())
                {
                    if (sp.IsHidden) continue;
                    if (document.IsNil) document = sp.Document;
                    start = Math.Min(start, sp.StartLine);
                    end = Math.Max(end, sp.EndLine);
                }
                if (document.IsNil || end == 0) continue;
                var definition = metadata.GetMethodDefinition(handle.ToDefinitionHandle());
                int typeToken = MetadataTokens.GetToken(definition.GetDeclaringType());
                string path = pdb.GetString(pdb.GetDocument(document).Name);
                if (!index.ByDocument.TryGetValue(path, out var list)) index.ByDocument[path] = list = [];
                list.Add(new Span(start, end, typeToken));
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or UnauthorizedAccessException)
        {
            // An assembly without readable debugging information simply places no call site.
        }
        return index;
    }

    private static MetadataReaderProvider? OpenDebugInfo(PEReader pe, string location)
    {
        foreach (var entry in pe.ReadDebugDirectory())
            if (entry.Type == DebugDirectoryEntryType.EmbeddedPortablePdb) return pe.ReadEmbeddedPortablePdbDebugDirectoryData(entry);
        var pdbPath = Path.ChangeExtension(location, ".pdb");
        return File.Exists(pdbPath) ? MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath)) : null;
    }
}
