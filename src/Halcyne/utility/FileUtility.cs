using System.Globalization;
using System.Text.RegularExpressions;
using Halcyne.Host;

namespace Halcyne.Utility;

/// <summary>
/// Paths by directory kind and file reads and writes under one failure rule (<see cref="HandleIoException"/>).
/// Synchronous, callable from any thread once <see cref="Application.CacheRuntimeValues"/> has run.
/// </summary>
public static partial class FileUtility
{
    public const string FileProtocol = "file://";
    public const string DirectorySeparatorString = "/";

    private const string ArchiveUrlFormat = "jar:file://{0}!/assets";
    private const uint Win32Facility = 0x80070000;

    [GeneratedRegex(@"(?<=\/)([A-Za-z0-9_\.]*)(?=\.apk)")]
    private static partial Regex ArchiveNamePattern();

    /// <summary>
    /// The absolute path of <paramref name="relativeFilePath"/> in <paramref name="targetDirectory"/>.
    /// Does not check the path stays inside the folder: for outside text use <c>TryGetPathInside</c>.
    /// </summary>
    public static string GetGlobalPathToFile(string relativeFilePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(relativeFilePath);
        return targetDirectory switch
        {
            TargetDirectory.Global => relativeFilePath,
            TargetDirectory.DataPath => Path.Combine(Application.DataPath, relativeFilePath),
            TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, relativeFilePath),
            TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, relativeFilePath),
            TargetDirectory.StreamingAssets => GetStreamingAssetsPath(relativeFilePath),
            _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory)),
        };
    }

    private static string GetStreamingAssetsPath(string relativeFilePath)
    {
        string dataPath = Application.DataPath;
        // Inside an application archive the files are entries of the archive; on the desktop they are a folder.
        if (IsArchive(dataPath))
            return Path.Combine(string.Format(CultureInfo.InvariantCulture, ArchiveUrlFormat, dataPath), relativeFilePath).Replace('\\', '/');
        return Path.Combine(Application.StreamingAssetsPath, relativeFilePath);
    }

    private static bool IsArchive(string path) => path.EndsWith(".apk", StringComparison.OrdinalIgnoreCase);

    /// <summary>The same path with a split archive's file name replaced by "base".</summary>
    public static string GetFilePathInBaseApk(string streamingAssetsFilePath)
    {
        ArgumentNullException.ThrowIfNull(streamingAssetsFilePath);
        return ArchiveNamePattern().Replace(streamingAssetsFilePath, "base");
    }

    /// <summary>
    /// Resolves outside text (a configured or downloaded name) to a path inside <paramref name="targetDirectory"/>.
    /// Refuses, with an error line, rooted paths, drive or URL forms and any ".." segment.
    /// </summary>
    public static bool TryGetPathInside(string relativePath, TargetDirectory targetDirectory, out string fullPath)
    {
        fullPath = string.Empty;
        if (targetDirectory is TargetDirectory.Global or TargetDirectory.StreamingAssets)
        {
            Log.Error("Refused file path: only folder-relative targets can be checked.");
            return false;
        }
        return TryGetPathInside(GetGlobalPathToFile(string.Empty, targetDirectory), relativePath, out fullPath);
    }

    /// <summary>Resolves <paramref name="relativePath"/> inside the absolute <paramref name="baseDirectory"/>, with the same refusals.</summary>
    public static bool TryGetPathInside(string baseDirectory, string relativePath, out string fullPath)
    {
        ArgumentNullException.ThrowIfNull(baseDirectory);
        fullPath = string.Empty;
        if (!IsSafeRelativePath(relativePath))
        {
            Log.Error("Refused file path that would leave its folder: \"" + relativePath + "\"");
            return false;
        }
        string root = Path.GetFullPath(baseDirectory);
        string candidate = Path.GetFullPath(Path.Combine(root, relativePath));
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            Log.Error("Refused file path that would leave its folder: \"" + relativePath + "\"");
            return false;
        }
        fullPath = candidate;
        return true;
    }

    /// <summary>
    /// A non-empty relative path without "..", root, drive, URL scheme, control characters or percent-encoded
    /// characters (an encoded "%2e%2e%2f" is harmless here but becomes a way out wherever it is decoded later).
    /// </summary>
    public static bool IsSafeRelativePath(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return false;
        if (Path.IsPathRooted(relativePath) || relativePath.Contains(':', StringComparison.Ordinal)) return false;
        if (relativePath.StartsWith('/') || relativePath.StartsWith('\\')) return false;
        foreach (char c in relativePath) if (char.IsControl(c)) return false;
        for (int i = 0; i + 2 < relativePath.Length; i++)
            if (relativePath[i] == '%' && Uri.IsHexDigit(relativePath[i + 1]) && Uri.IsHexDigit(relativePath[i + 2])) return false;
        foreach (var segment in relativePath.Split('/', '\\'))
            if (segment == "..") return false;
        return true;
    }

    /// <summary>Joins the non-empty parts with "/", adding none after a part that already ends with one.</summary>
    public static string CombinePath(params string?[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var parts = paths.Where(p => !string.IsNullOrEmpty(p)).ToList();
        var result = new System.Text.StringBuilder();
        for (int i = 0; i < parts.Count; i++)
        {
            result.Append(parts[i]);
            if (i < parts.Count - 1 && !parts[i]!.EndsWith(DirectorySeparatorString, StringComparison.Ordinal)) result.Append(DirectorySeparatorString);
        }
        return result.ToString();
    }

    public static string FixPathFileProtocol(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return filePath.Contains("://", StringComparison.Ordinal) ? filePath : CombinePath(FileProtocol, filePath);
    }

    public static int GetHResultFromErrorCode(int code) => unchecked((int)((uint)code | Win32Facility));

    public static int GetErrorCodeFromHresult(int hResult) => unchecked((int)((uint)hResult ^ Win32Facility));

    /// <summary>Disk-full failure codes: the Windows codes and, elsewhere, the system's ENOSPC.</summary>
    internal static bool IsDiskFull(int hResult) =>
        hResult == GetHResultFromErrorCode(112) || hResult == GetHResultFromErrorCode(39) || (!OperatingSystem.IsWindows() && hResult == 28);

    /// <summary>
    /// The shared failure rule: access denied, file not found, sharing violations and full disks are
    /// swallowed (the operation has no effect); other I/O errors go back to the caller; anything else is swallowed.
    /// </summary>
    public static void HandleIoException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception is UnauthorizedAccessException or FileNotFoundException) return;
        if (exception is IOException io)
        {
            int h = io.HResult;
            if (h == GetHResultFromErrorCode(0) || h == GetHResultFromErrorCode(32) || IsDiskFull(h)) return;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(io).Throw();
        }
    }
}
