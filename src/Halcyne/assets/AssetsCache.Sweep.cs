using System.Text.Json;
using Halcyne.Utility;

namespace Halcyne.Assets;

/// <summary>The pairs found under one cache folder by <see cref="AssetsCache.Scan"/>, keyed by base path ("AssetBundles/card/hd").</summary>
public sealed class CacheIndex
{
    internal CacheIndex() { }

    /// <summary>Complete pairs: base path → meta data.</summary>
    public Dictionary<string, AssetMetadata> Pairs { get; } = new(StringComparer.Ordinal);

    /// <summary>Files that belong to no complete pair: unfinished downloads, lone data files, lone or unreadable meta files.</summary>
    public List<string> Incomplete { get; } = [];

    /// <summary>True when the pair at <paramref name="basePath"/> is complete and holds at least <paramref name="requiredVersion"/>.</summary>
    public bool IsUpToDate(string basePath, uint requiredVersion) => Pairs.TryGetValue(basePath, out var meta) && meta.fileVersion >= requiredVersion;
}

public static partial class AssetsCache
{
    /// <summary>
    /// Reads a cache folder in one walk, each meta file once: the complete pairs, and everything a stopped or
    /// killed process can leave behind. Paths are relative to the persistent data folder.
    /// </summary>
    public static CacheIndex Scan(string relativeDirectory)
    {
        var index = new CacheIndex();
        if (!TryResolve(relativeDirectory, out var directory) || !Directory.Exists(directory)) return index;
        string root = FileUtility.GetGlobalPathToFile(string.Empty, TargetDirectory.PersistentDataPath);
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
            files.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        var kept = new HashSet<string>(StringComparer.Ordinal);
        var metaFiles = files.Where(f => f.EndsWith(AssetsPaths.MetaExtension, StringComparison.Ordinal)).ToArray();
        // Small reads wait on the disk more than on the processor: a few at a time shorten a start with many files.
        var metas = new AssetMetadata?[metaFiles.Length];
        Parallel.For(0, metaFiles.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) }, i => metas[i] = ReadMetaFast(Path.Combine(root, metaFiles[i])));
        for (int i = 0; i < metaFiles.Length; i++)
        {
            string file = metaFiles[i];
            var meta = metas[i];
            string basePath = file[..^AssetsPaths.MetaExtension.Length];
            if (meta == null || !files.Contains(basePath + meta.fileExtension)) continue;
            index.Pairs[basePath] = meta;
            kept.Add(file);
            kept.Add(basePath + meta.fileExtension);
        }
        foreach (var file in files)
            if (!kept.Contains(file)) index.Incomplete.Add(file);
        return index;
    }

    /// <summary>Deletes the files of <see cref="CacheIndex.Incomplete"/>, logging each; returns how many went.</summary>
    public static int RemoveIncompleteFiles(CacheIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        string root = FileUtility.GetGlobalPathToFile(string.Empty, TargetDirectory.PersistentDataPath);
        foreach (var relative in index.Incomplete)
        {
            bool unfinished = UnfinishedExtensions.Any(e => relative.EndsWith(e, StringComparison.Ordinal));
            DeleteQuietly(Path.Combine(root, relative));
            Log.InfoFormat(unfinished ? "Removed unfinished download from the cache: {0}" : "Removed incomplete assets file from the cache: {0}", relative);
        }
        return index.Incomplete.Count;
    }

    /// <summary>Scans <paramref name="relativeDirectory"/> and deletes its incomplete files.</summary>
    public static int RemoveIncompleteFiles(string relativeDirectory) => RemoveIncompleteFiles(Scan(relativeDirectory));

    private static readonly string[] UnfinishedExtensions = [".part", ".download", ".tmp"];

    /// <summary>A meta file read as bytes with the forward-only reader: start-up reads a thousand of them.</summary>
    private static AssetMetadata? ReadMetaFast(string absolutePath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(absolutePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes.Length == 0 || bytes.Length > 4096) return null;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var meta = new AssetMetadata();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = reader.GetString();
                if (!reader.Read()) return null;
                switch (key)
                {
                    case "fileVersion":
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetUInt32(out var v)) return null;
                        meta.fileVersion = v;
                        break;
                    case "mimeType" when reader.TokenType == JsonTokenType.String:
                        meta.mimeType = reader.GetString();
                        break;
                    case "fileExtension" when reader.TokenType == JsonTokenType.String:
                        meta.fileExtension = reader.GetString() ?? string.Empty;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            if (meta.fileExtension.Length > 0 && AssetsPaths.ExtensionForContentType(MimeOf(meta.fileExtension)) != meta.fileExtension) return null;
            return meta;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
