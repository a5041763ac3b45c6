using Halcyne.Utility;

namespace Halcyne.Assets;

public static partial class AssetsCache
{
    private static readonly string[] UnfinishedExtensions = [".part", ".download", ".tmp"];

    /// <summary>
    /// Deletes what a stopped or killed process can leave behind under <paramref name="relativeDirectory"/>:
    /// unfinished downloads, meta files whose data file is gone or that do not read, and data files without
    /// their meta file. Returns how many files went.
    /// </summary>
    public static int RemoveIncompleteFiles(string relativeDirectory)
    {
        if (!TryResolve(relativeDirectory, out var directory) || !Directory.Exists(directory)) return 0;
        int removed = 0;
        var files = Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).ToList();
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!file.EndsWith(AssetsPaths.MetaExtension, StringComparison.Ordinal)) continue;
            var meta = ReadMetaAt(file);
            string data = file[..^AssetsPaths.MetaExtension.Length] + meta?.fileExtension;
            if (meta != null && File.Exists(data))
            {
                kept.Add(file);
                kept.Add(data);
            }
        }
        foreach (var file in files)
        {
            if (kept.Contains(file)) continue;
            string relative = Path.GetRelativePath(FileUtility.GetGlobalPathToFile(string.Empty, TargetDirectory.PersistentDataPath), file).Replace('\\', '/');
            bool unfinished = UnfinishedExtensions.Any(e => file.EndsWith(e, StringComparison.Ordinal));
            DeleteQuietly(file);
            removed++;
            Log.InfoFormat(unfinished ? "Removed unfinished download from the cache: {0}" : "Removed incomplete assets file from the cache: {0}", relative);
        }
        return removed;
    }

    private static AssetMetadata? ReadMetaAt(string absolutePath)
    {
        try
        {
            var meta = AssetMetadata.Parse(File.ReadAllText(absolutePath));
            if (meta != null && meta.fileExtension.Length > 0 && AssetsPaths.ExtensionForContentType(MimeOf(meta.fileExtension)) != meta.fileExtension) return null;
            return meta;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
