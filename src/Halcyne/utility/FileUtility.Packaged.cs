/*
 * Reads files shipped with the application, from a plain folder or from inside an archive. Each
 * reader gives OpenPackaged a callback; TryOpen opens the stream, runs the callback and closes the
 * stream again. The callback must therefore take what it needs before returning, and hands its
 * result out through a captured variable.
 */
using System.IO.Compression;
using System.Text;

namespace Halcyne.Utility;

public static partial class FileUtility
{
    // Packaged files: a plain folder on the desktop, entries of the application archive when the data
    // path is one ("jar:file://<archive>!/assets/<file>"). A missing file in a split archive is looked
    // up again in the base archive.

    private static bool PackagedFileExists(string relativePath) => OpenPackaged(relativePath, s => s.ReadByte() >= 0);

    private static string? ReadPackagedText(string relativePath)
    {
        string? text = null;
        bool found = OpenPackaged(relativePath, s =>
        {
            using var reader = new StreamReader(s, Encoding.UTF8);
            var sb = new StringBuilder();
            // ReadLine drops the line ending, so the text is normalized: "a\r\nb" becomes
            // "a\nb\n", and an empty file gives an empty string.
            string? line;
            while ((line = reader.ReadLine()) != null) sb.Append(line).Append('\n');
            text = sb.ToString();
            return true;
        });
        return found ? text : null;
    }

    private static byte[]? ReadPackagedBytes(string relativePath)
    {
        byte[]? bytes = null;
        bool found = OpenPackaged(relativePath, s =>
        {
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            bytes = copy.ToArray();
            return true;
        });
        return found ? bytes : null;
    }

    private static bool OpenPackaged(string relativePath, Func<Stream, bool> read)
    {
        string path = GetGlobalPathToFile(relativePath, TargetDirectory.StreamingAssets);
        if (TryOpen(path, read)) return true;
        string basePath = GetFilePathInBaseApk(path);
        // Only a name before ".apk" is replaced, so "/app/split_1.apk!/assets/a.txt" is retried in
        // "/app/base.apk"; an unchanged path is not tried twice.
        return basePath != path && TryOpen(basePath, read);
    }

    private static bool TryOpen(string pathOrUrl, Func<Stream, bool> read)
    {
        try
        {
            if (!pathOrUrl.StartsWith("jar:file://", StringComparison.Ordinal))
            {
                if (!File.Exists(pathOrUrl)) return false;
                using var file = File.OpenRead(pathOrUrl);
                return read(file);
            }
            int bang = pathOrUrl.IndexOf("!/", StringComparison.Ordinal);
            if (bang < 0) return false;
            string archive = pathOrUrl["jar:file://".Length..bang];
            string entryName = pathOrUrl[(bang + 2)..];
            if (!File.Exists(archive)) return false;
            using var zip = ZipFile.OpenRead(archive);
            var entry = zip.GetEntry(entryName);
            if (entry == null) return false;
            using var stream = entry.Open();
            return read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // An unreadable file or damaged archive counts as not found, which also lets
            // OpenPackaged go on to the base archive.
            return false;
        }
    }
}
