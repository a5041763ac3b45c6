using System.Runtime.InteropServices;

namespace Snackwick.Engine;

/// <summary>
/// One small file replaced whole and durably: the new bytes go to a temporary file beside it, are flushed
/// to the disk and renamed over it, so a crash leaves the old file or the new one, never a torn one. On
/// Linux the temporary file is written through the C library with its name encoded once, so a write makes
/// no garbage (a flush a second of the preferences, an acknowledgement per analytics batch); elsewhere
/// through a file handle of the runtime. Failures throw <see cref="IOException"/> (a missing folder
/// <see cref="DirectoryNotFoundException"/>) or <see cref="UnauthorizedAccessException"/>, like the
/// runtime's file calls. One thread at a time.
/// </summary>
public sealed class DurableFile
{
    private readonly byte[]? tmpName;

    public DurableFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        TempPath = path + ".tmp";
        if (OperatingSystem.IsLinux()) tmpName = LibC.Name(TempPath);
    }

    /// <summary>The file replaced.</summary>
    public string Path { get; }

    /// <summary>The temporary file each write goes through ("&lt;path&gt;.tmp").</summary>
    public string TempPath { get; }

    /// <summary>Replaces the file with <paramref name="bytes"/>; when this returns they are on the disk.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (tmpName is not null) WriteTemporaryLinux(bytes);
        else
        {
            using var handle = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(TempPath, Path, overwrite: true);
    }

    private void WriteTemporaryLinux(ReadOnlySpan<byte> bytes)
    {
        int fd = LibC.OpenForWriting(tmpName!, LibC.OCreate | LibC.OTruncate, "create", TempPath);
        try
        {
            LibC.WriteAll(fd, bytes, "write", TempPath);
            if (LibC.FileSync(fd) != 0) throw LibC.Failure("flush", TempPath, Marshal.GetLastPInvokeError());
        }
        finally { LibC.Close(fd); }
    }
}
