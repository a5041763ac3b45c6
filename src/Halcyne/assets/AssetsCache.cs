using System.Text;
using Halcyne.Utility;

namespace Halcyne.Assets;

/// <summary>
/// The on-device cache: pairs of a data file (base path + extension) and its meta file (base path +
/// ".meta") under the persistent data folder. The meta file is written last when a file lands, so a pair
/// without its meta file is never read as cached. Every path is checked to stay inside the folder first;
/// a refused one logs an error and counts as absent. Main thread only.
/// </summary>
public static partial class AssetsCache
{
    private const TargetDirectory Folder = TargetDirectory.PersistentDataPath;
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The absolute path of a cache path, or false (with an error line) when it would leave the folder.</summary>
    public static bool TryResolve(string? relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (relativePath == null || !IsSafeCachePath(relativePath))
        {
            Log.Error("Refused file path that would leave its folder: \"" + relativePath + "\"");
            return false;
        }
        return FileUtility.TryGetPathInside(relativePath, Folder, out fullPath);
    }

    /// <summary>No "..", root, drive, percent-encoded or control-character form: cache paths are built from urls and configured names.</summary>
    public static bool IsSafeCachePath(string relativePath) => FileUtility.IsSafeRelativePath(relativePath);

    private static bool Exists(string relativePath) => TryResolveQuiet(relativePath, out var full) && File.Exists(full);

    private static bool TryResolveQuiet(string relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        return IsSafeCachePath(relativePath) && FileUtility.TryGetPathInside(relativePath, Folder, out fullPath);
    }

    /// <summary>Reads a meta file; none when it is missing, empty or not a meta object.</summary>
    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(fileMetaPath);
        string full;
        if (targetDirectory == Folder) { if (!TryResolve(fileMetaPath, out full)) return null; }
        else full = FileUtility.GetGlobalPathToFile(fileMetaPath, targetDirectory);
        if (!File.Exists(full)) return null;
        try
        {
            var meta = AssetMetadata.Parse(File.ReadAllText(full, Encoding.UTF8));
            // Only extensions this cache writes are believed; anything else marks the pair as damaged.
            if (meta != null && meta.fileExtension.Length > 0 && AssetsPaths.ExtensionForContentType(MimeOf(meta.fileExtension)) != meta.fileExtension) return null;
            return meta;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read meta file " + fileMetaPath + ": " + e.Message);
            return null;
        }
    }

    private static string MimeOf(string extension) => extension switch
    {
        ".mp4" => "video/mp4",
        ".html" => "text/html",
        ".png" => "image/png",
        ".gif" => "image/gif",
        ".jpg" => "image/jpeg",
        _ => string.Empty,
    };

    /// <summary>
    /// The data file of the pair at <paramref name="basePath"/>: its base path plus the meta file's extension;
    /// none unless both files exist.
    /// </summary>
    public static string? GetDataPath(string basePath, out AssetMetadata? meta)
    {
        meta = LoadFileMeta(basePath + AssetsPaths.MetaExtension, Folder);
        if (meta == null) return null;
        string data = basePath + meta.fileExtension;
        return Exists(data) ? data : null;
    }

    /// <summary>The cached data path of a temporary url, and whether it holds at least <paramref name="version"/>.</summary>
    public static string? GetCachedFilePathForUrl(string remoteUrl, uint version, out bool isUpToDate)
    {
        isUpToDate = false;
        string path = AssetsPaths.GetTemporaryCachePathForUrl(remoteUrl, out var meta);
        if (meta == null || !Exists(path)) return null;
        if (meta.fileVersion < version) return path;
        isUpToDate = true;
        if (meta.fileVersion > version)
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", remoteUrl);
        return path;
    }

    /// <summary>True when the pair at <paramref name="relativePath"/> exists and its meta file says at least <paramref name="requiredVersion"/>.</summary>
    public static bool IsCachedVersionUpToDate(string relativePath, uint requiredVersion)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        // One resolution serves both files: the meta file adds ".meta", the data file an extension of the table.
        if (!TryResolveQuiet(relativePath, out var full)) return false;
        string metaPath = full + AssetsPaths.MetaExtension;
        var meta = ReadMetaFast(metaPath);
        if (meta == null)
        {
            if (File.Exists(metaPath)) Log.WarningFormat("Checking version of file {0}, but it does not exist!", relativePath);
            return false;
        }
        if (!File.Exists(full + meta.fileExtension)) return false;
        if (meta.fileVersion > requiredVersion)
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", relativePath);
        return meta.fileVersion >= requiredVersion;
    }

    /// <summary>Writes the meta file of the data file at <paramref name="relativePath"/> (by temporary file and rename).</summary>
    public static void CreateFileMeta(string relativePath, uint version, string? mimeType, string fileExtension)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (!Exists(relativePath))
            throw new InvalidOperationException("Meta file cannot be created for non existing file: \"" + relativePath + "\".");
        string metaBase = fileExtension.Length > 0 && relativePath.EndsWith(fileExtension, StringComparison.Ordinal) ? relativePath[..^fileExtension.Length] : relativePath;
        if (!TryResolve(metaBase + AssetsPaths.MetaExtension, out var metaPath)) throw new InvalidOperationException("Meta file path refused: \"" + relativePath + "\".");
        var meta = new AssetMetadata { fileVersion = version, mimeType = mimeType, fileExtension = fileExtension };
        WriteAtomically(metaPath, Utf8NoBom.GetBytes(meta.ToJson()));
    }

    /// <summary>Writes <paramref name="data"/> beside <paramref name="path"/>, flushes it to disk, then renames it over the target.</summary>
    internal static void WriteAtomically(string path, byte[] data)
    {
        string temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The last access time (UTC) of a cached file.</summary>
    public static DateTime GetLastAccessTimeToFile(string relativePath) =>
        TryResolve(relativePath, out var full) ? File.GetLastAccessTimeUtc(full) : DateTime.MinValue;

    /// <summary>Marks a cached file as used now, since file systems mounted without access times never do.</summary>
    internal static void Touch(string relativePath, DateTime utcNow)
    {
        if (!TryResolveQuiet(relativePath, out var full) || !File.Exists(full)) return;
        try
        {
            File.SetLastAccessTimeUtc(full, utcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not mark " + relativePath + " as used: " + e.Message);
        }
    }

    /// <summary>Deletes a pair (meta file first, so a half-deleted pair never reads as cached), optionally with emptied parent folders.</summary>
    public static void DeleteFile(string relativePath, bool deleteEmptyParentDirectories)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (!TryResolve(relativePath, out var full)) return;
        string meta = full + AssetsPaths.MetaExtension;
        if (!File.Exists(meta))
        {
            string withoutExtension = Path.Combine(Path.GetDirectoryName(full) ?? string.Empty, Path.GetFileNameWithoutExtension(full)) + AssetsPaths.MetaExtension;
            meta = File.Exists(withoutExtension) ? withoutExtension : string.Empty;
        }
        if (meta.Length > 0) DeleteQuietly(meta);
        DeleteQuietly(full);
        if (deleteEmptyParentDirectories) DeleteEmptyParents(relativePath);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
            Log.WarningFormat("Error while deleting file '{0}', because of I/O Exception.", path);
        }
        catch (UnauthorizedAccessException)
        {
            Log.WarningFormat("Error while deleting file '{0}', because of I/O Exception.", path);
        }
    }

    internal static void DeleteEmptyParents(string relativePath)
    {
        string path = relativePath;
        while (true)
        {
            int slash = path.LastIndexOf('/');
            if (slash <= 0) return;
            path = path[..slash];
            if (!TryResolveQuiet(path, out var full)) return;
            try
            {
                if (!Directory.Exists(full) || Directory.EnumerateFileSystemEntries(full).Any()) return;
                Directory.Delete(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
        }
    }

    /// <summary>Moves a pair, only when both its files exist; an occupied target leaves it where it is.</summary>
    public static void MoveFile(string oldRelativePath, string newRelativePath)
    {
        if (!TryResolve(oldRelativePath, out var from) || !TryResolve(newRelativePath, out _)) return;
        if (!File.Exists(from) || !File.Exists(from + AssetsPaths.MetaExtension)) return;
        FileUtility.MoveFile(oldRelativePath, newRelativePath, Folder);
        FileUtility.MoveFile(oldRelativePath + AssetsPaths.MetaExtension, newRelativePath + AssetsPaths.MetaExtension, Folder);
    }

    /// <summary>The data paths of every readable meta file under <paramref name="relativePathToSearch"/>.</summary>
    public static List<string> GetFilesInDirectory(string relativePathToSearch)
    {
        var result = new List<string>();
        if (!TryResolve(relativePathToSearch, out var directory) || !Directory.Exists(directory)) return result;
        string root = FileUtility.GetGlobalPathToFile(string.Empty, Folder);
        foreach (var metaFile in Directory.EnumerateFiles(directory, "*" + AssetsPaths.MetaExtension, SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, metaFile).Replace('\\', '/');
            var meta = LoadFileMeta(relative, Folder);
            if (meta == null) continue;
            result.Add(relative.Replace(AssetsPaths.MetaExtension, string.Empty, StringComparison.Ordinal) + meta.fileExtension);
        }
        return result;
    }
}
