/*
 * Reads, writes, moves and deletes files and folders named by a relative path and a
 * TargetDirectory, which GetGlobalPathToFile joins into a full path. Streaming assets are
 * read-only here: reads go to the packaged-file helpers, and the changing methods ask
 * RefuseStreamingAssets first. Text writers encode and hand over to the binary writers, which get
 * their path and parent folder from PrepareWrite. Many failures end in HandleIoException, which
 * swallows some and rethrows others, so a normal return does not prove that the disk changed.
 */
using System.Text;

namespace Halcyne.Utility;

public static partial class FileUtility
{
    private const string WriteStreamingAssetsError = "You can't write to Streaming assets in runtime!";
    private const string ModifyStreamingAssetsError = "You can't modify Streaming Assets in runtime!";
    private const string NoParentError = "Can't get parent directory of target path ";
    /// <summary>
    /// Invalid text does not make this encoder throw: a lone surrogate is written as the
    /// replacement character U+FFFD.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool FileExists(string relativePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets) return PackagedFileExists(relativePath);
        return File.Exists(GetGlobalPathToFile(relativePath, targetDirectory));
    }

    public static bool DirectoryExists(string relativeDirectory, TargetDirectory targetDirectory) =>
        Directory.Exists(GetGlobalPathToFile(relativeDirectory, targetDirectory));

    /// <summary>The whole file as UTF-8 (a byte-order mark is honoured), or none when missing. Read errors reach the caller.</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets) return ReadPackagedText(relativePath);
        string path = GetGlobalPathToFile(relativePath, targetDirectory);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets) return ReadPackagedBytes(relativePath);
        string path = GetGlobalPathToFile(relativePath, targetDirectory);
        // Null stands for a missing file and also for a failure that HandleIoException swallows,
        // such as denied access or a file that vanishes after this check.
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            HandleIoException(e);
            return null;
        }
    }

    public static void WriteTextFile(string relativePath, string data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        // WriteBinaryFile repeats this check, but refusing here saves encoding the text and still
        // logs only one error.
        if (RefuseStreamingAssets(targetDirectory, WriteStreamingAssetsError)) return;
        WriteBinaryFile(relativePath, Utf8NoBom.GetBytes(data), targetDirectory);
    }

    public static void WriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (RefuseStreamingAssets(targetDirectory, WriteStreamingAssetsError)) return;
        string? path = PrepareWrite(relativePath, targetDirectory);
        // PrepareWrite has already logged or handled the reason, so nothing is reported again.
        if (path == null) return;
        try
        {
            File.WriteAllBytes(path, data);
        }
        catch (Exception e)
        {
            HandleIoException(e);
        }
    }

    public static void WriteTextFileAsync(string relativePath, string data, TargetDirectory targetDirectory, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (RefuseStreamingAssets(targetDirectory, WriteStreamingAssetsError)) return;
        WriteBinaryFileAsync(relativePath, Utf8NoBom.GetBytes(data), targetDirectory, callback);
    }

    /// <summary>Starts one asynchronous write; <paramref name="callback"/> runs on the thread that completes it, only when the whole array was written.</summary>
    public static void WriteBinaryFileAsync(string relativePath, byte[] data, TargetDirectory targetDirectory, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (RefuseStreamingAssets(targetDirectory, WriteStreamingAssetsError)) return;
        string? path = PrepareWrite(relativePath, targetDirectory);
        if (path == null) return;
        FileStream stream;
        try
        {
            // Create empties an existing file at once, so the old content is gone even if the
            // write fails later. FileShare.None holds the file until the stream is disposed; on
            // Windows a second write to the same path in that time fails to open, and
            // HandleIoException swallows that sharing violation.
            stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 4096, useAsync: true);
        }
        catch (Exception e)
        {
            HandleIoException(e);
            return;
        }
        // Nobody awaits this task, so the method can return while the write is still running.
        // FinishWriteAsync now owns the stream, and the array is passed without a copy, so the
        // caller must not change it before the callback. I/O errors from here on reach only the
        // log, and the callback then stays silent.
        _ = FinishWriteAsync(stream, data, callback);
    }

    private static async Task FinishWriteAsync(FileStream stream, byte[] data, Action? callback)
    {
        bool written = false;
        try
        {
            await stream.WriteAsync(data).ConfigureAwait(false);
            await stream.FlushAsync().ConfigureAwait(false);
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Asynchronous file write failed: " + e.Message);
        }
        finally
        {
            try
            {
                // Disposing comes before the callback, so the callback can open or move the file
                // that FileShare.None was holding.
                await stream.DisposeAsync().ConfigureAwait(false);
            }
            catch (IOException e)
            {
                // Closing flushes what is left; a failure there means the file is not whole either.
                if (written) Log.Error("Asynchronous file write failed: " + e.Message);
                // Clearing the flag holds back the callback. When the write itself had failed, the
                // flag was already false and its error logged, so the closing failure adds no
                // second line.
                written = false;
            }
        }
        // The callback says "written": a failed write must never report success.
        if (written) callback?.Invoke();
    }

    public static void DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        // A missing file is no error, but a failed deletion throws to the caller, because this
        // method does not use HandleIoException.
        if (RefuseStreamingAssets(targetDirectory, ModifyStreamingAssetsError)) return;
        string path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (File.Exists(path)) File.Delete(path);
    }

    public static void MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory, ModifyStreamingAssetsError)) return;
        string from = GetGlobalPathToFile(oldRelativePath, targetDirectory);
        string to = GetGlobalPathToFile(newRelativePath, targetDirectory);
        // A missing source ends the move silently, whereas an occupied target is logged; neither
        // is reported to the caller.
        if (!File.Exists(from)) return;
        if (File.Exists(to))
        {
            Log.Error("Cannot move file to the occupied path.");
            return;
        }
        string? parent = Path.GetDirectoryName(to);
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error(NoParentError + to);
            return;
        }
        try
        {
            // File.Move does not create folders, so the target's parent must exist first.
            Directory.CreateDirectory(parent);
            // This overload does not overwrite: if a file appears at the target after the check
            // above, it raises an IOException that HandleIoException passes on to the caller.
            File.Move(from, to);
        }
        catch (Exception e)
        {
            HandleIoException(e);
        }
    }

    public static void CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory, ModifyStreamingAssetsError)) return;
        try
        {
            // Missing parents are created too, and an existing folder is left as it is. The path
            // is resolved inside the try, so a null path is swallowed by HandleIoException here
            // instead of throwing.
            Directory.CreateDirectory(GetGlobalPathToFile(relativePath, targetDirectory));
        }
        catch (Exception e)
        {
            HandleIoException(e);
        }
    }

    public static void DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory, ModifyStreamingAssetsError)) return;
        string path = GetGlobalPathToFile(relativePath, targetDirectory);
        try
        {
            // Everything below the folder goes with it. An empty relative path resolves to the
            // target folder itself, so for Cache it would remove the whole cache folder.
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e)
        {
            HandleIoException(e);
        }
    }

    /// <summary>
    /// True means the request was refused and logged, and the caller must return at once without
    /// touching the disk.
    /// </summary>
    private static bool RefuseStreamingAssets(TargetDirectory targetDirectory, string message)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets) return false;
        Log.Error(message);
        return true;
    }

    /// <summary>
    /// Returns the full path once its parent folder exists, or null when the write must not go on.
    /// </summary>
    private static string? PrepareWrite(string relativePath, TargetDirectory targetDirectory)
    {
        string path = GetGlobalPathToFile(relativePath, targetDirectory);
        string? parent = Path.GetDirectoryName(path);
        // The Global target leaves the path unchanged, so a bare "save.txt" has an empty parent
        // and is refused, while "out/save.txt" has the parent "out".
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error(NoParentError + path);
            return null;
        }
        try
        {
            Directory.CreateDirectory(parent);
        }
        catch (Exception e)
        {
            HandleIoException(e);
            return null;
        }
        return path;
    }
}
